namespace Seafloor.Engine.Animation;

/// <summary>A point of a clip's timeline that calls a game operation.</summary>
public readonly struct AnimationEvent
{
    public readonly float time;
    public readonly Action action;
    public AnimationEvent(float time, Action action) { this.time = time; this.action = action; }
}

/// <summary>A clip: length in seconds, loop flag, timeline events. The renderer poses models from its name and normalised time.</summary>
public sealed class AnimationClip
{
    public readonly string name;
    public float length;
    public bool loop;
    public readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = true) { this.name = name; this.length = length; this.loop = loop; }

    public AnimationClip AddEvent(float time, Action action) { events.Add(new AnimationEvent(time, action)); events.Sort(static (a, b) => a.time.CompareTo(b.time)); return this; }
}

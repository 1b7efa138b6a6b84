namespace Seafloor.Engine.Animation;

public enum LegacyEffect
{
    /// <summary>Scale bumps up and back.</summary>
    Bump,
    /// <summary>UI image or text alpha blinks.</summary>
    Blink,
    /// <summary>Scale grows from 0 to its rest value.</summary>
    PopIn,
    /// <summary>Slow sway of rotation (working helpers, plants).</summary>
    Sway,
}

/// <summary>One procedural clip with Play / Stop.</summary>
public sealed class LegacyAnimation : Component
{
    public AnimationClip clip = new("bump", 0.3f, false);
    public LegacyEffect effect = LegacyEffect.Bump;
    public float strength = 0.2f;
    public bool playOnStart;

    public bool isPlaying { get; private set; }
    public float time { get; private set; }

    public void Play() => throw new NotImplementedException();
    public void Stop() => throw new NotImplementedException();
}

namespace Seafloor.Engine.Animation;

/// <summary>
/// Parameters by name, a table from the value of an integer parameter (default "State") to clips, playback speed
/// from a float parameter (default "Speed", 1 when unset). Advances once a frame while enabled and fires clip events.
/// </summary>
public sealed class AnimationController : Component
{
    public string stateParameter = "State";
    public string speedParameter = "Speed";

    public AnimationClip? currentClip { get; private set; }
    /// <summary>Time in the current clip divided by its length (grows past 1 for looping clips: the pass count).</summary>
    public float normalizedTime { get; private set; }

    public void AddState(int stateValue, AnimationClip clip) => throw new NotImplementedException();
    public void SetInteger(string name, int value) => throw new NotImplementedException();
    public int GetInteger(string name) => throw new NotImplementedException();
    public void SetFloat(string name, float value) => throw new NotImplementedException();
    public float GetFloat(string name) => throw new NotImplementedException();
    public void SetBool(string name, bool value) => throw new NotImplementedException();
    public bool GetBool(string name) => throw new NotImplementedException();
    public void SetTrigger(string name) => throw new NotImplementedException();
    /// <summary>Plays a clip by name from its start (the template's characters do this).</summary>
    public void Play(string clipName) => throw new NotImplementedException();
}

namespace Seafloor.Engine.Animation;

/// <summary>
/// Parameters by name, a table from the value of an integer parameter (default "State") to clips, playback speed
/// from a float parameter (default "Speed", 1 when unset). Advances in its own OnFrame while enabled and fires clip events.
/// </summary>
public sealed class AnimationController : Component
{
    // a large frame over a tiny clip must not spin forever
    private const int MaxPassesPerFrame = 256;

    private enum ParamKind : byte { Int, Float, Bool }

    private struct Param
    {
        public string name;
        public ParamKind kind;
        public int i;
        public float f;
    }

    private struct State
    {
        public int value;
        public AnimationClip clip;
    }

    public string stateParameter = "State";
    public string speedParameter = "Speed";

    // a handful of entries each: a linear scan beats a dictionary and allocates nothing
    private Param[] _params = new Param[4];
    private int _paramCount;
    private State[] _states = new State[4];
    private int _stateCount;
    private float _time;
    private int _passes;
    // where the speed parameter sits, looked up again only when its name changes or a parameter is added
    private string? _speedName;
    private int _speedIndex = -1;
    private int _clipVersion;

    public AnimationClip? currentClip { get; private set; }
    /// <summary>Time in the current clip divided by its length (grows past 1 for looping clips: the pass count).</summary>
    public float normalizedTime { get; private set; }
    /// <summary>Seconds into the current pass of the current clip.</summary>
    public float time => _time;

    public void AddState(int stateValue, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (int i = 0; i < _stateCount; i++)
        {
            if (_states[i].value != stateValue) continue;
            bool wasCurrent = ReferenceEquals(currentClip, _states[i].clip);
            _states[i].clip = clip;
            if (wasCurrent) SwitchTo(clip);
            return;
        }
        if (_stateCount == _states.Length) Array.Resize(ref _states, _stateCount * 2);
        _states[_stateCount++] = new State { value = stateValue, clip = clip };
        if (currentClip == null && GetInteger(stateParameter) == stateValue) SwitchTo(clip);
    }

    public void SetInteger(string name, int value)
    {
        int idx = Find(name, ParamKind.Int);
        if (_params[idx].i == value) return;
        _params[idx].i = value;
        if (name == stateParameter) SwitchTo(ClipFor(value));
    }

    public int GetInteger(string name)
    {
        int idx = IndexOf(name);
        return idx < 0 ? 0 : _params[idx].kind == ParamKind.Float ? (int)_params[idx].f : _params[idx].i;
    }

    public void SetFloat(string name, float value) => _params[Find(name, ParamKind.Float)].f = value;

    public float GetFloat(string name) => FloatAt(IndexOf(name), name);

    private float FloatAt(int idx, string name)
    {
        if (idx < 0) return name == speedParameter ? 1f : 0f;
        return _params[idx].kind == ParamKind.Float ? _params[idx].f : _params[idx].i;
    }

    private float Speed()
    {
        var name = speedParameter;
        if (!ReferenceEquals(name, _speedName)) { _speedIndex = IndexOf(name); _speedName = name; }
        return FloatAt(_speedIndex, name);
    }

    public void SetBool(string name, bool value) => _params[Find(name, ParamKind.Bool)].i = value ? 1 : 0;

    public bool GetBool(string name)
    {
        int idx = IndexOf(name);
        return idx >= 0 && (_params[idx].kind == ParamKind.Float ? _params[idx].f != 0f : _params[idx].i != 0);
    }

    /// <summary>A trigger is a bool that stays set until reset (no transitions consume it).</summary>
    public void SetTrigger(string name) => SetBool(name, true);
    public void ResetTrigger(string name) => SetBool(name, false);

    /// <summary>Plays a clip by name from its start (the template's characters do this).</summary>
    public void Play(string clipName)
    {
        for (int i = 0; i < _stateCount; i++)
        {
            if (_states[i].clip.name != clipName) continue;
            SwitchTo(_states[i].clip, force: true);
            return;
        }
        sceneObject?.Scene?.Host.Log($"'{name}' has no clip named '{clipName}'");
    }

    private AnimationClip? ClipFor(int value)
    {
        for (int i = 0; i < _stateCount; i++) if (_states[i].value == value) return _states[i].clip;
        return null;
    }

    private void SwitchTo(AnimationClip? clip, bool force = false)
    {
        if (!force && ReferenceEquals(clip, currentClip)) return;
        currentClip = clip;
        _time = 0f;
        _passes = 0;
        normalizedTime = 0f;
        _clipVersion++;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _paramCount; i++) if (_params[i].name == name) return i;
        return -1;
    }

    private int Find(string name, ParamKind kind)
    {
        ArgumentNullException.ThrowIfNull(name);
        int idx = IndexOf(name);
        if (idx >= 0)
        {
            // a parameter written as another kind keeps its value as that kind
            if (_params[idx].kind != kind)
            {
                if (kind == ParamKind.Float) _params[idx].f = _params[idx].kind == ParamKind.Float ? _params[idx].f : _params[idx].i;
                else if (_params[idx].kind == ParamKind.Float) _params[idx].i = (int)_params[idx].f;
                _params[idx].kind = kind;
            }
            return idx;
        }
        if (_paramCount == _params.Length) Array.Resize(ref _params, _paramCount * 2);
        _params[_paramCount] = new Param { name = name, kind = kind };
        _speedName = null;
        return _paramCount++;
    }

    protected internal override void OnFrame() => Advance(Time.deltaTime);

    /// <summary>Moves the clip on by dt seconds times the speed parameter, firing each event once per pass it crosses.</summary>
    internal void Advance(float dt)
    {
        var clip = currentClip;
        if (clip == null || clip.length <= 0f) return;
        float speed = Speed();
        // no playing backwards: the game only slows, stops or speeds its clips
        if (!(speed > 0f) || !(dt > 0f)) return;
        float left = dt * speed;
        if (float.IsInfinity(left)) return;
        int version = _clipVersion;
        int passes = 0;
        while (left > 0f)
        {
            float len = clip.length;
            float from = _time;
            float to = from + left;
            bool passEnds = to >= len;
            if (passEnds) { left = to - len; to = len; }
            else left = 0f;

            if (!clip.loop && from >= len) { left = 0f; break; }
            // events at [from, to), or [from, len] when the pass ends here
            var events = clip.events;
            for (int i = 0; i < events.Count; i++)
            {
                float et = events[i].time;
                if (et < from) continue;
                if (passEnds ? et > len : et >= to) break;
                events[i].action?.Invoke();
                // an event may switch the clip, disable us or remove the object: stop here
                if (version != _clipVersion || !isActiveAndEnabled) return;
            }
            _time = to;
            if (passEnds)
            {
                if (!clip.loop) { _time = len; break; }
                _time = 0f;
                _passes++;
                if (++passes >= MaxPassesPerFrame) { left = 0f; }
            }
        }
        normalizedTime = clip.loop ? _passes + _time / clip.length : MathF.Min(1f, _time / clip.length);
    }
}

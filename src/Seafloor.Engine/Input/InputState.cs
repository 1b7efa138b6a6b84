using System.Numerics;

namespace Seafloor.Engine.Input;

/// <summary>
/// Keys, mouse, touches and named virtual buttons and axes. The desktop fills the raw state once a frame,
/// tests set it directly; <see cref="BeginFrame"/> turns it into went-down / held / went-up for this frame.
/// Screen positions are in window pixels, origin at the top left.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.Count;
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    // a key pressed since the last frame, kept even when released before it: a quick tap still counts
    private readonly bool[] _rawKeyPressed = new bool[KeyCount];
    private bool _anyKeyPressed;
    private readonly bool[] _rawMouse = new bool[3];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];
    // a press since the last frame, kept even when released again before it: a quick click still counts
    private readonly bool[] _rawPressed = new bool[3];
    private readonly Dictionary<string, bool> _rawButtons = new();
    private readonly Dictionary<string, (bool now, bool prev)> _buttons = new();
    private readonly Dictionary<string, float> _axes = new();
    private readonly List<Touch> _rawTouches = new();
    private readonly List<Touch> _touches = new();
    private readonly List<string> _buttonScratch = new();
    // raw, latched and previous keys all equal: BeginFrame has nothing to copy or compare
    private bool _keysSettled;
    private bool _buttonsSettled;

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public float mouseScroll { get; private set; }
    private Vector2 _rawMousePosition;
    private float _rawScroll;
    private bool _hasMouse = true;

    /// <summary>Something was typed, clicked or dragged this frame (any key or button went down, or the pointer moved with a button held).</summary>
    public bool anyInputThisFrame { get; private set; }

    /// <summary>A key or a named button went down this frame: the key components have nothing to do without one.</summary>
    public bool anyKeyOrButtonDown { get; private set; }

    public bool mousePresent { get => _hasMouse; set => _hasMouse = value; }

    /// <summary>A gamepad is plugged in: the one thing on a desktop that can vibrate.</summary>
    public bool gamepadPresent { get; set; }

    // ---------- raw state (desktop or tests) ----------

    public void SetKey(KeyCode key, bool held)
    {
        if (!IsKey(key)) throw new ArgumentOutOfRangeException(nameof(key), key, "not a key");
        if (_rawKeys[(int)key] == held) return;
        _rawKeys[(int)key] = held;
        _keysSettled = false;
    }

    /// <summary>A key went down since the last frame (it may be up again already): it reads as held for one frame.</summary>
    public void PressKey(KeyCode key)
    {
        if (!IsKey(key)) throw new ArgumentOutOfRangeException(nameof(key), key, "not a key");
        _rawKeyPressed[(int)key] = true;
        _anyKeyPressed = true;
        _keysSettled = false;
    }

    public void SetMouseButton(int button, bool held)
    {
        if (!IsMouseButton(button)) throw new ArgumentOutOfRangeException(nameof(button), button, "mouse buttons are 0 (left), 1 (right) and 2 (middle)");
        _rawMouse[button] = held;
        if (held) _rawPressed[button] = true;
    }

    // reads of unknown keys or buttons are "up", so a bad binding never crashes a frame
    private static bool IsKey(KeyCode key) => (uint)key < KeyCount;
    private static bool IsMouseButton(int b) => (uint)b < 3;
    public void SetMousePosition(Vector2 p) => _rawMousePosition = p;
    public void AddScroll(float amount) => _rawScroll += amount;
    public void SetButton(string name, bool held)
    {
        if (_rawButtons.TryGetValue(name, out var was) && was == held) return;
        _rawButtons[name] = held;
        _buttonsSettled = false;
    }
    public void SetAxis(string name, float value) => _axes[name] = Math.Clamp(value, -1f, 1f);

    /// <summary>Replaces this frame's touches (raw); phases are the caller's.</summary>
    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        _rawTouches.Clear();
        for (int i = 0; i < touches.Length; i++) _rawTouches.Add(touches[i]);
    }

    public void ClearTouches() => _rawTouches.Clear();

    /// <summary>Releases everything (focus lost, control handed over).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawKeys);
        Array.Clear(_rawKeyPressed);
        _anyKeyPressed = false;
        _keysSettled = false;
        Array.Clear(_rawMouse);
        Array.Clear(_rawPressed);
        _rawTouches.Clear();
        _buttonScratch.Clear();
        foreach (var k in _rawButtons.Keys) _buttonScratch.Add(k);
        foreach (var k in _buttonScratch) _rawButtons[k] = false;
        _buttonsSettled = false;
        _buttonScratch.Clear();
        foreach (var k in _axes.Keys) _buttonScratch.Add(k);
        foreach (var k in _buttonScratch) _axes[k] = 0f;
    }

    /// <summary>Whether any key or mouse button is held in the raw state (before this frame latches it): lets a bot see a person's input before writing its own.</summary>
    public bool AnyRawHeld()
    {
        for (int i = 1; i < KeyCount; i++) if (_rawKeys[i]) return true;
        for (int i = 0; i < 3; i++) if (_rawMouse[i]) return true;
        foreach (var v in _axes.Values) if (MathF.Abs(v) > 0.3f) return true;
        return false;
    }

    /// <summary>Step 1 of the frame: latch the raw state.</summary>
    public void BeginFrame()
    {
        bool any = false, pressed = false;
        if (!_keysSettled)
        {
            Array.Copy(_keys, _prevKeys, KeyCount);
            Array.Copy(_rawKeys, _keys, KeyCount);
            if (_anyKeyPressed)
            {
                // pressed and released between two frames: held for this one, up at the next
                for (int i = 0; i < KeyCount; i++)
                    if (_rawKeyPressed[i] && !_prevKeys[i]) _keys[i] = true;
                Array.Clear(_rawKeyPressed);
                _anyKeyPressed = false;
            }
            bool changed = false;
            for (int i = 0; i < KeyCount; i++)
            {
                if (_keys[i] == _prevKeys[i]) continue;
                changed = true;
                if (_keys[i]) pressed = true;
            }
            // no edge this frame and no raw change since: the next copies would change nothing
            _keysSettled = !changed;
        }
        Array.Copy(_mouse, _prevMouse, 3);
        for (int i = 0; i < 3; i++)
        {
            // pressed and released between two frames: held for this one, up at the next
            _mouse[i] = _rawMouse[i] || (_rawPressed[i] && !_prevMouse[i]);
            _rawPressed[i] = false;
        }
        for (int i = 0; i < 3; i++) if (_mouse[i] && !_prevMouse[i]) any = true;
        mouseDelta = _rawMousePosition - mousePosition;
        mousePosition = _rawMousePosition;
        if (mouseDelta != Vector2.Zero && (_mouse[0] || _mouse[1])) any = true;
        mouseScroll = _rawScroll;
        _rawScroll = 0f;
        if (mouseScroll != 0f) any = true;
        if (!_buttonsSettled)
        {
            _buttonScratch.Clear();
            foreach (var k in _rawButtons.Keys) _buttonScratch.Add(k);
            bool changed = false;
            for (int i = 0; i < _buttonScratch.Count; i++)
            {
                var k = _buttonScratch[i];
                bool now = _rawButtons[k];
                bool prev = _buttons.TryGetValue(k, out var s) && s.now;
                _buttons[k] = (now, prev);
                if (now != prev) changed = true;
                if (now && !prev) pressed = true;
            }
            _buttonsSettled = !changed;
        }
        anyKeyOrButtonDown = pressed;
        if (pressed) any = true;
        _touches.Clear();
        _touches.AddRange(_rawTouches);
        for (int i = 0; i < _touches.Count; i++) if (_touches[i].phase == TouchPhase.Began) any = true;
        // touches that ended are reported once
        for (int i = _rawTouches.Count - 1; i >= 0; i--)
        {
            var t = _rawTouches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) _rawTouches.RemoveAt(i);
            else if (t.phase == TouchPhase.Began || t.phase == TouchPhase.Moved) { t.phase = TouchPhase.Stationary; t.deltaPosition = Vector2.Zero; _rawTouches[i] = t; }
        }
        anyInputThisFrame = any;
    }

    // ---------- queries ----------

    public bool GetKey(KeyCode key) => IsKey(key) && _keys[(int)key];
    public bool GetKeyDown(KeyCode key) => IsKey(key) && _keys[(int)key] && !_prevKeys[(int)key];
    public bool GetKeyUp(KeyCode key) => IsKey(key) && !_keys[(int)key] && _prevKeys[(int)key];

    public bool anyKey
    {
        get
        {
            for (int i = 1; i < KeyCount; i++) if (_keys[i]) return true;
            return _mouse[0] || _mouse[1] || _mouse[2];
        }
    }

    public bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < KeyCount; i++) if (_keys[i] && !_prevKeys[i]) return true;
            for (int i = 0; i < 3; i++) if (_mouse[i] && !_prevMouse[i]) return true;
            return false;
        }
    }

    public bool GetMouseButton(int b) => IsMouseButton(b) && _mouse[b];
    public bool GetMouseButtonDown(int b) => IsMouseButton(b) && _mouse[b] && !_prevMouse[b];
    public bool GetMouseButtonUp(int b) => IsMouseButton(b) && !_mouse[b] && _prevMouse[b];

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var s) && s.now;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var s) && s.now && !s.prev;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var s) && !s.now && s.prev;
    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    public int touchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
}

using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Input;

namespace Seafloor.Game.Shell;

/// <summary>Turns the primary mouse button and the pointer into at most one touch, refreshed once per frame.</summary>
public sealed class TouchSimulator
{
    private readonly GameHost _host;
    private int _refreshedFrame = -1;
    private Vector2 _lastPosition;
    private bool _hasLast;

    public Touch? FakeTouch { get; private set; }

    private TouchSimulator(GameHost host) { _host = host; }

    /// <summary>The host's one simulator.</summary>
    public static TouchSimulator Of(GameHost host)
    {
        var s = host.TryGetService<TouchSimulator>();
        if (s == null) { s = new TouchSimulator(host); host.SetService(s); }
        return s;
    }

    public void Refresh()
    {
        // keyed on the frame number, not the game clock: with time paused every frame has the same clock
        int frame = _host.Time.frameCount;
        if (frame == _refreshedFrame) return;
        _refreshedFrame = frame;
        var input = _host.Input;
        var pos = input.mousePosition;
        var delta = _hasLast ? pos - _lastPosition : Vector2.Zero;
        _lastPosition = pos;
        _hasLast = true;

        TouchPhase phase;
        if (input.GetMouseButtonDown(0)) phase = TouchPhase.Began;
        else if (input.GetMouseButton(0)) phase = delta.LengthSquared() < 0.01f ? TouchPhase.Stationary : TouchPhase.Moved;
        else if (input.GetMouseButtonUp(0)) phase = TouchPhase.Ended;
        else { FakeTouch = null; return; }

        FakeTouch = new Touch
        {
            fingerId = 0,
            position = pos,
            rawPosition = pos,
            deltaPosition = delta,
            deltaTime = _host.Time.deltaTime,
            tapCount = 1,
            type = TouchType.Indirect,
            phase = phase,
        };
    }
}

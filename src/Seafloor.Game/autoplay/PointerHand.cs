using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Input;

namespace Seafloor.Game.Autoplay;

/// <summary>
/// The bot's one finger: it holds a drag on the play area to walk, lets go to stand, and presses and releases at
/// screen points to push buttons. It writes the host's raw input only, as a mouse would.
/// </summary>
public sealed class PointerHand
{
    private enum State { Up, Holding, Dragging, Pressing }

    private const float StickReach = 90f;
    private State _state;
    private Vector2 _pos;
    private Vector2 _pendingTap;
    private bool _tapQueued;

    public bool IsDragging => _state == State.Dragging || _state == State.Holding;
    public bool Busy => _state == State.Pressing || _tapQueued;
    public Vector2 Position => _pos;

    /// <summary>Walk the screen-space stick direction (x right, y up), from an anchor on the play area.</summary>
    public void Walk(InputState input, Vector2 anchor, Vector2 stickAnchor, Vector2 direction)
    {
        if (_state == State.Pressing) { Release(input); return; }
        if (_state == State.Up)
        {
            _pos = anchor;
            input.SetMousePosition(_pos);
            input.SetMouseButton(0, true);
            _state = State.Holding;
            return;
        }
        // the stick's anchor trails the finger: point the finger away from where the anchor is now
        var screenDir = new Vector2(direction.X, -direction.Y);
        var target = new Vector2(stickAnchor.X, -stickAnchor.Y) + screenDir * StickReach;
        if (_state == State.Holding)
        {
            // first move: far enough from the press to start a drag
            target = anchor + screenDir * StickReach;
            _state = State.Dragging;
        }
        if (Vector2.DistanceSquared(target, _pos) < 0.01f) target += screenDir * 0.5f; // keep the drag alive
        _pos = target;
        input.SetMousePosition(_pos);
        input.SetMouseButton(0, true);
    }

    /// <summary>Let go: the stick's release stops the diver.</summary>
    public void Release(InputState input)
    {
        input.SetMouseButton(0, false);
        input.SetMousePosition(_pos);
        _state = State.Up;
    }

    /// <summary>Queue a press and release at a screen point; the finger lets go of any drag first.</summary>
    public void Tap(Vector2 screen)
    {
        _pendingTap = screen;
        _tapQueued = true;
    }

    /// <summary>Advances a press: down one frame, up the next. Returns true while a tap is in progress.</summary>
    public bool StepTap(InputState input)
    {
        if (_state == State.Pressing)
        {
            Release(input);
            return true;
        }
        if (!_tapQueued) return false;
        if (_state != State.Up)
        {
            Release(input);
            return true;
        }
        _tapQueued = false;
        _pos = _pendingTap;
        input.SetMousePosition(_pos);
        input.SetMouseButton(0, true);
        _state = State.Pressing;
        return true;
    }

    public void Reset()
    {
        _state = State.Up;
        _tapQueued = false;
    }
}

using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Input;
using Seafloor.Engine.Maths;
using Seafloor.Engine.UI;
using Seafloor.Game.Shell;

namespace Seafloor.Game.Player;

/// <summary>The drag joystick over the play area: the walking direction is a unit vector from a slowly trailing anchor.</summary>
public sealed class DragController : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public EventSystem? eventSys;
    public Vector2 lastPosition;
    public readonly Events.Vector3 dragStart = new();
    public readonly Events.Vector3 dragEnd = new();
    public readonly Events.Vector3 mainDrag = new();
    public Vector2 directionTouch;

    private bool _keysSteering;
    private bool _dragging;
    private MenuKeysState? _menu;

    public bool isDragging => _dragging;

    // Screen pixels grow downwards; the joystick works with y up, so dragging up walks forward.
    private static Vector2 ToStick(Vector2 screen) => new(screen.X, -screen.Y);

    public void OnBeginDrag(PointerEventData e) => BeginDrag(e.position);
    public void OnDrag(PointerEventData e) => Drag(e.position);
    public void OnEndDrag(PointerEventData e) => EndDrag(e.position);

    public void BeginDrag(Vector2 screen)
    {
        if (!enabled) return;
        _dragging = true;
        lastPosition = ToStick(screen);
        dragStart.Invoke(new Vector3(screen.X, screen.Y, 0));
    }

    public void Drag(Vector2 screen)
    {
        if (!enabled) return;
        var p = ToStick(screen);
        var d = p - lastPosition;
        float len = d.Length();
        directionTouch = len > 0.00001f ? d / len : Vector2.Zero;
        lastPosition = Vector2.Lerp(lastPosition, p, MathX.Clamp(Time.deltaTime * 0.5f, 0f, 1f));
        mainDrag.Invoke(new Vector3(directionTouch.X, directionTouch.Y, 0));
    }

    public void EndDrag(Vector2 screen)
    {
        // a drag ends even when the stick was switched off meanwhile (a panel opened under it)
        if (!_dragging && !enabled) return;
        _dragging = false;
        dragEnd.Invoke(new Vector3(screen.X, screen.Y, 0));
    }

    public void SetMovingStatus(bool status)
    {
        if (!status) directionTouch = Vector2.Zero;
    }

    public void Dragging() { }

    protected override void OnFrame()
    {
        // the keys feed the same direction as the stick
        var input = Input;
        float x = 0f, y = 0f;
        // arrows that move a focus ring walk nobody; on the play screen's buttons no key walks
        var menu = MenuKeys.StateOf(Host, ref _menu);
        bool arrows = !menu.navigating, keys = !menu.onPlayScreen;
        if (keys)
        {
            if (input.GetKey(KeyCode.A) || (arrows && input.GetKey(KeyCode.LeftArrow))) x -= 1f;
            if (input.GetKey(KeyCode.D) || (arrows && input.GetKey(KeyCode.RightArrow))) x += 1f;
            if (input.GetKey(KeyCode.W) || (arrows && input.GetKey(KeyCode.UpArrow))) y += 1f;
            if (input.GetKey(KeyCode.S) || (arrows && input.GetKey(KeyCode.DownArrow))) y -= 1f;
            x += input.GetAxis("Horizontal");
            y += input.GetAxis("Vertical");
        }
        var k = new Vector2(x, y);
        if (k.LengthSquared() > 0.01f)
        {
            directionTouch = Vector2.Normalize(k);
            _keysSteering = true;
        }
        else if (_keysSteering)
        {
            _keysSteering = false;
            if (!_dragging) directionTouch = Vector2.Zero;
        }
    }

    protected override void OnDisable()
    {
        if (_dragging) dragEnd.Invoke(new Vector3(lastPosition.X, -lastPosition.Y, 0));
        _dragging = false;
        _keysSteering = false;
    }
}

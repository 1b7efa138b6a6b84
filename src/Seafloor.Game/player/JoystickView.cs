using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Player;

/// <summary>Draws the joystick: a ring where the drag began and a knob pushed towards the walking direction.</summary>
public sealed class JoystickView : Component
{
    public DragController? joystick;
    public UiRect? ring;
    public UiRect? knob;
    /// <summary>How far the knob leaves the ring's centre, in reference units.</summary>
    public float knobTravel = 45f;

    private Action<Vector3>? _onStart, _onDrag, _onEnd;
    private Vector2 _centre;

    protected override void OnCreate()
    {
        if (joystick == null) return;
        _onStart = OnDragStart;
        _onDrag = OnDragMove;
        _onEnd = OnDragEnd;
        joystick.dragStart.AddListener(_onStart);
        joystick.mainDrag.AddListener(_onDrag);
        joystick.dragEnd.AddListener(_onEnd);
        Show(false);
    }

    protected override void OnRemove()
    {
        if (joystick == null || _onStart == null) return;
        joystick.dragStart.RemoveListener(_onStart);
        joystick.mainDrag.RemoveListener(_onDrag!);
        joystick.dragEnd.RemoveListener(_onEnd!);
    }

    private void Show(bool on)
    {
        ring?.sceneObject.SetActive(on);
        knob?.sceneObject.SetActive(on);
    }

    private Vector2 ToReference(Vector3 screen)
    {
        float s = Canvas.ScaleFor(Host.ScreenWidth, Host.ScreenHeight);
        if (ring != null) UiRect.RectOf(ring.sceneObject, Host.ScreenWidth, Host.ScreenHeight, out s);
        if (s <= 0f) s = 1f;
        return new Vector2(screen.X / s, screen.Y / s);
    }

    private void OnDragStart(Vector3 screen)
    {
        _centre = ToReference(screen);
        if (ring != null) ring.offset = _centre;
        if (knob != null) knob.offset = _centre;
        Show(true);
    }

    private void OnDragMove(Vector3 dir)
    {
        // the direction is y-up; the UI is y-down
        if (knob != null) knob.offset = _centre + new Vector2(dir.X, -dir.Y) * knobTravel;
    }

    private void OnDragEnd(Vector3 screen) => Show(false);

    protected override void OnFrame()
    {
        // the ring goes with the drag, however the drag ended
        if (joystick != null && !joystick.isDragging && ring != null && ring.sceneObject.activeSelf) Show(false);
    }
}

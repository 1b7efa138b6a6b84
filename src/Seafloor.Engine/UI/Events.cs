/*
 * Lets a UI component opt in to press, release, click or drag by implementing the matching
 * interface, whose single method receives the pointer's state.
 */
using System.Numerics;

namespace Seafloor.Engine.UI;

/// <summary>The pointer as a handler sees it: screen pixels, origin top left.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    /// <summary>
    /// Same pixel space as UiRect.ScreenRect, so Contains can test it unscaled.
    /// </summary>
    public Vector2 position;
    public Vector2 pressPosition;
    public Vector2 delta;
    public SceneObject? pointerPress;
    public SceneObject? pointerDrag;
    public bool dragging;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>
/// Button checks interactable here itself, because its down handler only gates isPressed.
/// </summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

using System.Numerics;

namespace Seafloor.Engine.UI;

/// <summary>
/// Routes the pointer (mouse button 0, or the first touch) to the topmost element under it that takes pointer
/// events (an interactable Button, an Image / RawImage / Text with raycastTarget, or anything with a handler).
/// Runs at the input step of the frame; one per host.
/// </summary>
public sealed class EventSystem : IFrameStage
{
    public FramePhase Phase => FramePhase.Input;

    /// <summary>The element last pressed (null once a press lands on nothing).</summary>
    public SceneObject? currentSelected { get; private set; }

    public void Run(GameHost host) => throw new NotImplementedException();

    /// <summary>Whether the pointer is over a UI element that takes pointer events.</summary>
    public bool IsPointerOverElement() => throw new NotImplementedException();

    /// <summary>The topmost element under a screen point that takes pointer events.</summary>
    public SceneObject? HitTest(Vector2 screenPoint) => throw new NotImplementedException();

    public static EventSystem Of(GameHost host)
    {
        var e = host.GetStage<EventSystem>();
        if (e == null) { e = new EventSystem(); host.AddStage(e); }
        return e;
    }
}

using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.UI;

namespace Seafloor.Game.View;

/// <summary>Keeps a screen element over a point in the world (a fill bar above a shell). The bars take no pointer, so
/// only the picture reads where they stand: a host that draws nothing leaves them be.</summary>
[PictureOnly]
public sealed class WorldAnchor : Component
{
    public Transform? target;
    public float height = 1.5f;
    public UiRect? rect;

    protected override void OnLateFrame()
    {
        if (target == null || rect == null) return;
        var brain = CameraBrain.Main(Host);
        if (brain == null) return;
        var p = target.position + target.up * height;
        var s = brain.WorldToScreenPoint(p);
        rect.fitToScreen = false;
        UiRect.RectOf(rect.sceneObject, Host.ScreenWidth, Host.ScreenHeight, out float scale);
        // behind the camera: park it off screen
        rect.offset = s.Z > 0f ? new Vector2(s.X / scale, s.Y / scale) : new Vector2(-1000f, -1000f);
    }
}

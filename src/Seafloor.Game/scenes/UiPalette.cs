using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Scenes;

/// <summary>The one set of UI colours every screen uses: dark translucent panels, white text, one accent for what can be pressed.</summary>
public static class UiPalette
{
    public static readonly Color Panel = Color.FromBytes(10, 24, 36, 215);
    public static readonly Color Accent = Color.FromBytes(255, 176, 59);
    public static readonly Color Muted = Color.FromBytes(110, 120, 130);
    public static readonly Color Text = Color.White;
    public static readonly Color Teal = Color.FromBytes(8, 40, 58);
}

using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Ui;

/// <summary>The one set of UI colours every screen uses: dark translucent panels, white text, one accent for what can be pressed.</summary>
public static class UiPalette
{
    public static readonly Color Panel = Color.FromBytes(10, 24, 36, 215);
    /// <summary>The lighter panel behind the play screen's badges, so the world shows through.</summary>
    public static readonly Color HudPanel = new(0.05f, 0.1f, 0.16f, 0.72f);
    public static readonly Color Accent = Color.FromBytes(255, 176, 59);
    public static readonly Color Muted = Color.FromBytes(110, 120, 130);
    public static readonly Color Text = Color.White;
    public static readonly Color Teal = Color.FromBytes(8, 40, 58);
}

using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Ui;

/// <summary>The one set of UI colours every screen uses: dark panels, white text, one accent for what can be pressed,
/// grey for what cannot. The painter draws these as they are.</summary>
public static class UiPalette
{
    /// <summary>A screen's panel: opaque enough that the world behind never reads through it.</summary>
    public static readonly Color Panel = Color.FromBytes(12, 30, 44, 252);
    /// <summary>The lighter panel behind the play screen's badges, so the world shows through.</summary>
    public static readonly Color HudPanel = Color.FromBytes(8, 22, 34, 185);
    public static readonly Color Accent = Color.FromBytes(255, 176, 59);
    /// <summary>What cannot be pressed.</summary>
    public static readonly Color Muted = Color.FromBytes(110, 120, 130);
    public static readonly Color Text = Color.White;
    /// <summary>Headings over a panel's columns and other quiet text.</summary>
    public static readonly Color TextDim = new(1f, 1f, 1f, 0.6f);
    /// <summary>A price one cannot pay yet.</summary>
    public static readonly Color TextFaint = new(1f, 1f, 1f, 0.45f);
    /// <summary>A count at its limit (the bag full).</summary>
    public static readonly Color Full = new(1f, 0.3f, 0.25f, 1f);
    /// <summary>Dark text on an accent button.</summary>
    public static readonly Color ButtonText = Color.FromBytes(36, 24, 10);
    /// <summary>The value an upgrade would bring.</summary>
    public static readonly Color Better = Color.FromBytes(140, 235, 150);
    /// <summary>The faint stripes behind a panel's rows, every other one fainter.</summary>
    public static readonly Color RowStripe = new(1f, 1f, 1f, 0.06f);
    public static readonly Color RowStripeFaint = new(1f, 1f, 1f, 0.02f);
    /// <summary>A tab that is not open.</summary>
    public static readonly Color TabIdle = Color.FromBytes(44, 70, 88);
    /// <summary>The chip behind a label in the world.</summary>
    public static readonly Color LabelChip = Color.FromBytes(6, 18, 28, 205);
    /// <summary>The empty part behind a bar in the world.</summary>
    public static readonly Color BarTrack = new(0f, 0f, 0f, 0.55f);
    /// <summary>The shade over the world behind a modal screen.</summary>
    public static readonly Color Shade = Color.FromBytes(0, 0, 0, 150);
    /// <summary>The lighter shade over the world behind the home screen.</summary>
    public static readonly Color HomeShade = Color.FromBytes(4, 20, 32, 110);
    /// <summary>The soft band behind the home screen's title.</summary>
    public static readonly Color TitleBand = Color.FromBytes(4, 18, 30, 205);
    /// <summary>The sea's colour behind the title card and the loading screen.</summary>
    public static readonly Color Teal = Color.FromBytes(8, 40, 58);
    /// <summary>The diver's air bar, and the same bar when air runs low.</summary>
    public static readonly Color Air = Color.FromBytes(120, 210, 255);
    public static readonly Color LowAir = Color.FromBytes(255, 90, 80);
    /// <summary>Warnings on the play screen, and the softer line that says what to do.</summary>
    public static readonly Color Warning = Color.FromBytes(255, 200, 90);
    public static readonly Color Hint = Color.FromBytes(170, 225, 255);
    /// <summary>The red glow at the screen's edge while air runs out; its alpha follows the air left.</summary>
    public static readonly Color AirEdge = Color.FromBytes(255, 60, 50, 0);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
}

using System.Numerics;

namespace Seafloor.Engine.UI;

/// <summary>
/// Placement of a UI element inside its parent's rect, in reference units (1280 × 720, origin top left, y down).
/// anchor picks the point of the parent, pivot the point of this rect placed there, offset moves it, size is its size.
/// With stretch the rect fills the parent (minus offset as a margin on each side).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 offset;
    public Vector2 size = new(100, 100);
    public bool stretch;

    /// <summary>The rect in screen pixels this frame (x, y, width, height).</summary>
    public RectF ScreenRect() => throw new NotImplementedException();

    public bool Contains(Vector2 screenPoint) => ScreenRect().Contains(screenPoint);
}

public readonly struct RectF
{
    public readonly float x, y, width, height;
    public RectF(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

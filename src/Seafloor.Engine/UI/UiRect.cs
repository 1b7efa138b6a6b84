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
    public RectF ScreenRect() => RectOf(sceneObject, Host.ScreenWidth, Host.ScreenHeight);

    public bool Contains(Vector2 screenPoint) => ScreenRect().Contains(screenPoint);

    /// <summary>This rect laid out inside a parent rect at a pixels-per-unit scale.</summary>
    public RectF Place(RectF parent, float scale)
    {
        if (stretch)
        {
            float mx = offset.X * scale, my = offset.Y * scale;
            return new RectF(parent.x + mx, parent.y + my, MathF.Max(0f, parent.width - 2f * mx), MathF.Max(0f, parent.height - 2f * my));
        }
        float w = size.X * scale, h = size.Y * scale;
        float ax = parent.x + anchor.X * parent.width + offset.X * scale;
        float ay = parent.y + anchor.Y * parent.height + offset.Y * scale;
        return new RectF(ax - pivot.X * w, ay - pivot.Y * h, w, h);
    }

    /// <summary>
    /// The screen rect of any UI object: a canvas covers the screen, an object with a UiRect is placed in its parent's
    /// rect, anything else takes its parent's rect.
    /// </summary>
    public static RectF RectOf(SceneObject obj, int screenWidth, int screenHeight)
    {
        float scale = Canvas.ScaleFor(screenWidth, screenHeight);
        return RectOf(obj.transform, new RectF(0, 0, screenWidth, screenHeight), scale);
    }

    private static RectF RectOf(Transform? t, RectF screen, float scale)
    {
        if (t == null) return screen;
        var o = t.sceneObject;
        if (o.GetComponent<Canvas>() != null) return screen;
        var r = o.GetComponent<UiRect>();
        var parent = RectOf(t.parent, screen, scale);
        return r == null ? parent : r.Place(parent, scale);
    }
}

public readonly struct RectF : IEquatable<RectF>
{
    public readonly float x, y, width, height;
    public RectF(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public bool Equals(RectF o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is RectF r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override string ToString() => $"({x:0.##}, {y:0.##}, {width:0.##} × {height:0.##})";
}

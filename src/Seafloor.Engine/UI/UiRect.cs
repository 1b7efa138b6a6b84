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
    /// <summary>Shrinks back to fit the screen at a large UI size; off for what follows a point (a bar over a shell).</summary>
    public bool fitToScreen = true;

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
    public static RectF RectOf(SceneObject obj, int screenWidth, int screenHeight) => RectOf(obj, screenWidth, screenHeight, out _);

    /// <summary>
    /// As <see cref="RectOf(SceneObject,int,int)"/>, with the pixels per unit the object is laid out at: the UI size,
    /// or less for a panel that would leave the screen at that size (never less than as laid out).
    /// </summary>
    public static RectF RectOf(SceneObject obj, int screenWidth, int screenHeight, out float scale)
    {
        float laidOut = Canvas.ScaleFor(screenWidth, screenHeight);
        float asked = obj.Scene?.Host is { } host ? Canvas.ScaleFor(host, screenWidth, screenHeight) : laidOut;
        // at the laid-out size (the usual case, and every hit test) nothing more to work out
        if (asked > laidOut && CanvasOf(obj.transform) is { layoutGroup: not 0, groupScale: > 0f } canvas)
            asked = MathF.Max(laidOut, MathF.Min(asked, canvas.groupScale));
        return RectOf(obj.transform, new RectF(0, 0, screenWidth, screenHeight), asked, laidOut, out scale, false);
    }

    /// <summary>The rect an object's children are placed in: its own, or a scrolling panel's whole contents, scrolled.</summary>
    public static RectF FrameOf(SceneObject obj, int screenWidth, int screenHeight)
    {
        float laidOut = Canvas.ScaleFor(screenWidth, screenHeight);
        float asked = obj.Scene?.Host is { } host ? Canvas.ScaleFor(host, screenWidth, screenHeight) : laidOut;
        if (asked > laidOut && CanvasOf(obj.transform) is { layoutGroup: not 0, groupScale: > 0f } canvas)
            asked = MathF.Max(laidOut, MathF.Min(asked, canvas.groupScale));
        return RectOf(obj.transform, new RectF(0, 0, screenWidth, screenHeight), asked, laidOut, out _, true);
    }

    private static Canvas? CanvasOf(Transform? t)
    {
        for (; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>The screen rect of a top-level element of a canvas laid out at a given scale, shrunk to fit the screen.</summary>
    public RectF TopLevelRect(int screenWidth, int screenHeight, float scale)
    {
        var screen = new RectF(0, 0, screenWidth, screenHeight);
        float laidOut = Canvas.ScaleFor(screenWidth, screenHeight);
        if (!stretch && fitToScreen && scale > laidOut) scale = MathF.Max(laidOut, FittingScale(screen, scale));
        return Place(screen, scale);
    }

    private static RectF RectOf(Transform? t, RectF screen, float asked, float laidOut, out float scale, bool forContents)
    {
        scale = asked;
        if (t == null) return screen;
        var o = t.sceneObject;
        if (o.GetComponent<Canvas>() is { } canvas)
            return canvas.reservedTop > 0f ? new RectF(screen.x, screen.y + canvas.reservedTop, screen.width, MathF.Max(0f, screen.height - canvas.reservedTop)) : screen;
        var r = o.GetComponent<UiRect>();
        var parent = RectOf(t.parent, screen, asked, laidOut, out scale, true);
        if (r == null) return parent;
        if (!r.stretch && r.fitToScreen && t.parent?.sceneObject.GetComponent<Canvas>() != null)
        {
            // a scrolling panel keeps the size asked while its width fits, and stands in the room there is
            if (o.GetComponent<UiScroll>() is { enabled: true } scroller)
            {
                if (scale > laidOut) scale = MathF.Max(laidOut, r.FittingScale(parent, scale, widthOnly: true));
                return scroller.Frame(r.Place(parent, scale), parent, scale, forContents);
            }
            // any other panel shrinks back until it fits the screen, and its contents with it
            if (scale > laidOut) scale = MathF.Max(laidOut, r.FittingScale(parent, scale));
        }
        return r.Place(parent, scale);
    }

    /// <summary>The largest scale up to <paramref name="scale"/> at which this rect stays inside the parent (or only
    /// between its sides).</summary>
    public float FittingScale(RectF parent, float scale, bool widthOnly = false)
    {
        // each edge moves linearly with the scale from the anchor point: edge(k) = a + b k
        float ax = parent.x + anchor.X * parent.width, ay = parent.y + anchor.Y * parent.height;
        float k = scale;
        k = Limit(k, ax, offset.X - pivot.X * size.X, parent.x, parent.x + parent.width);
        k = Limit(k, ax, offset.X + (1f - pivot.X) * size.X, parent.x, parent.x + parent.width);
        if (widthOnly) return k;
        k = Limit(k, ay, offset.Y - pivot.Y * size.Y, parent.y, parent.y + parent.height);
        k = Limit(k, ay, offset.Y + (1f - pivot.Y) * size.Y, parent.y, parent.y + parent.height);
        return k;
    }

    private static float Limit(float k, float a, float b, float lo, float hi)
    {
        if (b > 0f && a + b * k > hi) return MathF.Max(0f, MathF.Min(k, (hi - a) / b));
        if (b < 0f && a + b * k < lo) return MathF.Max(0f, MathF.Min(k, (lo - a) / b));
        return k;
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

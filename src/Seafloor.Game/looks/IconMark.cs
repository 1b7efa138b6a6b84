using System.Numerics;

namespace Seafloor.Game.Looks;

/// <summary>What a mark of a flat icon is drawn as.</summary>
public enum IconMarkKind { Rect, RoundedRect, Line, Poly, Triangle, Circle, Ellipse }

/// <summary>The colour of a mark: the kind's own, a darker shade of it, white or near-black (both at the kind's opacity).</summary>
public enum IconShade { Base, Dark, White, Ink }

/// <summary>
/// One mark of a kind's flat icon (the bag column, the shop, the world labels), in units of the icon's size around its
/// centre, y down. A piece shape's icon is a few of these beside its model, so the shape has one home and the painter
/// only draws them.
/// </summary>
/// <param name="a">The rectangle's corner, the line's start, the polygon's or circle's centre, the triangle's first point.</param>
/// <param name="b">The rectangle's size, the line's end, the triangle's second point, the ellipse's radii.</param>
/// <param name="c">The triangle's third point (counter-clockwise on screen).</param>
/// <param name="r">The line's width, the polygon's or circle's radius.</param>
/// <param name="n">The polygon's sides, the rounded rectangle's corner segments.</param>
/// <param name="k">The rounded rectangle's roundness (0–1), the polygon's turn in degrees.</param>
public readonly record struct IconMark(IconMarkKind kind, IconShade shade, Vector2 a, Vector2 b = default, Vector2 c = default,
    float r = 0f, int n = 0, float k = 0f)
{
    public static IconMark Rect(IconShade shade, float x, float y, float w, float h) => new(IconMarkKind.Rect, shade, new(x, y), new(w, h));

    public static IconMark Rounded(IconShade shade, float x, float y, float w, float h, float roundness, int segments) =>
        new(IconMarkKind.RoundedRect, shade, new(x, y), new(w, h), n: segments, k: roundness);

    public static IconMark Line(IconShade shade, Vector2 from, Vector2 to, float width) => new(IconMarkKind.Line, shade, from, to, r: width);

    public static IconMark Poly(IconShade shade, Vector2 centre, int sides, float radius, float turnDegrees) =>
        new(IconMarkKind.Poly, shade, centre, r: radius, n: sides, k: turnDegrees);

    public static IconMark Triangle(IconShade shade, Vector2 p, Vector2 q, Vector2 s) => new(IconMarkKind.Triangle, shade, p, q, s);

    public static IconMark Circle(IconShade shade, Vector2 centre, float radius) => new(IconMarkKind.Circle, shade, centre, r: radius);

    public static IconMark Ellipse(IconShade shade, Vector2 centre, float rx, float ry) => new(IconMarkKind.Ellipse, shade, centre, new(rx, ry));
}

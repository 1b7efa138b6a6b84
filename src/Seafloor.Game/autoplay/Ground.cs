using System.Numerics;

namespace Seafloor.Game.Autoplay;

/// <summary>Distances and directions on the round sea floor, as the bot measures its way.</summary>
public static class Ground
{
    /// <summary>The part of d along the ground at a point whose up is <paramref name="up"/>.</summary>
    public static Vector3 Tangent(Vector3 d, Vector3 up) => d - up * Vector3.Dot(d, up);

    /// <summary>Distance along the ground between two points (the arc over the planet at a's height; heights are ignored).</summary>
    public static float Surface(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-3f || lb < 1e-3f) return Vector3.Distance(a, b);
        float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        return la * MathF.Acos(cos);
    }
}

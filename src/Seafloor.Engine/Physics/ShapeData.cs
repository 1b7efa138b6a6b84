/*
 * Holds the world-space form of a collider, with a world-aligned bounding box kept beside it.
 * SetRound and SetBox each rewrite all the fields, so one value can change kind, and BoundsOverlap
 * reads just the min and max they leave.
 */
using System.Numerics;

namespace Seafloor.Engine.Physics;

internal enum ShapeKind : byte { Round, Box }

/// <summary>A collider's world shape. Round = the points within radius of segment a-b (sphere when a == b, else capsule).</summary>
internal struct ShapeData
{
    public ShapeKind kind;
    public Vector3 a, b;
    public float radius;
    public Vector3 center;
    public Quaternion rotation;
    public Vector3 half;
    public Vector3 min, max;

    public static void SetRound(ref ShapeData s, Vector3 a, Vector3 b, float r)
    {
        s.kind = ShapeKind.Round;
        s.a = a; s.b = b; s.radius = r;
        s.center = (a + b) * 0.5f;
        s.rotation = Quaternion.Identity;
        s.half = default;
        var rv = new Vector3(r);
        s.min = Vector3.Min(a, b) - rv;
        s.max = Vector3.Max(a, b) + rv;
    }

    public static void SetBox(ref ShapeData s, Vector3 c, Quaternion rot, Vector3 half)
    {
        s.kind = ShapeKind.Box;
        s.center = c; s.rotation = rot; s.half = half;
        s.a = s.b = c; s.radius = 0f;
        var ax = Vector3.Transform(Vector3.UnitX, rot);
        var ay = Vector3.Transform(Vector3.UnitY, rot);
        var az = Vector3.Transform(Vector3.UnitZ, rot);
        // Each turned axis adds the absolute size of its world components times its half extent. A
        // half of (2, 1, 1) turned 90 degrees about Z gives e = (1, 2, 1).
        var e = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        s.min = c - e;
        s.max = c + e;
    }

    /// <summary>
    /// The comparisons are inclusive, so boxes that only touch count as overlapping.
    /// </summary>
    public readonly bool BoundsOverlap(Vector3 lo, Vector3 hi) =>
        min.X <= hi.X && max.X >= lo.X && min.Y <= hi.Y && max.Y >= lo.Y && min.Z <= hi.Z && max.Z >= lo.Z;
}

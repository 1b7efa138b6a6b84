/*
 * Checks Geometry.Separation on random spheres, capsules and boxes, which gives a signed distance
 * (negative when overlapping) and a normal for moving the first shape out of the second. Make
 * draws the shapes and Moved shifts a copy for a second query. Pairs that are apart are measured
 * again by sampling with PointDistance. Overlapping pairs are pushed out along the normal, then
 * along random directions with a slightly shorter push that must not free them.
 */
using System.Numerics;
using Seafloor.Engine.Physics;

namespace Seafloor.Engine.Tests.Physics;

/// <summary>The narrow phase against independent measures: sampled distances apart, least escapes when overlapping.</summary>
public sealed class GeometryTests
{
    private static float F(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);
    private static Vector3 V(Random r, float s) => new(F(r, -s, s), F(r, -s, s), F(r, -s, s));
    private static Quaternion Q(Random r) => Quaternion.Normalize(new Quaternion(F(r, -1, 1), F(r, -1, 1), F(r, -1, 1), F(r, -1, 1)));

    private static ShapeData Round(Random r, bool capsule)
    {
        var c = V(r, 2f);
        // A sphere is a capsule whose core segment has no length, so both ends fall on c.
        var half = capsule ? Vector3.Transform(Vector3.UnitY, Q(r)) * F(r, 0.2f, 1.5f) : Vector3.Zero;
        var s = new ShapeData();
        ShapeData.SetRound(ref s, c - half, c + half, F(r, 0.2f, 1f));
        return s;
    }

    private static ShapeData Make(Random r, int kind)
    {
        // Kind 0 is a sphere, 1 a capsule and 2 a box, as in the theory's rows.
        if (kind < 2) return Round(r, kind == 1);
        var s = new ShapeData();
        ShapeData.SetBox(ref s, V(r, 2f), Q(r), new Vector3(F(r, 0.2f, 1.5f), F(r, 0.2f, 1.5f), F(r, 0.2f, 1.5f)));
        return s;
    }

    /// <summary>Distance from a point to the shape, measured directly.</summary>
    private static float PointDistance(in ShapeData s, Vector3 p)
    {
        if (s.kind == ShapeKind.Box)
        {
            // The conjugate undoes the box's rotation, so the rest works along its own axes. With
            // half extents of 1 and a local point (3, -0.5, 2), the excess is (2, 0, 1) and the
            // distance about 2.24. A point inside gives 0.
            var l = Vector3.Transform(p - s.center, Quaternion.Conjugate(s.rotation));
            var e = Vector3.Max(Vector3.Abs(l) - s.half, Vector3.Zero);
            return e.Length();
        }
        var ab = s.b - s.a;
        // A sphere's segment has zero length, and the test avoids dividing 0 by 0.
        float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - s.a, ab) / ab.LengthSquared(), 0f, 1f);
        return MathF.Max(0f, Vector3.Distance(p, s.a + ab * t) - s.radius);
    }

    private static ShapeData Moved(ShapeData s, Vector3 d)
    {
        var m = s;
        if (s.kind == ShapeKind.Box) ShapeData.SetBox(ref m, s.center + d, s.rotation, s.half);
        else ShapeData.SetRound(ref m, s.a + d, s.b + d, s.radius);
        return m;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    public void Round_shapes_against_each_shape_are_exact(int bodyKind, int staticKind)
    {
        // The seed differs per pair of kinds and stays the same between runs, so a failure can be
        // repeated.
        var r = new Random(bodyKind * 10 + staticKind);
        int apart = 0, overlapping = 0;
        for (int i = 0; i < 300; i++)
        {
            var a = Make(r, bodyKind);
            var b = Make(r, staticKind);
            float sep = Geometry.Separation(a, b, out var n, out _);
            Assert.Equal(1f, n.Length(), 1e-3f);
            // Pairs within 0.01 of touching count as neither apart nor overlapping.
            if (sep > 0.01f)
            {
                apart++;
                // the nearest sampled point of the body's core, less its radius
                float best = float.MaxValue;
                // The core is at most 3 units long, so samples lie at most 0.0015 apart and the
                // nearest is within 0.00075 of the true point, inside the 2e-3 tolerance.
                for (int k = 0; k <= 2000; k++) best = MathF.Min(best, PointDistance(b, Vector3.Lerp(a.a, a.b, k / 2000f)));
                Assert.Equal(best - a.radius, sep, 2e-3f);
            }
            else if (sep < -0.01f)
            {
                overlapping++;
                // pushing along the normal by the depth frees it; no direction frees it with less
                Assert.Equal(0f, Geometry.Separation(Moved(a, n * -sep), b, out _, out _), 2e-3f);
                for (int k = 0; k < 40; k++)
                {
                    var d = Vector3.Normalize(V(r, 1f));
                    // At a depth of 0.4 this moves the shape 0.388 in a random direction, and it
                    // must still overlap.
                    Assert.True(Geometry.Separation(Moved(a, d * (-sep * 0.97f)), b, out _, out _) < 0f, "a shorter escape exists");
                }
            }
        }
        Assert.True(apart > 20 && overlapping > 20, $"{apart} apart, {overlapping} overlapping");
    }

    [Fact]
    public void Boxes_against_boxes_find_the_least_escape()
    {
        var r = new Random(5);
        int overlapping = 0;
        for (int i = 0; i < 300; i++)
        {
            var a = Make(r, 2);
            var b = Make(r, 2);
            float sep = Geometry.Separation(a, b, out var n, out _);
            // Box pairs that are apart or barely touching are passed over, as this test is about
            // escapes.
            if (sep >= -0.01f) continue;
            overlapping++;
            // The push goes 1e-3 beyond the reported depth, and a remaining overlap of up to 2e-3
            // is accepted.
            Assert.True(Geometry.Separation(Moved(a, n * (-sep + 1e-3f)), b, out _, out _) >= -2e-3f, "the push does not free it");
            for (int k = 0; k < 40; k++)
            {
                var d = Vector3.Normalize(V(r, 1f));
                Assert.True(Geometry.Separation(Moved(a, d * (-sep * 0.97f)), b, out _, out _) < 0f, "a shorter escape exists");
            }
        }
        Assert.True(overlapping > 20);
    }
}

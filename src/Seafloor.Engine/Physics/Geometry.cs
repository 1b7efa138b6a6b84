/*
 * Measures how far two world-space shapes are apart or sunk into each other, and where a ray first
 * enters one. A round shape is a core segment a-b with a radius, so a sphere is a capsule whose
 * ends coincide; a box is a centre, a rotation and half sizes. Separation and Raycast pick a
 * routine by shape kind. Round pairs reduce to the closest points of two segments, round against
 * box is solved in the box's own frame, and two boxes use separating axes. Nothing is kept between
 * calls.
 */
using System.Numerics;
using Seafloor.Engine.Maths;

namespace Seafloor.Engine.Physics;

/// <summary>Exact narrow-phase tests between the three shapes, and rays against them.</summary>
internal static class Geometry
{
    private const float Eps = 1e-6f;

    /// <summary>
    /// Signed distance between the shapes (negative: depth of penetration), the normal that pushes A away from B,
    /// and a point where they meet (on B's surface where it is known).
    /// </summary>
    public static float Separation(in ShapeData a, in ShapeData b, out Vector3 normal, out Vector3 point)
    {
        if (a.kind == ShapeKind.Round)
            return b.kind == ShapeKind.Round ? RoundRound(a, b, out normal, out point) : RoundBox(a, b, out normal, out point);
        if (b.kind == ShapeKind.Round)
        {
            // RoundBox takes the round shape first, so the arguments are swapped and the normal is
            // turned back to push A, here the box. The point then lies on A's surface, or on B's
            // core when that reaches into the box.
            float s = RoundBox(b, a, out normal, out point);
            normal = -normal;
            return s;
        }
        return BoxBox(a, b, out normal, out point);
    }

    private static float RoundRound(in ShapeData a, in ShapeData b, out Vector3 normal, out Vector3 point)
    {
        // Only the core segments are compared; the radii come off at the end. Two spheres of
        // radius 0.5 with centres 0.8 apart give 0.8 - 1 = -0.2.
        ClosestOnSegments(a.a, a.b, b.a, b.b, out var pa, out var pb);
        var d = pa - pb;
        float len = d.Length();
        if (len > Eps) normal = d / len;
        else
        {
            // cores cross: any direction is as short; prefer one that separates the centres
            normal = a.center - b.center;
            // Crossing cores with the same centre can be parted along the direction perpendicular
            // to both. If that is zero too, as for concentric spheres or parallel cores, straight
            // up is used so the normal is always unit length.
            if (normal.LengthSquared() < Eps * Eps) normal = Vector3.Cross(a.b - a.a, b.b - b.a);
            normal = normal.LengthSquared() < Eps * Eps ? Vector3.UnitY : Vector3.Normalize(normal);
        }
        point = pb + normal * b.radius;
        return len - a.radius - b.radius;
    }

    private static float RoundBox(in ShapeData r, in ShapeData box, out Vector3 normal, out Vector3 point)
    {
        // The conjugate undoes a rotation only for a unit quaternion, so box.rotation must be
        // normalised. In this frame the box is simply [-h, h].
        var inv = Quaternion.Conjugate(box.rotation);
        var p0 = Vector3.Transform(r.a - box.center, inv);
        var p1 = Vector3.Transform(r.b - box.center, inv);
        var h = box.half;
        float t = ClosestSegmentToBox(p0, p1, h);
        var q = p0 + (p1 - p0) * t;
        var onBox = Vector3.Clamp(q, -h, h);
        var d = q - onBox;
        float dist = d.Length();
        // The core is outside the box, so the offset from the box gives the normal. With half
        // sizes 0.5 and a sphere of radius 0.5 centred 0.8 up, the gap is 0.3 and the result -0.2.
        if (dist > Eps)
        {
            normal = Vector3.Transform(d / dist, box.rotation);
            point = box.center + Vector3.Transform(onBox, box.rotation);
            return dist - r.radius;
        }
        // The core touches or enters the box, so the offset has no usable direction and the
        // shortest way out is searched instead. The radius adds to that depth: the same sphere
        // centred 0.4 up gives -0.1 - 0.5 = -0.6.
        float depth = SegmentInBoxDepth(p0, p1, h, out var nLocal);
        normal = Vector3.Transform(nLocal, box.rotation);
        point = box.center + Vector3.Transform(q, box.rotation);
        return -depth - r.radius;
    }

    private static float BoxBox(in ShapeData a, in ShapeData b, out Vector3 normal, out Vector3 point)
    {
        // Separating axis test over 15 directions: three face normals of A, three of B and the
        // nine cross products of their edges. The axis with the least overlap gives depth and
        // normal. If the boxes are apart, an overlap turns negative and the result is the widest
        // gap found along these axes.
        Span<Vector3> ax = stackalloc Vector3[6];
        ax[0] = Vector3.Transform(Vector3.UnitX, a.rotation);
        ax[1] = Vector3.Transform(Vector3.UnitY, a.rotation);
        ax[2] = Vector3.Transform(Vector3.UnitZ, a.rotation);
        ax[3] = Vector3.Transform(Vector3.UnitX, b.rotation);
        ax[4] = Vector3.Transform(Vector3.UnitY, b.rotation);
        ax[5] = Vector3.Transform(Vector3.UnitZ, b.rotation);
        var between = a.center - b.center;
        float minOverlap = float.PositiveInfinity;
        normal = Vector3.UnitY;
        for (int i = 0; i < 15; i++)
        {
            Vector3 l;
            if (i < 6) l = ax[i];
            else
            {
                // The quotient picks A's axis and the remainder B's: i = 10 gives 1 and 1, so
                // ax[1] x ax[4].
                l = Vector3.Cross(ax[(i - 6) / 3], ax[3 + (i - 6) % 3]);
                float ll = l.LengthSquared();
                if (ll < 1e-8f) continue; // parallel edges: the face axes already cover it
                l /= MathF.Sqrt(ll);
            }
            float ra = Extent(ax[0], ax[1], ax[2], a.half, l);
            float rb = Extent(ax[3], ax[4], ax[5], b.half, l);
            float dist = Vector3.Dot(between, l);
            // face axes win ties, so resting boxes get a face normal
            float overlap = ra + rb - MathF.Abs(dist) + (i < 6 ? 0f : 1e-5f);
            if (overlap < minOverlap)
            {
                minOverlap = overlap;
                // Turned to point from B towards A, as Separation promises; coinciding centres
                // keep l as it is.
                normal = dist >= 0f ? l : -l;
            }
        }
        // Steps from A's centre towards B by A's reach along the normal. For unit cubes with
        // centres at heights 0 and 0.9, the upper one being A, the point is at 0.4 and the result
        // is -0.1.
        point = a.center - normal * Extent(ax[0], ax[1], ax[2], a.half, normal);
        return -minOverlap;
    }

    /// <summary>
    /// Half the width of the box's shadow on the unit axis l, given its axes x, y, z and half sizes
    /// h.
    /// </summary>
    private static float Extent(Vector3 x, Vector3 y, Vector3 z, Vector3 h, Vector3 l) =>
        h.X * MathF.Abs(Vector3.Dot(x, l)) + h.Y * MathF.Abs(Vector3.Dot(y, l)) + h.Z * MathF.Abs(Vector3.Dot(z, l));

    /// <summary>Closest points between segments p1-q1 and p2-q2 (either may be a point).</summary>
    public static void ClosestOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // a and e are squared lengths. A segment shorter than about a millionth counts as a point,
        // which avoids dividing by zero below.
        if (a <= 1e-12f && e <= 1e-12f) { s = t = 0f; }
        else if (a <= 1e-12f) { s = 0f; t = Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Clamp01(-c / a); }
            else
            {
                float bb = Vector3.Dot(d1, d2);
                float denom = a * e - bb * bb;
                // Parallel segments have a zero denominator and many equally close pairs, so the
                // search simply starts at p1.
                s = denom > 1e-12f ? Clamp01((bb * f - c * e) / denom) : 0f;
                t = (bb * s + f) / e;
                // When t leaves the second segment it is clamped, and s must be solved again for
                // that end point. For (0,0,0)-(4,0,0) and (3,1,0)-(3,5,0), t comes out as -0.25,
                // becomes 0, and s = 12 / 16 = 0.75, giving (3,0,0) and (3,1,0).
                if (t < 0f) { t = 0f; s = Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = Clamp01((bb - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>
    /// The parameter on p0-p1 nearest to the box [-h, h]. The squared distance is a piecewise quadratic whose
    /// pieces change where the segment crosses a face plane, so each piece is minimised in closed form.
    /// </summary>
    private static float ClosestSegmentToBox(Vector3 p0, Vector3 p1, Vector3 h)
    {
        var d = p1 - p0;
        // Room for both ends plus at most two face crossings on each of three axes.
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            if (MathF.Abs(di) < 1e-12f) continue;
            float t1 = (h[i] - p0[i]) / di, t2 = (-h[i] - p0[i]) / di;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
            if (t2 > 0f && t2 < 1f) ts[n++] = t2;
        }
        // Insertion sort, since the pieces below must be neighbouring intervals in rising order.
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }
        float bestT = 0f, best = BoxDistSq(p0, h);
        float end = BoxDistSq(p1, h);
        if (end < best) { best = end; bestT = 1f; }
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = ts[k], t1 = ts[k + 1];
            if (t1 <= t0) continue;
            // Within a piece the set of faces the segment is outside of doesn't change, so testing
            // the midpoint settles it for the whole piece.
            float tm = (t0 + t1) * 0.5f;
            float qa = 0f, qb = 0f;
            for (int i = 0; i < 3; i++)
            {
                float x = p0[i] + tm * d[i];
                if (x > h[i]) { qa += d[i] * d[i]; qb += 2f * d[i] * (p0[i] - h[i]); }
                else if (x < -h[i]) { qa += d[i] * d[i]; qb += 2f * d[i] * (p0[i] + h[i]); }
            }
            // Also skips a piece running parallel to the faces it is outside of. The distance is
            // constant there, so a neighbouring piece or an end point already yields it.
            if (qa <= 0f) continue; // inside the box on this piece: an end point is already 0
            // The minimum of the quadratic, held inside the piece where its coefficients apply.
            // From (3, 0, 0) to (0, 3, 0) with h = 1, the middle piece has qa = 18 and qb = -18,
            // so t = 0.5, the point nearest the box's edge.
            float t = Math.Clamp(-qb / (2f * qa), t0, t1);
            float v = BoxDistSq(p0 + d * t, h);
            if (v < best) { best = v; bestT = t; }
        }
        return bestT;
    }

    private static float BoxDistSq(Vector3 p, Vector3 h)
    {
        var e = Vector3.Max(Vector3.Abs(p) - h, Vector3.Zero);
        return e.LengthSquared();
    }

    /// <summary>Least push that takes segment p0-p1 out of box [-h, h]: the separating axes of a box and a segment.</summary>
    private static float SegmentInBoxDepth(Vector3 p0, Vector3 p1, Vector3 h, out Vector3 normal)
    {
        var d = p1 - p0;
        float best = float.PositiveInfinity;
        normal = Vector3.UnitY;
        for (int i = 0; i < 6; i++)
        {
            Vector3 l;
            if (i < 3) l = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
            else
            {
                l = Vector3.Cross(d, i == 3 ? Vector3.UnitX : i == 4 ? Vector3.UnitY : Vector3.UnitZ);
                float ll = l.LengthSquared();
                // A cross product vanishes when the segment runs along that box axis or is a
                // single point; for a sphere only the three face directions remain.
                if (ll < 1e-10f) continue;
                l /= MathF.Sqrt(ll);
            }
            float s0 = Vector3.Dot(p0, l), s1 = Vector3.Dot(p1, l);
            float lo = MathF.Min(s0, s1), hi = MathF.Max(s0, s1);
            float r = h.X * MathF.Abs(l.X) + h.Y * MathF.Abs(l.Y) + h.Z * MathF.Abs(l.Z);
            // up is the push along +l that lifts the segment's lowest point over the top side,
            // down the push along -l that brings its highest point under the bottom.
            float up = r - lo, down = hi + r;
            if (up < best) { best = up; normal = l; }
            if (down < best) { best = down; normal = -l; }
        }
        return MathF.Max(0f, best);
    }

    // ---------- rays (direction unit length; an origin inside a shape does not hit it) ----------

    public static bool Raycast(in ShapeData s, Vector3 o, Vector3 u, out float t, out Vector3 normal)
    {
        if (s.kind == ShapeKind.Box) return RayBox(s, o, u, out t, out normal);
        // RayCapsule divides by the core length, so a core with practically no length has to go to
        // the sphere test.
        if ((s.b - s.a).LengthSquared() < 1e-12f) return RaySphere(s.a, s.radius, o, u, out t, out normal);
        return RayCapsule(s, o, u, out t, out normal);
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 u, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        var m = o - c;
        float b = Vector3.Dot(m, u);
        float cc = Vector3.Dot(m, m) - r * r;
        // The first test rejects an origin inside or on the sphere, the second a ray heading away
        // from its centre.
        if (cc <= 0f || b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The nearer root of t² + 2bt + cc = 0, which has no leading factor because u is unit
        // length. From (0, 0, -3) along +Z at a unit sphere around zero: b = -3, cc = 8, t = 3 - 1
        // = 2.
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        normal = MathX.SafeNormalize(o + u * t - c);
        return true;
    }

    private static bool RayCapsule(in ShapeData s, Vector3 o, Vector3 u, out float t, out Vector3 normal)
    {
        // Starts at infinity so the first surface hit always wins the comparisons below; on a miss
        // t stays infinite and must not be used.
        t = float.PositiveInfinity; normal = default;
        var w = s.b - s.a;
        float len = w.Length();
        var axis = w / len;
        var m = o - s.a;
        float md = Vector3.Dot(m, axis);
        var onAxis = s.a + axis * Math.Clamp(md, 0f, len);
        float r = s.radius;
        // Tests the origin against the whole capsule first. An origin inside the cylinder but
        // outside both cap spheres would otherwise report a hit on a cap from within.
        if ((o - onAxis).LengthSquared() <= r * r) return false;

        bool hit = false;
        float ud = Vector3.Dot(u, axis);
        // Removing the part along the axis turns the side into a circle test in the plane across
        // it. A ray parallel to the axis has qa near 0 and can only hit the caps.
        var mp = m - axis * md;
        var up = u - axis * ud;
        float qa = Vector3.Dot(up, up);
        if (qa > 1e-12f)
        {
            float qb = 2f * Vector3.Dot(mp, up);
            float qc = Vector3.Dot(mp, mp) - r * r;
            float disc = qb * qb - 4f * qa * qc;
            if (disc >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                float along = md + tc * ud;
                // The quadratic describes an endless cylinder, so a hit counts only between the
                // two core ends.
                if (tc >= 0f && along >= 0f && along <= len)
                {
                    t = tc; hit = true;
                    normal = MathX.SafeNormalize(mp + up * tc);
                }
            }
        }
        // The caps are tested as full spheres. Their inner halves lie inside the cylinder, so a
        // ray from outside meets the true surface first and the smallest t is right.
        if (RaySphere(s.a, r, o, u, out float ta, out var na) && ta < t) { t = ta; normal = na; hit = true; }
        if (RaySphere(s.b, r, o, u, out float tb, out var nb) && tb < t) { t = tb; normal = nb; hit = true; }
        return hit;
    }

    private static bool RayBox(in ShapeData s, Vector3 o, Vector3 u, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        var inv = Quaternion.Conjugate(s.rotation);
        var lo = Vector3.Transform(o - s.center, inv);
        var lu = Vector3.Transform(u, inv);
        var h = s.half;
        // Must come before the slab loop, which would otherwise see an inside origin as a box
        // entered at a negative distance.
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1;
        float sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], ui = lu[i], hi = h[i];
            if (MathF.Abs(ui) < 1e-12f)
            {
                // A ray parallel to this pair of faces can never get between them if it starts
                // outside.
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / ui, t2 = (hi - oi) / ui;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The box is entered where the last pair of faces is crossed, and the normal faces
            // against the ray. With half size 1, from x = -3 along +X, t1 = 2 and t2 = 4, so the
            // hit is at 2 with normal -X.
            if (t1 > enter) { enter = t1; axis = i; sign = ui > 0f ? -1f : 1f; }
            if (t2 < exit) exit = t2;
            if (enter > exit) return false;
        }
        // A negative entry distance means the box lies behind the origin.
        if (axis < 0 || enter < 0f) return false;
        t = enter;
        var nl = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        normal = Vector3.Transform(nl * sign, s.rotation);
        return true;
    }
}

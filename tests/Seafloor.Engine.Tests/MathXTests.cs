/*
 * Pins down the rotation, easing and truncation rules of MathX. Rotations are mostly judged by
 * effect: a quaternion is applied to a vector and checked with Near, or two quaternions are
 * compared by the angle between them with SameRotation. Looks and Turns feed the theories with
 * ordinary directions and with parallel or opposite ones, where a cross product yields no axis.
 * The SmoothDamp tests carry a velocity from call to call, so their steps build on one another.
 */
using System.Numerics;
using Seafloor.Engine.Maths;

namespace Seafloor.Engine.Tests;

public class MathXTests
{
    /// <summary>
    /// The tolerance bounds the straight-line distance, not the error per component. A NaN in
    /// either vector fails the check, because a comparison with NaN is false.
    /// </summary>
    internal static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The tolerance is in degrees of turn, so the quaternions' components need not match.
    /// </summary>
    internal static void SameRotation(Quaternion expected, Quaternion actual, float tolDegrees = 0.05f)
    {
        Assert.True(MathX.Angle(expected, actual) <= tolDegrees, $"expected {expected}, got {actual} ({MathX.Angle(expected, actual)}°)");
    }

    public static TheoryData<Vector3, Vector3> Looks => new()
    {
        { new(0, 0, 1), new(0, 1, 0) },
        { new(1, 0, 0), new(0, 1, 0) },
        { new(-3, 2, -1), new(0, 1, 0) },
        { new(0, 0, -1), new(0, 1, 0) },
        { new(0.3f, 0.1f, 0.9f), new(1, 1, 0) },
        { new(0, 5, 0), new(0, 1, 0) }, // forward along up
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void LookRotation_sends_forward_along_f_and_keeps_up_on_the_up_side(Vector3 f, Vector3 up)
    {
        var q = MathX.LookRotation(f, up);
        Near(Vector3.Normalize(f), Vector3.Transform(MathX.Forward, q));
        var newUp = Vector3.Transform(MathX.Up, q);
        Assert.True(Vector3.Dot(newUp, Vector3.Normalize(f)) < 1e-4f, "up stays perpendicular to forward");
        // When f is parallel to up, as in the (0, 5, 0) row, the cross product is zero and up has
        // no side to lean to, so this check is skipped.
        if (Vector3.Cross(f, up).LengthSquared() > 1e-6f) Assert.True(Vector3.Dot(newUp, up) > 0f, "up leans to the given up");
    }

    [Fact]
    public void Left_handed_axes_turning_right_means_positive_yaw()
    {
        // looking along +X is a quarter turn to the right about +Y
        SameRotation(MathX.Euler(0, 90, 0), MathX.LookRotation(MathX.Right, MathX.Up));
        Near(MathX.Right, Vector3.Transform(MathX.Forward, MathX.Euler(0, 90, 0)));
        // Positive pitch tips the nose down: a quarter turn about X sends forward to -Y.
        Near(new Vector3(0, -1, 0), Vector3.Transform(MathX.Forward, MathX.Euler(90, 0, 0)));
    }

    [Fact]
    public void LookRotation_of_zero_is_identity_not_NaN()
    {
        // Normalising a zero vector divides 0 by 0, so the zero direction needs an answer of its
        // own. The comparison is exact.
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero, MathX.Up));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(45, 270, 5)]
    [InlineData(300, 135, 200)]
    [InlineData(89, 10, 0)]
    [InlineData(90, 40, 0)] // gimbal: yaw carries everything
    public void Euler_and_ToEuler_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        // The rebuilt rotation is compared, not the angles, since different triples can describe
        // the same rotation. At a pitch of 90, for instance, yaw and roll turn about the same axis
        // and cannot be told apart.
        SameRotation(q, MathX.Euler(e), 0.1f);
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 360f);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // In a quaternion product the right-hand factor acts first, so this reads from right to
        // left: 10 about Z, 20 about X, then 30 about Y.
        var composed = MathX.Euler(0, 30, 0) * MathX.Euler(20, 0, 0) * MathX.Euler(0, 0, 10);
        SameRotation(composed, MathX.Euler(20, 30, 10));
    }

    public static TheoryData<Vector3, Vector3> Turns => new()
    {
        { new(0, 1, 0), new(1, 0, 0) },
        { new(1, 2, 3), new(-2, 0.5f, 1) },
        { new(0, 0, 1), new(0, 0, 1) },
        { new(0, 0, 1), new(0, 0, -4) }, // opposite
        { new(1, 0, 0), new(-1, 0, 0) }, // opposite along the fallback axis
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void FromToRotation_turns_one_direction_into_the_other(Vector3 from, Vector3 to)
    {
        var q = MathX.FromToRotation(from, to);
        // Both sides are normalised because a rotation keeps length: (0, 0, 1) can be turned
        // towards (0, 0, -4) but not stretched to it.
        Near(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q));
        // shortest way: the angle turned is the angle between them
        Assert.Equal(MathX.Angle(from, to), MathX.Angle(Quaternion.Identity, q), 0.05f);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2.9f, 2)]
    [InlineData(-2.9f, -2)]
    [InlineData(0.999f, 0)]
    [InlineData(-0.999f, 0)]
    [InlineData(16777216f, 16777216)]
    [InlineData(2147483520f, 2147483520)] // the largest float below 2^31
    [InlineData(2147483648f, int.MaxValue)]
    [InlineData(1e20f, int.MaxValue)]
    [InlineData(-2147483648f, int.MinValue)]
    [InlineData(-1e20f, int.MinValue)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    [InlineData(float.NaN, 0)]
    public void ToInt_truncates_toward_zero_and_saturates(float value, int expected)
    {
        Assert.Equal(expected, MathX.ToInt(value));
        // Widening a float to double is exact, so the double overload must give the same result on
        // the same rows.
        Assert.Equal(expected, MathX.ToInt((double)value));
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f)]
    [InlineData(5f, -2f, 0.1f)]
    [InlineData(0f, 1f, 2f)]
    public void SmoothDamp_reaches_the_target_without_overshoot(float start, float target, float smoothTime)
    {
        float x = start, v = 0f;
        // Multiplying by the direction of travel lets one pair of checks serve rising and falling
        // rows, such as 5 down to -2.
        float sign = MathF.Sign(target - start);
        // 1200 steps of 1/60 s make 20 s, ten times the longest smooth time of 2 s, so the value
        // has time to settle.
        for (int i = 0; i < 60 * 20; i++)
        {
            float before = x;
            x = MathX.SmoothDamp(x, target, ref v, smoothTime, 1f / 60f);
            Assert.True((target - x) * sign >= -1e-5f, $"overshot at step {i}: {x}");
            Assert.True((x - before) * sign >= -1e-6f, $"moved back at step {i}");
        }
        Assert.Equal(target, x, 3);

        var p = new Vector3(start, 0, 0);
        var pv = Vector3.Zero;
        var goal = new Vector3(target, target, 0);
        for (int i = 0; i < 60 * 20; i++) p = MathX.SmoothDamp(p, goal, ref pv, smoothTime, 1f / 60f);
        Near(goal, p, 1e-3f);
    }

    [Fact]
    public void SmoothDamp_honours_a_speed_limit_when_asked()
    {
        float x = 0f, v = 0f;
        // Ten steps of 0.1 s at 5 units/s allow at most 5 units of travel, far short of the target
        // at 100.
        for (int i = 0; i < 10; i++) x = MathX.SmoothDamp(x, 100f, ref v, 0.1f, 0.1f, maxSpeed: 5f);
        Assert.InRange(x, 0f, 5f + 1e-3f);
    }

    [Fact]
    public void MoveTowards_and_Clamp01_stop_at_their_limits()
    {
        // A step longer than the gap lands on the target instead of passing it; the next line
        // takes a step shorter than the gap and moves by just that step.
        Assert.Equal(3f, MathX.MoveTowards(0f, 3f, 10f));
        Assert.Equal(-1f, MathX.MoveTowards(0f, -3f, 1f));
        Near(new Vector3(0, 0, 3), MathX.MoveTowards(Vector3.Zero, new Vector3(0, 0, 3), 10f));
        Near(new Vector3(0, 0, 1), MathX.MoveTowards(Vector3.Zero, new Vector3(0, 0, 3), 1f));
        Assert.Equal(0f, MathX.Clamp01(-2f));
        Assert.Equal(1f, MathX.Clamp01(2f));
        Assert.Equal(0.25f, MathX.Clamp01(0.25f));
    }
}

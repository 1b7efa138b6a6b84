/*
 * Checks Transform's world poses, version numbers and composed matrix against slower reference
 * calculations. The random walk moves and reparents a small tree and compares its reads with poses
 * worked out from local values alone, so a stale cached pose shows up. The collider test looks for
 * the same staleness through physics, with different reads between two moves of a parent. The
 * matrix tests hold Transform.Compose to the exact bits of three multiplied matrices.
 */
using System.Numerics;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Tests.Physics;

namespace Seafloor.Engine.Tests;

/// <summary>A move above skips the trees it already marked and nobody read since: what any reader sees must be what a
/// full walk would have given.</summary>
public class TransformMarkTests
{
    // the world pose from the local ones alone, with nothing cached
    private static (Vector3 p, Quaternion r) Fresh(Transform t)
    {
        if (t.parent == null) return (t.localPosition, t.localRotation);
        var (pp, pr) = Fresh(t.parent);
        var ps = Scale(t.parent);
        // The parent's scale stretches the offset, then its rotation turns it and its position
        // shifts it. Under an unrotated parent at (5,0,0) with scale 2, a local (1,0,0) lands at
        // (7,0,0).
        return (Vector3.Transform(t.localPosition * ps, pr) + pp, Quaternion.Normalize(pr * t.localRotation));
    }

    private static Vector3 Scale(Transform t) => t.parent == null ? t.localScale : Scale(t.parent) * t.localScale;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_read_after_any_mix_of_moves_reparenting_and_reads_sees_the_true_pose_and_a_new_version_when_it_moved(int seed)
    {
        // The fixed seed replays the same steps, so the step number in a failure message can be
        // reached again.
        var rng = new Random(seed);
        var nodes = new List<Transform>();
        for (int i = 0; i < 9; i++)
        {
            var t = new SceneObject("n" + i).transform;
            // a small tree: 0 is the root, each other node hangs under an earlier one
            if (i > 0) t.SetParent(nodes[rng.Next(i)], false);
            t.localPosition = new Vector3(i, 1, -i);
            nodes.Add(t);
        }
        var seenVersion = new int[nodes.Count];
        var seenPose = new (Vector3 p, Quaternion r)[nodes.Count];
        // This first read of each node also gives the later moves something cached to invalidate.
        for (int i = 0; i < nodes.Count; i++) { seenVersion[i] = nodes[i].version; seenPose[i] = (nodes[i].position, nodes[i].rotation); }

        for (int step = 0; step < 3000; step++)
        {
            int i = rng.Next(nodes.Count);
            var t = nodes[i];
            switch (rng.Next(6))
            {
                // The upper bound is exclusive, so x and y shift by -3 to 3. Both can be 0, a set
                // that changes nothing.
                case 0: t.localPosition += new Vector3(rng.Next(-3, 4), rng.Next(-3, 4), 0); break;
                case 1: t.localRotation = MathX.Euler(0, rng.Next(360), rng.Next(90)) * t.localRotation; break;
                case 2:
                {
                    // under any node that is not in its own tree, or to the root of everything
                    var to = nodes[rng.Next(nodes.Count)];
                    // to may be t itself or a node below it. Parenting there would close a loop,
                    // which SetParent refuses with an exception. The random flag chooses between
                    // keeping the world pose and the local one.
                    if (!to.IsChildOf(t)) t.SetParent(to, rng.Next(2) == 0);
                    break;
                }
                // Draws 3, 4 and 5 end up here, so about half the steps read and the rest try a
                // change.
                default:
                {
                    // Taken before the pose is read, so it is what a reader sees who asks for the
                    // version alone.
                    int v = t.version;
                    var now = Fresh(t);
                    // The dot is taken as absolute because q and -q are the same rotation. The
                    // margins ignore rounding noise, and the check runs one way: a new version
                    // without a move is allowed.
                    bool moved = Vector3.Distance(now.p, seenPose[i].p) > 1e-3f || MathF.Abs(Quaternion.Dot(now.r, seenPose[i].r)) < 1f - 1e-5f;
                    if (moved) Assert.NotEqual(seenVersion[i], v);
                    // only ask the pose every other read, so reads of the version alone also happen between moves
                    if (rng.Next(2) == 0)
                    {
                        // The margin grows with distance from the origin, as float error does: at
                        // length 99 it is 0.01 * 100 = 1.
                        Assert.True(Vector3.Distance(now.p, t.position) < 1e-2f * (1f + now.p.Length()), $"step {step}: {now.p} against {t.position}");
                        Assert.True(MathF.Abs(Quaternion.Dot(now.r, t.rotation)) > 1f - 1e-4f);
                    }
                    seenVersion[i] = v;
                    seenPose[i] = now;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// What happens between two moves of the parent, and so whether the child has been read since
    /// the first one.
    /// </summary>
    public enum Between { Nothing, ReadChildVersion, ReadChildPosition, PhysicsStep }

    [Theory]
    [InlineData(Between.Nothing)]
    [InlineData(Between.ReadChildVersion)]
    [InlineData(Between.ReadChildPosition)]
    [InlineData(Between.PhysicsStep)]
    public void A_collider_under_a_parent_moved_again_and_again_is_found_where_it_is_now(Between between)
    {
        using var h = PhysicsScene.Make(out _);
        var rig = h.Scene.Create("Rig");
        var arm = h.Scene.Create("Arm", rig.transform);
        arm.transform.localPosition = new Vector3(0, 0, 1);
        var ball = h.Scene.Create("Ball", arm.transform);
        ball.transform.localPosition = new Vector3(0, 0, 1);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        // The collider lives through a frame at its first place, so the loop tests moving a known
        // collider and not adding one.
        h.RunFrames(1);

        for (int x = 1; x <= 4; x++)
        {
            rig.transform.position = new Vector3(x * 3f, 0, 0);
            switch (between)
            {
                case Between.ReadChildVersion: _ = ball.transform.version; break;
                case Between.ReadChildPosition: _ = ball.transform.position; break;
                case Between.PhysicsStep: h.RunFrames(1); break;
            }
            // If this move were wrongly skipped as already marked, the ball would be found at z 2
            // instead of 12.
            rig.transform.position = new Vector3(x * 3f, 0, 10f);
            h.RunFrames(1);
            // The ball's centre is at z 10 + 1 + 1 = 12 and height 0. A ray from height 10 meets
            // the top of its 0.5 radius after 9.5.
            Assert.True(h.Host.Physics.Raycast(new Vector3(x * 3f, 10f, 12f), -Vector3.UnitY, 100f, ~0, out var hit), $"x {x}");
            Assert.Equal("Ball", hit.collider.name);
            Assert.Equal(9.5f, hit.distance, 1e-3f);
        }
    }
}

public class TransformMatrixTests
{
    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the leftmost factor acts first:
    /// scale, rotate, then move.
    /// </summary>
    private static Matrix4x4 ThreeProducts(Vector3 s, Quaternion q, Vector3 t) =>
        Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(t);

    private static void SameBits(Matrix4x4 expected, Matrix4x4 actual)
    {
        // Bits are compared because == would accept -0f for 0f and reject a NaN against itself.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(BitConverter.SingleToInt32Bits(expected[r, c]) == BitConverter.SingleToInt32Bits(actual[r, c]),
                    $"[{r},{c}]: {expected[r, c]} against {actual[r, c]}");
    }

    [Theory]
    // zeros of both signs in scale, rotation and place, where the products' sums decide the sign
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(-0f, 2f, -1f, 0f, 0f, 0f, 1f, -0f, -0f, -0f)]
    [InlineData(1f, -1f, 0f, 0f, 0.70710677f, 0f, 0.70710677f, -0f, 3f, -2f)]
    [InlineData(-2f, 0.5f, -0f, 0f, 0f, 1f, 0f, 5f, -0f, 7f)]
    [InlineData(1e-30f, 1e30f, -3f, 1f, 0f, 0f, 0f, -1e-30f, 0f, 1e30f)]
    public void The_matrix_is_bit_for_bit_the_three_products(float sx, float sy, float sz, float qx, float qy, float qz, float qw, float tx, float ty, float tz)
    {
        var s = new Vector3(sx, sy, sz);
        var q = new Quaternion(qx, qy, qz, qw);
        var t = new Vector3(tx, ty, tz);
        SameBits(ThreeProducts(s, q, t), Transform.Compose(s, q, t));
    }

    [Fact]
    public void Random_poses_give_the_same_bits_as_the_three_products()
    {
        var rng = new Random(5);
        // Three draws in eight give 0, -0 or 1, and the others fall between -10 and 10. Evenly
        // spread numbers would hardly ever hit a signed zero.
        float F() => rng.Next(8) switch { 0 => 0f, 1 => -0f, 2 => 1f, _ => (float)(rng.NextDouble() * 20 - 10) };
        for (int i = 0; i < 20000; i++)
        {
            // Four zero draws would normalise to NaN; the added 0.01 gives that case a length.
            var q = Quaternion.Normalize(new Quaternion(F(), F(), F(), F() + 0.01f));
            var s = new Vector3(F(), F(), F());
            var t = new Vector3(F(), F(), F());
            SameBits(ThreeProducts(s, q, t), Transform.Compose(s, q, t));
        }
    }
}

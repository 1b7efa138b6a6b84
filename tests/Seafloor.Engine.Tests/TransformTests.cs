/*
 * Checks how transforms combine position, rotation and scale through a hierarchy, and how
 * parenting changes both the poses and the order of children. Many tests start from Chain, three
 * nested objects with different poses, and compare world values with ones worked out through the
 * parents. Near and SameRotation come from MathXTests and allow for rounding. The last test uses a
 * scene, where parenting also decides which objects are roots and which are active.
 */
using System.Numerics;
using Seafloor.Engine.Maths;
using static Seafloor.Engine.Tests.MathXTests;

namespace Seafloor.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Each object is attached with false, then given its local values, so these numbers are
    /// relative to the parent. The scales are uniform and multiply to 2 * 0.5 * 3 = 3 for the
    /// child.
    /// </summary>
    private static (SceneObject grand, SceneObject parent, SceneObject child) Chain()
    {
        var grand = new SceneObject("grand");
        grand.transform.localPosition = new Vector3(10, 0, -5);
        grand.transform.localRotation = MathX.Euler(0, 90, 0);
        grand.transform.localScale = new Vector3(2, 2, 2);
        var parent = new SceneObject("parent");
        parent.transform.SetParent(grand.transform, false);
        parent.transform.localPosition = new Vector3(1, 2, 3);
        parent.transform.localRotation = MathX.Euler(30, 0, 10);
        parent.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 4);
        child.transform.localRotation = MathX.Euler(0, 45, 0);
        child.transform.localScale = new Vector3(3, 3, 3);
        return (grand, parent, child);
    }

    [Fact]
    public void World_pose_composes_the_parents()
    {
        var (grand, parent, child) = Chain();
        var expected = grand.transform.TransformPoint(parent.transform.localPosition);
        Near(expected, parent.transform.position);
        Near(parent.transform.TransformPoint(new Vector3(0, 0, 4)), child.transform.position);
        // The outermost rotation stands on the left; quaternion products depend on order, so
        // swapping the factors would give another pose.
        SameRotation(MathX.Euler(0, 90, 0) * MathX.Euler(30, 0, 10) * MathX.Euler(0, 45, 0), child.transform.rotation);
        Near(new Vector3(3, 3, 3), child.transform.lossyScale);
        // grand turns +Z to +X and doubles: local (1,2,3) lands at (10 + 6, 4, -5 - 2)
        Near(new Vector3(16, 4, -7), parent.transform.position);
    }

    [Fact]
    public void Setting_world_values_round_trips_through_the_parents()
    {
        var (_, _, child) = Chain();
        var t = child.transform;
        var wp = new Vector3(-4, 7, 2);
        var wr = MathX.Euler(12, 200, -30);
        // Position is set first and checked after the rotation, so a rotation setter that moved
        // the object would be caught.
        t.position = wp;
        t.rotation = wr;
        Near(wp, t.position);
        SameRotation(wr, t.rotation);

        t.SetPositionAndRotation(new Vector3(1, 1, 1), Quaternion.Identity);
        Near(new Vector3(1, 1, 1), t.position);
        SameRotation(Quaternion.Identity, t.rotation);
    }

    [Fact]
    public void Points_and_directions_round_trip()
    {
        var (_, _, child) = Chain();
        var t = child.transform;
        var p = new Vector3(0.3f, -2f, 5f);
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
        Near(p, t.TransformPoint(t.InverseTransformPoint(p)), 1e-3f);
        var d = Vector3.Normalize(new Vector3(1, 2, -1));
        Near(d, t.InverseTransformDirection(t.TransformDirection(d)));
        // The child has a world scale of 3 while its forward has length 1, so the two agree only
        // if TransformDirection leaves scale out.
        Near(t.forward, t.TransformDirection(MathX.Forward));
        Near(new Vector3(0, 0, 0), t.InverseTransformPoint(t.position));
    }

    [Fact]
    public void InverseTransformPoint_undoes_position_rotation_and_scale()
    {
        var o = new SceneObject();
        o.transform.localPosition = new Vector3(5, 0, 0);
        o.transform.localRotation = MathX.Euler(0, 90, 0);
        o.transform.localScale = new Vector3(2, 2, 2);
        // 4 along the object's forward (world +X), at scale 2, is local z = 2
        Near(new Vector3(0, 0, 2), o.transform.InverseTransformPoint(new Vector3(9, 0, 0)));
    }

    [Fact]
    public void A_zero_scale_does_not_produce_NaN()
    {
        var o = new SceneObject();
        // Undoing a scale means dividing by it, and X is 0 here, so that axis needs care to keep
        // NaN out of the result.
        o.transform.localScale = new Vector3(0, 1, 1);
        var p = o.transform.InverseTransformPoint(new Vector3(3, 3, 3));
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_one(bool keepWorldPose)
    {
        var (grand, _, child) = Chain();
        var other = new SceneObject("other");
        other.transform.localPosition = new Vector3(-3, 1, 0);
        other.transform.localRotation = MathX.Euler(0, -60, 20);
        other.transform.localScale = new Vector3(4, 4, 4);
        var t = child.transform;
        // World and local values are both captured before the move, because SetParent keeps one
        // set and lets the other change.
        var (wp, wr, ws) = (t.position, t.rotation, t.lossyScale);
        var (lp, lr, ls) = (t.localPosition, t.localRotation, t.localScale);

        t.SetParent(other.transform, keepWorldPose);

        Assert.Same(other.transform, t.parent);
        Assert.Equal(1, other.transform.childCount);
        Assert.Same(t, other.transform.GetChild(0));
        if (keepWorldPose)
        {
            Near(wp, t.position, 1e-3f);
            SameRotation(wr, t.rotation);
            Near(ws, t.lossyScale, 1e-3f);
        }
        else
        {
            Near(lp, t.localPosition);
            SameRotation(lr, t.localRotation);
            Near(ls, t.localScale);
            // With the local pose kept, the world position is whatever the new parent makes of the
            // old local one.
            Near(other.transform.TransformPoint(lp), t.position, 1e-3f);
        }

        t.SetParent(null, true);
        Assert.Null(t.parent);
        Assert.Equal(0, other.transform.childCount);
        // Checked in one case only: in the other, the first move had already changed the world
        // position, so wp no longer applies.
        if (keepWorldPose) Near(wp, t.position, 1e-3f);
        _ = grand;
    }

    [Fact]
    public void Moving_a_parent_moves_the_children()
    {
        var (grand, _, child) = Chain();
        var before = child.transform.position;
        // The grandparent has no parent, so its shift is in world space and reaches the child
        // unscaled: 10 up, not 20.
        grand.transform.position += new Vector3(0, 10, 0);
        Near(before + new Vector3(0, 10, 0), child.transform.position);
    }

    /// <summary>
    /// The first, middle and last of nine children, so closing the gap is tested at both ends and
    /// inside.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    public void A_child_leaving_keeps_the_others_in_order_and_a_missing_index_is_refused(int leaving)
    {
        var parent = new SceneObject("parent").transform;
        var kids = Enumerable.Range(0, 9).Select(i => new SceneObject("k" + i).transform).ToList();
        foreach (var k in kids) k.SetParent(parent, false);

        kids[leaving].SetParent(null, false);
        // The list mirrors the expected children: eight remain in their old order.
        kids.RemoveAt(leaving);
        Assert.Equal(kids, Enumerable.Range(0, parent.childCount).Select(parent.GetChild));
        // The last child's index must drop from 8 to 7 when an earlier one leaves.
        Assert.Equal(kids.Count - 1, kids[^1].GetSiblingIndex());
        // Index 8 was valid while there were nine children and must now be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(kids.Count));
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(-1));
    }

    [Fact]
    public void A_transform_cannot_be_parented_under_its_own_descendant()
    {
        var (grand, parent, child) = Chain();
        // Accepting this would make a loop of parents. The checks below show that the refusal left
        // the existing links as they were.
        Assert.Throws<InvalidOperationException>(() => grand.transform.SetParent(child.transform));
        Assert.Same(grand.transform, parent.transform.parent);
        Assert.Null(grand.transform.parent);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var (_, _, child) = Chain();
        var target = new Vector3(3, -2, 8);
        child.transform.LookAt(target, MathX.Up);
        // The target is a world point, so the expected direction starts from the child's world
        // position, even though its parents are rotated and scaled.
        Near(Vector3.Normalize(target - child.transform.position), child.transform.forward);
    }

    [Fact]
    public void Reparenting_in_a_scene_keeps_scene_order_and_activity()
    {
        using var h = TestHost.Make();
        var a = h.Scene.Create("a");
        var b = h.Scene.Create("b");
        var c = h.Scene.Create("c");
        b.SetActive(false);
        c.transform.SetParent(b.transform);
        // c itself was not switched off; it is inactive through its parent b, which is why
        // detaching it below makes it active again.
        Assert.False(c.ActiveInHierarchy);
        Assert.Equal(["a", "b"], h.Scene.RootObjects.Select(o => o.name));
        Assert.Equal(["a", "b", "c"], h.Scene.AllObjects.Select(o => o.name));
        c.transform.SetParent(null);
        Assert.True(c.ActiveInHierarchy);
        // Once detached, c is a root again and takes its place after b.
        Assert.Equal(["a", "b", "c"], h.Scene.RootObjects.Select(o => o.name));
        _ = a;
    }
}

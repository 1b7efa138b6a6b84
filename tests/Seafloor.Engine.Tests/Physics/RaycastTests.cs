/*
 * Checks ray casts and sphere overlaps against distances worked out by hand. Row places a sphere,
 * a box and a capsule on the +Z axis, so a ray from the origin meets them in order of depth, and
 * the tests vary depths, length limits, layers and trigger flags. A moved collider needs
 * SyncTransforms before the overlap query is asked again. Invalid rays and a NaN radius must
 * report nothing instead of throwing.
 */
using System.Numerics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Physics;

namespace Seafloor.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>A sphere (r 1), a box (2 x 2 x 2) and an X-lying capsule (r 0.5, length 3) on the +Z axis at the given depths.</summary>
    private static HeadlessHost Row(float sphereZ, float boxZ, float capsuleZ)
    {
        var h = PhysicsScene.Make(out _);
        h.Sphere("Sphere", new Vector3(0, 0, sphereZ), 1f);
        h.Box("Box", new Vector3(0, 0, boxZ), new Vector3(2f));
        // The depths are those of the centres, so the near surfaces lie 1 unit closer for the
        // sphere and the box and 0.5 closer for the capsule.
        h.Capsule("Capsule", new Vector3(0, 0, capsuleZ), 0.5f, 3f, direction: 0);
        return h;
    }

    [Theory]
    [InlineData(10f, 20f, 30f, "Sphere", 9f)]
    [InlineData(30f, 10f, 20f, "Box", 9f)]
    [InlineData(20f, 30f, 10f, "Capsule", 9.5f)]
    public void A_ray_hits_the_nearest_shape_with_point_normal_and_distance(float sphereZ, float boxZ, float capsuleZ, string nearest, float distance)
    {
        using var h = Row(sphereZ, boxZ, capsuleZ);

        // The direction has length 2, yet distances are expected in world units: 9 to the near
        // surface, not 4.5.
        Assert.True(h.Host.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2f), 100f, ~0, out var hit));

        Assert.Equal(nearest, hit.collider.name);
        Assert.Equal(distance, hit.distance, 1e-4f);
        AssertNear(new Vector3(0, 0, distance), hit.point);
        AssertNear(-Vector3.UnitZ, hit.normal);
    }

    [Theory]
    [InlineData(8.9f, null)]
    [InlineData(9.1f, "Sphere")]
    [InlineData(float.PositiveInfinity, "Sphere")]
    public void The_maximum_length_is_respected(float maxDistance, string? expected)
    {
        // The sphere's surface is at 10 - 1 = 9, so the limits 8.9 and 9.1 fall just short of it
        // and just past it.
        using var h = Row(10f, 20f, 30f);
        bool hit = h.Host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, ~0, out var info);
        Assert.Equal(expected, hit ? info.collider.name : null);
    }

    [Fact]
    public void The_layer_mask_and_trigger_flag_choose_what_is_hit()
    {
        using var h = Row(10f, 20f, 30f);
        h.Scene.Find("Sphere")!.layer = 8;
        // The trigger is nearer than the other shapes, so the Box and Sphere results below also
        // show that triggers are passed over unless hitTriggers is set.
        h.Sphere("Volume", new Vector3(0, 0, 5f), 1f, trigger: true);
        var physics = h.Host.Physics;

        // This mask admits layers other than 8, which takes the sphere out and leaves the box as
        // the nearest solid shape.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, ~(1 << 8), out var hit));
        Assert.Equal("Box", hit.collider.name);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 8, out hit));
        Assert.Equal("Sphere", hit.collider.name);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 9, out _));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, ~0, out hit, hitTriggers: true));
        Assert.Equal("Volume", hit.collider.name);
    }

    [Fact]
    public void Capsule_ends_rotated_boxes_and_rays_from_inside()
    {
        using var h = Row(10f, 20f, 30f);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f);
        h.Box("Turned", new Vector3(10f, 0, 0), new Vector3(2f), rot: rot);
        var physics = h.Host.Physics;

        // along the capsule's axis onto its rounded end at x = 1.5
        Assert.True(physics.Raycast(new Vector3(5f, 0, 30f), -Vector3.UnitX, 100f, ~0, out var hit));
        Assert.Equal("Capsule", hit.collider.name);
        // The length of 3 includes the rounded ends, so the tip is at 1.5 and the ray travels 5 -
        // 1.5 = 3.5.
        Assert.Equal(3.5f, hit.distance, 1e-4f);
        AssertNear(Vector3.UnitX, hit.normal);

        // onto the turned box's face: the plane through the face, solved along the ray
        var n = Vector3.Transform(-Vector3.UnitX, rot);
        // Points p on the face satisfy (p - centre) · n = 1, half the box's size. For a ray along
        // X this gives (1 - 8.660) / -0.866, about 8.845.
        float expected = (1f - Vector3.Dot(-new Vector3(10f, 0, 0), n)) / Vector3.Dot(Vector3.UnitX, n);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, ~0, out hit));
        Assert.Equal("Turned", hit.collider.name);
        Assert.Equal(expected, hit.distance, 1e-4f);
        AssertNear(n, hit.normal);

        // a ray starting inside the sphere passes out of it and meets the box
        Assert.True(physics.Raycast(new Vector3(0, 0, 10f), Vector3.UnitZ, 100f, ~0, out hit));
        Assert.Equal("Box", hit.collider.name);
        // The ray starts at the sphere's centre at z = 10, and the box's near face is at 20 - 1 =
        // 19.
        Assert.Equal(9f, hit.distance, 1e-4f);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        using var h = Row(30f, 10f, 20f);
        // The list starts with a leftover entry to show that the call replaces the contents
        // instead of adding to them.
        var hits = new List<RaycastHit> { default };

        // Surfaces lie at 9 for the box, 19.5 for the capsule and 29 for the sphere, so a limit of
        // 28.5 leaves out the last.
        int n = h.Host.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 28.5f, ~0, hits);

        Assert.Equal(2, n);
        Assert.Equal(["Box", "Capsule"], hits.Select(x => x.collider.name));
        Assert.Equal([9f, 19.5f], hits.Select(x => x.distance));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 100f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, -5f)]
    [InlineData(float.NaN, 0f, 1f, 100f)]
    public void Degenerate_rays_hit_nothing(float dx, float ox, float dz, float maxDistance)
    {
        using var h = Row(10f, 20f, 30f);
        // NaN in dx serves as a marker: that row tests a NaN origin with a valid direction. The
        // other rows cover a zero direction, a zero length and a negative length.
        var origin = float.IsNaN(dx) ? new Vector3(float.NaN, 0, 0) : new Vector3(ox, 0, 0);
        var dir = float.IsNaN(dx) ? Vector3.UnitZ : new Vector3(dx, 0, dz);
        Assert.False(h.Host.Physics.Raycast(origin, dir, maxDistance, ~0, out _));
        Assert.Equal(0, h.Host.Physics.RaycastAll(origin, dir, maxDistance, ~0, new List<RaycastHit>()));
    }

    [Fact]
    public void OverlapSphere_finds_touching_shapes_and_follows_moved_colliders()
    {
        using var h = Row(10f, 20f, 30f);
        var found = new List<Collider>();
        var physics = h.Host.Physics;

        // The sphere's surface at 11 and the box's face at 19 are both 4 units from z = 15, so a
        // radius of 4.01 just reaches them, while the capsule is far out of reach.
        Assert.Equal(2, physics.OverlapSphere(new Vector3(0, 0, 15f), 4.01f, ~0, found));
        Assert.Equal(["Sphere", "Box"], found.Select(c => c.name));

        h.Scene.Find("Box")!.transform.position = new Vector3(50, 0, 0);
        // The move is made on the transform, and syncing brings the collider along before the next
        // query.
        physics.SyncTransforms();
        Assert.Equal(1, physics.OverlapSphere(new Vector3(0, 0, 15f), 4.01f, ~0, found));
        // The same list still holds the last result here, and a NaN radius must count nothing.
        Assert.Equal(0, physics.OverlapSphere(new Vector3(0, 0, 15f), float.NaN, ~0, found));
    }

    /// <summary>
    /// NaN fails this check too, since a comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

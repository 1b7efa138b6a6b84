/*
 * Runs whole physics scenes headlessly and checks how a Rigidbody falls, rests, walks, is blocked
 * and takes forces. Scenes come from PhysicsScene, which steps physics once per 0.02 s frame, so
 * frame counts convert directly into seconds. Diver builds the planet and a capsule body for the
 * walking tests, where RadialPull supplies gravity and SurfaceWalker the movement. ContactLog
 * components write to a shared log, which shows that a lasting contact is reported once. The later
 * tests use a plain ball without gravity unless they switch it on.
 */
using System.Numerics;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Physics;

namespace Seafloor.Engine.Tests.Physics;

public sealed class BodyTests
{
    private const float PlanetRadius = 40f;

    /// <summary>The planet and a diver-like body: capsule 0.5 x 1.8 with its feet at the object's origin.</summary>
    private static Rigidbody Diver(HeadlessHost h, Vector3 feet, bool walk)
    {
        // The Rigidbody goes on before RadialPull and SurfaceWalker because their OnCreate looks
        // it up on the same object.
        var planet = h.Sphere("Planet", Vector3.Zero, PlanetRadius);
        planet.sceneObject.AddComponent<ContactLog>();
        var o = h.Scene.Create("Diver");
        o.transform.position = feet;
        var rb = o.AddComponent<Rigidbody>();
        // RadialPull provides the pull towards the planet and sets the rotation itself, so engine
        // gravity and free spin are switched off.
        rb.useGravity = false;
        rb.freezeRotation = true;
        var cap = o.AddComponent<CapsuleCollider>();
        cap.radius = 0.5f;
        cap.height = 1.8f;
        // Half the height of 1.8 puts the capsule's lower end at the origin, so the length of
        // rb.position is the distance of the feet from the planet's centre.
        cap.center = new Vector3(0, 0.9f, 0);
        o.AddComponent<RadialPull>();
        o.AddComponent<ContactLog>();
        // The walker starts disabled so that a test can let the body settle before it moves.
        if (walk) o.AddComponent<SurfaceWalker>().enabled = false;
        return rb;
    }

    [Fact]
    public void A_body_under_radial_gravity_comes_to_rest_on_the_planet()
    {
        using var h = PhysicsScene.Make(out var log);
        var rb = Diver(h, new Vector3(0, 42f, 0), walk: false);

        h.RunSeconds(3f);

        Assert.Equal(PlanetRadius, rb.position.Length(), 0.01f);
        Assert.True(rb.velocity.Length() < 0.25f, $"velocity {rb.velocity}");
        // one contact for the landing, on both sides, none for resting on
        Assert.Equal(["Diver: contact Planet", "Planet: contact Diver"], log);
        var contact = rb.GetComponent<ContactLog>()!.lastContact;
        Assert.Same(rb.GetComponent<CapsuleCollider>(), contact.collider);
        // The normal points from the planet towards the diver, which is +Y for a body standing at
        // the pole.
        Assert.True(Vector3.Dot(contact.normal, Vector3.UnitY) > 0.99f, $"normal {contact.normal}");
    }

    [Fact]
    public void A_body_walks_over_the_planet_with_MovePosition_without_sinking_or_bouncing()
    {
        using var h = PhysicsScene.Make(out var log);
        var rb = Diver(h, new Vector3(0, PlanetRadius, 0), walk: true);
        h.RunSeconds(1f);
        rb.GetComponent<SurfaceWalker>()!.enabled = true;

        // The lowest and highest radius over the walk are kept because the final position alone
        // would hide a brief dip or hop.
        float lo = float.MaxValue, hi = 0f;
        // 500 frames of 0.02 s are 10 s.
        for (int i = 0; i < 500; i++)
        {
            h.Frame();
            float r = rb.position.Length();
            lo = MathF.Min(lo, r);
            hi = MathF.Max(hi, r);
        }

        Assert.InRange(lo, PlanetRadius - 0.01f, PlanetRadius + 0.01f);
        Assert.InRange(hi, PlanetRadius - 0.01f, PlanetRadius + 0.01f);
        // 10 s at 5 units/s along the surface is 1.25 rad of arc from the pole
        float arc = MathF.Acos(Math.Clamp(rb.position.Y / rb.position.Length(), -1f, 1f)) * PlanetRadius;
        // 1.25 rad on a radius of 40 is 50 units. The walk ends before a quarter turn (1.57 rad),
        // where the +Z heading would be parallel to the normal and leave no direction along the
        // surface.
        Assert.InRange(arc, 48f, 50.5f);
        Assert.True(Vector3.Dot(rb.transform.up, Vector3.Normalize(rb.position)) > 0.999f, "stays upright");
        // A second entry would mean that the body had left the ground and landed again.
        Assert.Equal(1, log.Count("Diver: contact Planet"));
    }

    [Fact]
    public void A_solid_box_blocks_the_walking_body()
    {
        using var h = PhysicsScene.Make(out var log);
        var rb = Diver(h, new Vector3(0, PlanetRadius, 0), walk: true);
        // a wall across the way, sunk into the planet (two statics never meet)
        h.Box("Wall", new Vector3(0, PlanetRadius, 5f), new Vector3(6f, 4f, 1f)).sceneObject.AddComponent<ContactLog>();
        h.RunSeconds(0.5f);
        rb.GetComponent<SurfaceWalker>()!.enabled = true;

        h.RunSeconds(4f);

        // the face is at z = 4.5; the capsule's radius and lean keep the feet a little further back
        Assert.InRange(rb.position.Z, 3.7f, 4.02f);
        Assert.Equal(PlanetRadius, rb.position.Length(), 0.02f);
        Assert.Equal(1, log.Count("Diver: contact Wall"));
        Assert.Equal(1, log.Count("Wall: contact Diver"));
        // The wall is met after the planet, so the last contact is the wall's, and its normal
        // points back at the walker along -Z.
        var n = rb.GetComponent<ContactLog>()!.lastContact.normal;
        Assert.True(n.Z < -0.95f, $"wall normal {n}");
    }

    public enum Shape { Sphere, Box, Capsule }

    [Theory]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Capsule)]
    public void A_falling_sphere_lands_on_each_static_shape_and_loses_its_speed_into_it(Shape shape)
    {
        using var h = PhysicsScene.Make(out _);
        // Builds the ground and takes the height of its top from the collider: 2 for the sphere, 4
        // / 2 = 2 for the box, and 1 for the capsule, which lies along X.
        float top = shape switch
        {
            Shape.Sphere => h.Sphere("Ground", Vector3.Zero, 2f).radius,
            Shape.Box => h.Box("Ground", Vector3.Zero, new Vector3(4f)).size.Y / 2f,
            _ => h.Capsule("Ground", Vector3.Zero, 1f, 6f, direction: 0).radius,
        };
        var rb = h.Body("Ball", new Vector3(0, top + 3f, 0), Vector3.Zero);
        // Body creates its object with engine gravity off, so a falling test has to switch it on.
        rb.useGravity = true;

        h.RunSeconds(2f);

        // The ball's default radius is 0.5, so its centre rests that far above the top.
        Assert.Equal(top + 0.5f, rb.position.Y, 0.01f);
        Assert.True(MathF.Abs(rb.velocity.Y) < 0.25f, $"velocity {rb.velocity}");
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]          // 4 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.08f)]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void AddForce_changes_the_velocity_at_the_next_step_by_mode(ForceMode mode, float expected)
    {
        using var h = PhysicsScene.Make(out _);
        var rb = h.Body("Ball", Vector3.Zero, Vector3.Zero);
        // A mass other than 1 separates the modes: Impulse gives 4 / 2 = 2 and VelocityChange 4,
        // while Acceleration gives 4 * 0.02 = 0.08 whatever the mass.
        rb.mass = 2f;
        rb.AddForce(new Vector3(4f, 0, 0), mode);
        h.Frame();
        Assert.Equal(expected, rb.velocity.X, 1e-5f);
        h.Frame();
        Assert.Equal(expected, rb.velocity.X, 1e-5f); // forces do not carry over
    }

    [Fact]
    public void Bad_input_is_ignored_and_loses_nothing()
    {
        using var h = PhysicsScene.Make(out _);
        var rb = h.Body("Ball", Vector3.One, Vector3.Zero);
        rb.mass = 0f;
        rb.AddForce(new Vector3(float.NaN, 0, 0));
        rb.MovePosition(new Vector3(float.PositiveInfinity, 0, 0));
        // A default quaternion has four zero components and is no rotation, so the body must keep
        // the identity.
        rb.MoveRotation(default);
        h.Frame();
        Assert.Equal(Vector3.One, rb.position);
        Assert.Equal(Quaternion.Identity, rb.rotation);
        // The capsule's direction is an axis index from 0 to 2, and setting 3 throws at once.
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Capsule("C", Vector3.Zero, 1f, 2f).direction = 3);
    }

    [Fact]
    public void A_kinematic_body_follows_MovePosition_and_is_not_pushed()
    {
        using var h = PhysicsScene.Make(out _);
        h.Sphere("Rock", Vector3.Zero, 2f);
        var rb = h.Body("Platform", new Vector3(0, 5, 0), Vector3.Zero);
        rb.isKinematic = true;
        // The target lies inside the rock of radius 2, so a body open to being pushed would be
        // forced out during the three frames.
        rb.MovePosition(new Vector3(0, 1, 0));
        rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        h.RunFrames(3);
        Assert.Equal(new Vector3(0, 1, 0), rb.position);
        // W is the cosine of half the angle, so doubling its arc cosine gives back the 1 rad turn.
        Assert.Equal(1f, 2f * MathF.Acos(rb.rotation.W), 1e-4f);
    }

    [Fact]
    public void Constraints_freeze_position_axes()
    {
        using var h = PhysicsScene.Make(out _);
        var rb = h.Body("Ball", Vector3.Zero, new Vector3(1, 1, 1));
        rb.constraints = RigidbodyConstraints.FreezePositionY;
        h.RunFrames(10);
        Assert.Equal(0f, rb.position.Y);
        // Ten frames of 0.02 s at 1 unit/s give 0.2 on the free axis, while Y stays at exactly 0.
        Assert.Equal(0.2f, rb.position.X, 1e-4f);
    }
}

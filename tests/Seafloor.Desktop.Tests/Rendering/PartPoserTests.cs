using System.Numerics;
using Seafloor.Desktop.Rendering;
using Xunit;

namespace Seafloor.Desktop.Tests.Rendering;

/// <summary>Moving parts of the sites: a wheel turns only while its machine runs, a gate's doors swing open and stay.</summary>
public class PartPoserTests
{
    private static Vector3 Moved(string role, string? clip, float nt, float time, Vector3 p)
    {
        Assert.True(PartPoser.Pose(role, clip, nt, time, out var m));
        return Vector3.Transform(p, m);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("turn", true)]
    public void A_wheel_turns_about_its_axle_only_while_its_clip_plays(string? clip, bool turns)
    {
        var rim = new Vector3(0, 0.5f, 0);
        var at = Moved("wheel", clip, 0.3f, 1.1f, rim);
        Assert.Equal(turns, Vector3.Distance(at, rim) > 0.1f);
        // about X: the axle stays put and the rim keeps its distance from it
        Assert.Equal(0f, at.X, 4);
        Assert.Equal(0.5f, new Vector2(at.Y, at.Z).Length(), 4);
    }

    [Theory]
    [InlineData("doorL", null, 0f, 0f)]
    [InlineData("doorL", "open", 0f, 0f)]
    [InlineData("doorL", "open", 1f, PartPoser.DoorOpenAngle)]
    [InlineData("doorR", "open", 1f, PartPoser.DoorOpenAngle)]
    // a clip that does not open (a stray "turn") leaves the doors shut
    [InlineData("doorR", "turn", 1f, 0f)]
    public void A_door_leaf_is_shut_until_it_opens_then_held_open(string role, string? clip, float nt, float angle)
    {
        // the leaf reaches along +X from its hinge (the right one is turned half round first, so it reaches along -X)
        var tip = role == "doorL" ? Vector3.UnitX : -Vector3.UnitX;
        var at = Moved(role, clip, nt, 5f, tip);
        Assert.Equal(MathF.Cos(angle), Vector3.Dot(at, tip), 3);
        // both leaves swing to the same side, +Z
        if (angle > 0) Assert.True(at.Z > 0.9f, $"{role} swung to {at}");
    }

    [Theory]
    [InlineData("turn")]
    [InlineData("open")]
    public void Machines_and_doors_do_not_float_or_rock(string clip) =>
        Assert.Equal(Matrix4x4.Identity, PartPoser.Root(clip, 0.4f, 3f));
}

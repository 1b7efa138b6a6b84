/*
 * Checks how LevelBounds turns six border markers into a box that clamps positions, converts
 * between world space and drawing coordinates from 0 to 1, and draws random floor positions.
 * Bounds places the markers with known limits, and each test asks the resulting component for
 * positions. The centre of the limiters is tested apart from the borders, since it depends on the
 * limiters list alone.
 */
using System.Numerics;
using Seafloor.Game.Toolkit;

namespace Seafloor.Game.Tests.Toolkit;

public class LevelBoundsTests : IDisposable
{
    private readonly ToolkitFixture f = new();

    public void Dispose() => f.Dispose();

    // L -4, R 6, D 1, U 11, B -10, F 30
    private LevelBounds Bounds(float down = 1f, float up = 11f)
    {
        var b = f.Add<LevelBounds>("Bounds");
        // Only one axis of a marker counts: X for left and right, Y for down and up, Z for back
        // and forward. The other two hold values that don't match the limits, so a border read
        // from the wrong axis gives a visibly wrong result.
        b.allLimits.leftBorder = f.Obj("Left", new Vector3(-4, 99, 99)).transform;
        b.allLimits.rightBorder = f.Obj("Right", new Vector3(6, -99, -99)).transform;
        b.allLimits.downBorder = f.Obj("Down", new Vector3(50, down, 50)).transform;
        b.allLimits.upBorder = f.Obj("Up", new Vector3(-50, up, -50)).transform;
        b.allLimits.backBorder = f.Obj("Back", new Vector3(7, 7, -10)).transform;
        b.allLimits.forwardBorder = f.Obj("Forward", new Vector3(7, 7, 30)).transform;
        return b;
    }

    /// <summary>
    /// Axes are clamped independently, as the last case shows with all three outside. A position
    /// exactly on the borders is kept.
    /// </summary>
    [Theory]
    [InlineData(9, 5, 0, 6, 5, 0)]
    [InlineData(-9, 5, 0, -4, 5, 0)]
    [InlineData(0, -3, 0, 0, 1, 0)]
    [InlineData(0, 12, 0, 0, 11, 0)]
    [InlineData(0, 5, -11, 0, 5, -10)]
    [InlineData(0, 5, 31, 0, 5, 30)]
    [InlineData(6, 11, 30, 6, 11, 30)]
    [InlineData(100, -100, 100, 6, 1, 30)]
    public void Clamps_each_axis_to_its_borders(float x, float y, float z, float ex, float ey, float ez)
    {
        Assert.Equal(new Vector3(ex, ey, ez), Bounds().GivePosition(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Drawing X runs along world Z and drawing Y along world Y, so (0.5, 0.25) gives Z = -10 + 0.5
    /// × 40 = 10 and Y = 1 + 0.25 × 10 = 3.5. World X is the middle of left and right, (-4 + 6) / 2
    /// = 1. Values outside 0 to 1 are extrapolated, not clamped: 2 gives Z = 70.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, -10)]
    [InlineData(1, 1, 1, 11, 30)]
    [InlineData(0.5f, 0.25f, 1, 3.5f, 10)]
    [InlineData(2, -1, 1, -9, 70)]
    public void Maps_drawing_coordinates_to_the_world_and_back(float dx, float dy, float midX, float wy, float wz)
    {
        var b = Bounds();
        var world = b.GiveWorldPos(new Vector2(dx, dy));
        Assert.Equal(new Vector3(midX, wy, wz), world);
        var probe = f.Obj("Probe", world);
        var back = b.provideLocalCoordinates(probe.transform);
        Assert.Equal(0f, back.X);
        Assert.Equal(dy, back.Y, 5);
        Assert.Equal(dx, back.Z, 5);
    }

    [Fact]
    public void Coinciding_borders_map_to_zero_instead_of_dividing_by_zero()
    {
        var b = Bounds(down: 4f, up: 4f);
        var probe = f.Obj("Probe", new Vector3(0, 9, 30));
        var local = b.provideLocalCoordinates(probe.transform);
        // Only the axis without extent falls back to zero. Z still maps normally: (30 + 10) / 40 =
        // 1.
        Assert.Equal(new Vector3(0, 0, 1), local);
        Assert.Equal(4f, b.GiveWorldPos(new Vector2(0.5f, 0.7f)).Y);
    }

    [Fact]
    public void Random_positions_lie_on_the_floor_inside_the_box()
    {
        var b = Bounds();
        for (int i = 0; i < 200; i++)
        {
            var p = b.GetRandomPos();
            Assert.InRange(p.X, -4f, 6f);
            // The floor is the plane Y = 0, not the down border, which is at 1 here.
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.Z, -10f, 30f);
        }
    }

    [Fact]
    public void Centre_of_the_limiters()
    {
        var b = Bounds();
        Assert.Equal(Vector3.Zero, b.GetCenterPos());
        b.limiters.Add(f.Obj("A", new Vector3(2, 3, 4)).transform);
        Assert.Equal(new Vector3(2, 3, 4), b.GetCenterPos());
        b.limiters.Add(f.Obj("B", new Vector3(-2, 9, 0)).transform);
        b.limiters.Add(f.Obj("C", new Vector3(0, 1, 10)).transform);
        // This is the middle of the bounding box, not the mean: Y spans 1 to 9 and gives 5, while
        // the mean would be 13/3.
        Assert.Equal(new Vector3(0, 5, 5), b.GetCenterPos());
    }
}

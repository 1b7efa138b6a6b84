/*
 * Checks the brain's conversions between world points and screen points, in both directions and
 * against a separate calculation. Setup makes a host with a given screen size and one shot, and
 * runs a frame so that the brain takes over the shot's pose and lens. The caller owns the returned
 * host and disposes it. FromScratch repeats the projection with nothing kept between calls, and
 * Bits lets the two results be compared without any tolerance.
 */
using System.Numerics;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Maths;

namespace Seafloor.Engine.Tests.Cameras;

public sealed class ProjectionTests
{
    private static (HeadlessHost h, CameraBrain brain) Setup(int w, int hgt, float fov, Vector3 at, Quaternion rot)
    {
        var h = new HeadlessHost();
        // Set before the frame runs, so the first picture already has this size. The single shot
        // is a cut, so one frame is enough to reach its pose.
        h.Host.ScreenWidth = w;
        h.Host.ScreenHeight = hgt;
        var o = h.Scene.Create("Main Camera");
        o.tag = "MainCamera";
        var brain = o.AddComponent<CameraBrain>();
        var shot = h.Scene.Create("shot");
        shot.transform.SetPositionAndRotation(at, rot);
        shot.AddComponent<VirtualCamera>().fieldOfView = fov;
        h.RunFrames(1);
        return (h, brain);
    }

    /// <summary>
    /// The sizes cover wide, tall and single-pixel screens, and the turned, rolled camera brings in
    /// all three axes.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 60f)]
    [InlineData(800, 600, 90f)]
    [InlineData(720, 1280, 60f)]
    [InlineData(3840, 1080, 40f)]
    [InlineData(1, 1, 60f)]
    public void Screen_rays_and_projection_agree(int w, int hgt, float fov)
    {
        var (h, brain) = Setup(w, hgt, fov, new Vector3(3, 12, -9), MathX.Euler(35, 20, 5));
        using var _ = h;
        var points = new[] { new Vector2(0, 0), new Vector2(w, hgt), new Vector2(w * 0.5f, hgt * 0.5f), new Vector2(w * 0.1f, hgt * 0.8f) };
        foreach (var p in points)
        {
            var ray = brain.ScreenPointToRay(p);
            // The distance along a ray must not matter: near or far, the point has to come back to
            // the same pixel within 0.02.
            foreach (float dist in new[] { 0.5f, 7f, 150f })
            {
                var world = ray.GetPoint(dist);
                var back = brain.WorldToScreenPoint(world);
                Assert.True(MathF.Abs(back.X - p.X) < 0.02f && MathF.Abs(back.Y - p.Y) < 0.02f, $"{p} -> {back} at {dist}");
                Assert.True(back.Z > 0f);
            }
        }
        // and the other way: a world point lies on the ray through its own screen point
        var target = new Vector3(4, 2, 10);
        var s = brain.WorldToScreenPoint(target);
        var r = brain.ScreenPointToRay(new Vector2(s.X, s.Y));
        // The dot product is the distance along the ray to the point nearest the target, which
        // holds only while the ray's direction has length 1.
        var closest = r.GetPoint(Vector3.Dot(target - r.origin, r.direction));
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
    }

    [Fact]
    public void Looking_along_z_shows_plus_x_on_the_right_and_plus_y_up()
    {
        var (h, brain) = Setup(1280, 720, 60f, Vector3.Zero, Quaternion.Identity);
        using var _ = h;
        var right = brain.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = brain.WorldToScreenPoint(new Vector3(0, 1, 5));
        var behind = brain.WorldToScreenPoint(new Vector3(0, 0, -5));
        // The centre is (640, 360) and screen Y grows downwards. One unit aside at depth 5 moves
        // the point by about 125 pixels, so right.X is near 765 and up.Y near 235.
        Assert.True(right.X > 640f && MathF.Abs(right.Y - 360f) < 1e-3f);
        Assert.True(up.Y < 360f && MathF.Abs(up.X - 640f) < 1e-3f);
        // Z carries the depth along the view axis, which is why a point behind the camera comes
        // out negative.
        Assert.Equal(5f, right.Z, 4);
        Assert.True(behind.Z < 0f);
        // the top edge of the picture is half the vertical field of view above the axis
        var top = brain.ScreenPointToRay(new Vector2(640, 0));
        Assert.Equal(30f, MathX.Angle(top.direction, MathX.Forward), 2);
        Assert.True(brain.ScreenPointToRay(new Vector2(1280, 360)).direction.X > 0f);
    }

    // the brain keeps its lens and turned-back rotation between calls: whatever moved, a projection must be the one
    // worked out from scratch, to the bit
    [Theory]
    [InlineData("turn")]
    [InlineData("field of view")]
    [InlineData("screen size")]
    [InlineData("everything")]
    public void Projections_stay_exact_while_the_camera_the_lens_or_the_screen_change(string what)
    {
        var (h, brain) = Setup(1280, 720, 60f, new Vector3(3, 12, -9), MathX.Euler(35, 20, 5));
        using var _ = h;
        var shot = h.Scene.Find("shot")!;
        var cam = shot.GetComponent<VirtualCamera>()!;
        // The third point starts 11 units behind the camera on Z, so negative depth is compared
        // too.
        var points = new[] { new Vector3(4, 2, 10), new Vector3(-30, 0.5f, 80), new Vector3(3, 12, -20) };
        for (int frame = 0; frame < 40; frame++)
        {
            // some frames change nothing, so kept values are reused as well as replaced
            bool change = frame % 3 != 0;
            if (change && (what is "turn" or "everything")) shot.transform.rotation = MathX.Euler(35 + frame, 20 - frame * 2f, 5);
            // The last change, at frame 38, gives 170.6 degrees, which is still inside the 1 to
            // 179 limit.
            if (change && (what is "field of view" or "everything")) cam.fieldOfView = 30f + frame * 3.7f;
            if (change && (what is "screen size" or "everything")) { h.Host.ScreenWidth = 640 + frame * 13; h.Host.ScreenHeight = 360 + frame * 7; }
            h.Frame();
            // The second round repeats the same points with nothing changed in between, so it also
            // checks values kept from the first.
            for (int twice = 0; twice < 2; twice++)
                foreach (var world in points)
                    Assert.Equal(Bits(FromScratch(h, brain, world)), Bits(brain.WorldToScreenPoint(world)));
        }
    }

    /// <summary>
    /// Results are compared bit by bit, so the order of the float operations matters: an equal
    /// formula arranged differently could round another way and fail the test.
    /// </summary>
    private static Vector3 FromScratch(HeadlessHost h, CameraBrain brain, Vector3 world)
    {
        float w = MathF.Max(1, h.Host.ScreenWidth), hgt = MathF.Max(1, h.Host.ScreenHeight);
        float cx = w * 0.5f, cy = hgt * 0.5f;
        // The distance in pixels at which half the picture's height fills half the field of view.
        // For 720 pixels and 60 degrees that is 360 / tan(30°), about 623.5.
        float f = cy / MathF.Tan(MathX.Clamp(brain.fieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        var local = Vector3.Transform(world - brain.transform.position, Quaternion.Inverse(brain.transform.rotation));
        float z = local.Z;
        // Keeps the division finite for a point level with the camera. The sign is kept so that
        // the point stays on its own side, and the depth returned is the unchanged z.
        float div = MathF.Abs(z) < 1e-6f ? MathF.CopySign(1e-6f, z) : z;
        return new Vector3(cx + local.X / div * f, cy - local.Y / div * f, z);
    }

    /// <summary>
    /// Comparing raw bits is stricter than comparing floats: 0 and -0 count as different, and no
    /// rounding difference gets through.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}

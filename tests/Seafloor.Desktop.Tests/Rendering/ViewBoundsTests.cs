/*
 * Checks ViewBounds.OutOfSight against a second, slower judgement of what is visible. Looking
 * turns an eye and a target into a rotation, and the tests build the bounds from it. The random
 * test then samples points in each ball left out and asks Seen, which uses raylib's projection and
 * SegmentHits, whether one shows. The remaining tests compare single balls with known answers. The
 * planet is centred on the origin throughout, which SegmentHits and the camera's up direction both
 * rely on.
 */
using System.Numerics;
using Raylib_cs;
using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Maths;

namespace Seafloor.Desktop.Tests.Rendering;

/// <summary>What the renderer leaves out: a ball called out of sight must have no point on the screen, checked through
/// raylib's own projection and a ray to the planet; and what plainly cannot be seen is left out.</summary>
public class ViewBoundsTests
{
    private const float Planet = 40f, Fov = 60f;
    private const int W = 1280, H = 720;

    private static Quaternion Looking(Vector3 eye, Vector3 at) => MathX.LookRotation(at - eye, Vector3.Normalize(eye));

    // a point is seen when it is in front of the camera, inside the screen, and the line to it misses the planet
    private static bool Seen(Vector3 eye, Quaternion rot, Vector3 p, float occluder)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        // This comes before the projection because a point behind the camera can project to
        // coordinates inside the screen.
        if (Vector3.Dot(p - eye, fwd) < 0.1f) return false;
        var s = Raylib.GetWorldToScreenEx(RenderMath.ToRaylib(p), RenderMath.Camera(eye, rot, Fov), W, H);
        if (s.X < 0 || s.X > W || s.Y < 0 || s.Y > H) return false;
        return occluder <= 0f || !SegmentHits(eye, p, occluder);
    }

    private static bool SegmentHits(Vector3 a, Vector3 b, float radius)
    {
        var d = b - a;
        // The point of the segment nearest the origin lies where a + d·t is square to d; the clamp
        // keeps it between the ends. From (0, 62, -14) to (0, -40.5, 0), t is about 0.61 and the
        // line passes about 5.5 from the centre, well inside 40. The ends must differ, which
        // Seen's distance check ensures.
        float t = Math.Clamp(-Vector3.Dot(a, d) / d.LengthSquared(), 0f, 1f);
        return (a + d * t).Length() < radius;
    }

    public static TheoryData<string, Vector3, Vector3> Cameras => new()
    {
        { "high, looking down", new Vector3(0, 62, -14), Vector3.Zero },
        { "low, over the sand", new Vector3(3, 44, -8), new Vector3(0, 40, 6) },
        { "close, tilted", new Vector3(20, 38, 12), new Vector3(14, 36, 20) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_ball_left_out_has_no_point_on_the_screen_and_many_are_left_out(string view, Vector3 eye, Vector3 at)
    {
        var rot = Looking(eye, at);
        var bounds = new ViewBounds(eye, rot, Fov, W / (float)H, 0f, Vector3.Zero, Planet);
        // A fixed seed gives the same balls on each run, so a failure can be repeated.
        var random = new Random(7);
        int left = 0;
        for (int i = 0; i < 3000; i++)
        {
            // balls over and around the planet, small and large
            var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            var centre = dir * (Planet + random.NextSingle() * 8f - 1f);
            // The product of two random numbers favours small balls: reach runs from 0.2 to 10.2
            // and averages about 2.7.
            float reach = 0.2f + random.NextSingle() * random.NextSingle() * 10f;
            // The check goes one way: a ball kept though nothing of it shows costs drawing time
            // but no picture, so it is not a failure here.
            if (!bounds.OutOfSight(centre, reach)) continue;
            left++;
            for (int k = 0; k < 400; k++)
            {
                var onto = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
                // The square root pushes points outwards, where a ball is likeliest to show: three
                // quarters lie beyond half the reach.
                var p = centre + onto * reach * MathF.Sqrt(random.NextSingle());
                Assert.False(Seen(eye, rot, p, Planet), $"{view}: a point of the ball at {centre} (reach {reach}) shows at {p}");
            }
        }
        // Bounds that left nothing out would pass the loop above untested.
        Assert.True(left > 600, $"{view}: only {left} of 3000 balls left out");
    }

    /// <summary>
    /// For the two side cases the view is about 25.2 wide to each side at the ball's depth. A
    /// centre at 26.5 is outside, but its reach of 2 crosses the edge; one at 60 is far clear.
    /// </summary>
    [Theory]
    [InlineData("behind the planet", 0f, -40.5f, 0f, 1f, true)]
    [InlineData("beside the view", 60f, 40f, 0f, 2f, true)]
    [InlineData("across the view's side", 26.5f, 40f, 0f, 2f, false)]
    [InlineData("on the sand in the middle of the view", 0f, 39f, -8.8f, 0.3f, false)]
    [InlineData("round the camera", 0f, 62f, -14f, 1f, false)]
    public void Plain_cases_from_high_above(string what, float x, float y, float z, float reach, bool outOfSight)
    {
        var eye = new Vector3(0, 62, -14);
        var rot = Looking(eye, Vector3.Zero);
        var bounds = new ViewBounds(eye, rot, Fov, W / (float)H, 0.5f, Vector3.Zero, Planet);
        Assert.True(bounds.OutOfSight(new Vector3(x, y, z), reach) == outOfSight, what);
    }

    [Fact]
    public void Without_a_floor_drawn_nothing_is_hidden_behind_the_planet()
    {
        var eye = new Vector3(0, 62, -14);
        var rot = Looking(eye, Vector3.Zero);
        // The closing 0 is the planet's radius for hiding; with 40 there, the same ball is out of
        // sight in the plain cases.
        var bounds = new ViewBounds(eye, rot, Fov, W / (float)H, 0.5f, Vector3.Zero, 0f);
        Assert.False(bounds.OutOfSight(new Vector3(0, -40.5f, 0), 1f));
    }
}

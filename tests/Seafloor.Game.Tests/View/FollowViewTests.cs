using System.Numerics;
using Seafloor.Engine.Cameras;
using Seafloor.Game.Core;
using static Seafloor.Game.Tests.World.WorldTestKit;

namespace Seafloor.Game.Tests.View;

/// <summary>The follow view keeps the diver in the middle third, is still soon after he stops and keeps its distance at work.</summary>
public class FollowViewTests
{
    private static bool InMiddleThird(GameFixture f, CameraBrain brain, Vector3 p)
    {
        var s = brain.WorldToScreenPoint(p);
        float w = f.Host.ScreenWidth, h = f.Host.ScreenHeight;
        return s.Z > 0 && s.X > w / 3 && s.X < 2 * w / 3 && s.Y > h / 3 && s.Y < 2 * h / 3;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.7f, -0.7f)]
    public void Walking_keeps_the_diver_in_the_middle_third_and_the_view_is_still_a_quarter_second_after_he_stops(float x, float y)
    {
        using var f = GameFixture.GameScene();
        var brain = f.Scene.FindWithTag(CameraBrain.MainCameraTag)!.GetComponent<CameraBrain>()!;
        var diver = Diver(f);
        var stick = UiManager.Instance!.dragController!;
        // the first task's shot has just handed back: its blend ends first
        f.headless.RunSeconds(1f);
        Assert.True(InMiddleThird(f, brain, diver.transform.position), "the diver stands off the middle at the start");
        stick.directionTouch = Vector2.Normalize(new Vector2(x, y));
        for (int i = 0; i < 90; i++)
        {
            f.headless.Frame();
            Assert.True(InMiddleThird(f, brain, diver.transform.position), $"frame {i}: the diver left the middle third at {brain.WorldToScreenPoint(diver.transform.position)} of {f.Host.ScreenWidth}x{f.Host.ScreenHeight}, active {brain.ActiveCamera?.name}");
        }
        stick.directionTouch = Vector2.Zero;
        // the diver himself slows for a moment; from when he is still, the view has a quarter of a second
        Assert.True(f.headless.RunUntil(() => diver.moveAmount.Length() < 0.01f, 2f));
        f.headless.RunSeconds(0.25f);
        var pos = brain.position;
        var rot = brain.rotation;
        f.headless.Frame();
        Assert.True(Vector3.Distance(pos, brain.position) < 0.01f, $"the view still moves {Vector3.Distance(pos, brain.position):0.000} a frame");
        Assert.True(MathF.Abs(Quaternion.Dot(rot, brain.rotation)) > 0.99999f, "the view still turns");
        Assert.True(InMiddleThird(f, brain, diver.transform.position));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0.7f, 0.7f)]
    public void Steering_one_way_keeps_the_screen_s_up_so_the_diver_goes_on_moving_the_same_way_on_screen(float x, float y)
    {
        using var f = GameFixture.GameScene();
        var brain = f.Scene.FindWithTag(CameraBrain.MainCameraTag)!.GetComponent<CameraBrain>()!;
        var diver = Diver(f);
        var stick = UiManager.Instance!.dragController!;
        // open sand, where nothing the diver bumps into turns his way
        Teleport(f, 32f, 230f);
        f.headless.RunSeconds(1f);
        stick.directionTouch = Vector2.Normalize(new Vector2(x, y));
        // the stick's way on screen: right is +x, forward is up (screen y grows downwards)
        var want = Vector2.Normalize(new Vector2(x, -y));
        f.headless.RunSeconds(0.5f);
        for (int i = 0; i < 12; i++)
        {
            var before = diver.transform.position;
            f.headless.RunSeconds(0.25f);
            // the walk's way in the world, seen in the view as it is now
            var now = diver.transform.position;
            var a = brain.WorldToScreenPoint(now);
            var b = brain.WorldToScreenPoint(now + (now - before) * 4f);
            var seen = new Vector2(b.X - a.X, b.Y - a.Y);
            if (seen.LengthSquared() < 1f) continue;
            Assert.True(Vector2.Dot(Vector2.Normalize(seen), want) > 0.9f, $"step {i}: the diver moves {seen} on screen, not along {want}, shown by {brain.ActiveCamera?.name} blending {brain.IsBlending}, target {diver.target?.name}");
        }
    }

    [Fact]
    public void Standing_at_a_boat_keeps_about_the_follow_views_distance()
    {
        using var f = GameFixture.GameScene();
        var brain = f.Scene.FindWithTag(CameraBrain.MainCameraTag)!.GetComponent<CameraBrain>()!;
        var diver = Diver(f);
        f.headless.RunSeconds(0.5f);
        float follow = Vector3.Distance(brain.position, diver.transform.position);
        var boat = f.Scene.Find("BoatA1")!.transform;
        Teleport(f, Vector3.Lerp(Vector3.Normalize(boat.position), Vector3.Normalize(diver.transform.position), 0.15f) * 40.05f);
        f.headless.RunSeconds(2f);
        Assert.NotNull(diver.target);
        Assert.True(diver.targetCam is { Priority: 10 });
        float atWork = Vector3.Distance(brain.position, boat.position);
        Assert.InRange(atWork / follow, 0.75f, 1.3f);
    }
}

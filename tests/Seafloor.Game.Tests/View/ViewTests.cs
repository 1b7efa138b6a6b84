/*
 * Runs the view scripts on a headless host and checks what the player would see: the zoom, rocks
 * that fade when they block the diver, labels that turn to the camera, the machine's upgrade panel
 * and bars pinned over things in the world. Most tests open a SiteScene and drive it by simulated
 * seconds, frames and taps; two build a small scene through GameFixture.Build so that they choose
 * the starting values themselves. The usual order is to set state, run the host, then read the
 * components. Tests that go through UiManager call Play and wait first, because the home screen
 * lies in front of the play canvas.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Sites;
using Seafloor.Game.Tests.Sites;
using Seafloor.Game.View;

namespace Seafloor.Game.Tests.View;

public class ZoomTests
{
    /// <summary>
    /// Returns the simulated seconds until startZoom drops, and fails after 5. Call it straight
    /// after ButtonToggleZoom: with no zoom running the condition holds at once and the result is
    /// about zero, which the lower bounds of the callers reject.
    /// </summary>
    private static float RunZoom(SiteScene s, ZoomInOut z)
    {
        float t0 = s.f.Host.Time.time;
        Assert.True(s.f.headless.RunUntil(() => !z.startZoom, 5f));
        return s.f.Host.Time.time - t0;
    }

    [Fact]
    public void The_toggle_widens_from_sixty_to_ninety_in_about_three_seconds_and_back()
    {
        using var s = new SiteScene();
        var z = s.Site<ZoomInOut>("View");
        var cam = z._camera!;
        Assert.True(z.zoomIn);
        // The sprite names what the next press will do, so the near view shows zoom_out. It
        // changes at the press and not when the sweep ends, which is why it is read again before
        // RunZoom.
        Assert.Equal("zoom_out", z.zoomImg!.sprite);
        z.ButtonToggleZoom();
        Assert.Equal("zoom_in", z.zoomImg.sprite);
        // The sweep covers 30 degrees in just under 3 s, so about 10 degrees a second; the other
        // timings in this class follow from that rate.
        Assert.InRange(RunZoom(s, z), 2.85f, 3.0f);
        // Exact equality on a float: the sweep must land on the limit itself, without stopping
        // short or overshooting by part of a frame's step.
        Assert.Equal(90f, cam.fieldOfView);
        z.ButtonToggleZoom();
        Assert.Equal("zoom_out", z.zoomImg.sprite);
        Assert.InRange(RunZoom(s, z), 2.85f, 3.0f);
        Assert.Equal(60f, cam.fieldOfView);
    }

    [Fact]
    public void A_toggle_during_a_zoom_turns_back_from_the_current_view()
    {
        using var s = new SiteScene();
        var z = s.Site<ZoomInOut>("View");
        z.ButtonToggleZoom();
        s.f.headless.RunSeconds(1f);
        float mid = z._camera!.fieldOfView;
        // One second at about 10 degrees a second takes 60 to about 70.
        Assert.InRange(mid, 69f, 71f);
        z.ButtonToggleZoom();
        // The way back is only the 10 degrees already covered, so it takes about 1 s. A zoom that
        // first ran on to 90, or restarted from there, would take far longer.
        Assert.InRange(RunZoom(s, z), 0.9f, 1.05f);
        Assert.Equal(60f, z._camera.fieldOfView);
    }

    /// <summary>
    /// 4100 is the last size that counts as low and 4101 the first that does not, so the pair pins
    /// the comparison as inclusive.
    /// </summary>
    [Theory]
    [InlineData(4100, true)]
    [InlineData(4101, false)]
    [InlineData(1024, true)]
    public void A_device_of_4100_mb_or_less_gets_the_fixed_near_view_and_no_button(int memory, bool low)
    {
        using var s = new SiteScene(null, f =>
        {
            f.headless.Services.device.systemMemorySize = memory;
        });
        var z = s.Site<ZoomInOut>("View");
        Assert.Equal(!low, z.zoomImg!.sceneObject.activeSelf);
        // The same memory limit decides the shadows as well as the button, while the field of view
        // is 60 in each case.
        Assert.Equal(!low, RenderSettings.Of(s.f.Host).shadows);
        Assert.Equal(60f, z._camera!.fieldOfView);
    }

    [Fact]
    public void A_camera_that_starts_wide_starts_in_the_wide_view()
    {
        using var f = new GameFixture();
        ZoomInOut z = null!;
        f.Build(s =>
        {
            var cam = s.Create("Cam").AddComponent<VirtualCamera>();
            // 75 is neither of the two end values, so the test shows that the starting side is
            // worked out from the camera's angle and not by matching 90.
            cam.fieldOfView = 75f;
            var img = s.Create("Zoom").AddComponent<Image>();
            z = s.Create("View").AddComponent<ZoomInOut>();
            z._camera = cam;
            z.zoomImg = img;
            z.zoomInSprite = "zoom_in";
            z.zoomOutSprite = "zoom_out";
        });
        // One frame lets the component start and read the camera; before it zoomIn and the sprite
        // are not yet set from the angle.
        f.headless.RunFrames(1);
        Assert.False(z.zoomIn);
        Assert.Equal("zoom_in", z.zoomImg!.sprite);
        z.ButtonToggleZoom();
        // The sign of mul gives the direction of the sweep: -1 narrows, here from 75 towards a
        // nextFov of 60.
        Assert.Equal(-1f, z.mul);
        Assert.Equal(60f, z.nextFov);
    }
}

/// <summary>A camera at the origin looking along +Z at a diver 8 units away, and rocks that can stand between.</summary>
public class FadingTests
{
    /// <summary>
    /// Both materials are compared by reference with Assert.Same, so the script has to hand the
    /// renderer these very instances.
    /// </summary>
    private static readonly Material Solid = new("Solid", Color.White);
    private static readonly Material Faded = new("Faded", new Color(1, 1, 1, 0.3f), true);

    /// <summary>
    /// Makes a rock that can block the line: the collider on the Wall layer is what a ray can hit,
    /// the renderer is what changes material. The box is 2 wide, so at x = 0 it covers the line
    /// from camera to diver and at x = 30 or -30 it is well clear of it.
    /// </summary>
    private static MeshRenderer Rock(Scene s, string name, Vector3 at)
    {
        var o = s.Create(name);
        o.layer = GameLayers.Wall;
        o.transform.position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.material = Solid;
        o.AddComponent<BoxCollider>().size = new Vector3(2, 2, 1);
        return r;
    }

    [Fact]
    public void Rocks_found_by_successive_tests_stay_faded_until_a_test_finds_the_line_clear()
    {
        using var f = new GameFixture();
        RayCastPlayer ray = null!;
        MeshRenderer a = null!, b = null!;
        f.Build(s =>
        {
            var cam = s.Create("Cam");
            var diver = s.Create("Diver");
            diver.transform.position = new Vector3(0, 0, 8);
            a = Rock(s, "A", new Vector3(0, 0, 4));
            b = Rock(s, "B", new Vector3(30, 0, 4));
            ray = s.Create("View").AddComponent<RayCastPlayer>();
            ray.mainCam = cam.transform;
            ray.player = diver.transform;
            // The ray's layer fields are bit masks, hence the shift, while a scene object's layer
            // is the plain index.
            ray.wallLayer = 1 << GameLayers.Wall;
            ray.buttonLayer = 1 << GameLayers.Button;
            ray.matStone = Solid;
            ray.matTrasparentStone = Faded;
        });
        // The line is tested about once a second and not every frame: at 0.9 s rock A is still
        // solid, and by 1.2 s the first test has found it.
        f.headless.RunSeconds(0.9f);
        Assert.Same(Solid, a.material);
        f.headless.RunSeconds(0.3f);
        Assert.Same(Faded, a.material);

        // A steps aside and B takes its place: both stay faded
        a.transform.position = new Vector3(-30, 0, 4);
        b.transform.position = new Vector3(0, 0, 4);
        // Slightly more than one interval, so that another test falls within it. That test finds
        // B, and since the line is still blocked A is not given back its solid material.
        f.headless.RunSeconds(1.05f);
        Assert.Same(Faded, a.material);
        Assert.Same(Faded, b.material);
        Assert.Equal(2, ray.affectedStone.Count);

        b.transform.position = new Vector3(30, 0, 4);
        Assert.True(f.headless.RunUntil(() => !ray.isBetween, 1.5f));
        // isBetween drops when a test finds the line clear; the extra frame gives the script time
        // to restore the materials and empty both lists.
        f.headless.Frame();
        Assert.Same(Solid, a.material);
        Assert.Same(Solid, b.material);
        Assert.Empty(ray.allStone);
        Assert.Empty(ray.affectedStone);
    }

    [Fact]
    public void Labels_face_the_camera_even_under_a_tilted_parent()
    {
        using var s = new SiteScene();
        var label = s.Site<CarvingMachine>("StoneMachine").uiText!;
        // labels turn for the picture only
        s.f.Host.Drawn = true;
        s.f.headless.RunFrames(2);
        var cam = s.f.Scene.FindWithTag("MainCamera")!.transform.position;
        var forward = label.transform.forward;
        // Points from the label to the camera. With both vectors of unit length, a dot product
        // above 0.999 means the label faces the camera to within about 2.6 degrees.
        var toCam = Vector3.Normalize(cam - label.transform.position);
        Assert.True(Vector3.Dot(forward, toCam) > 0.999f);
    }
}

/// <summary>The screen panel of the stone machine, opened and closed through its buttons.</summary>
public class MachinePanelTests
{
    [Fact]
    public void The_panel_shows_the_machine_stops_the_joystick_and_finds_its_machine_again_after_closing()
    {
        using var s = new SiteScene();
        var ui = UiManager.Instance!;
        var panel = ui.machineUpgrade!;
        // past the home screen
        ui.Play();
        s.f.headless.RunSeconds(2f);
        var open = s.f.Scene.Find("MachineButton")!.GetComponent<UiRect>()!;
        // Taps the middle of the button's place on the screen instead of calling its handler, so
        // layout, hit test and wiring are covered too.
        s.f.headless.Tap(open.ScreenRect().center);
        Assert.True(ui.upgradeMachineUi!.activeSelf);
        Assert.False(ui.dragController!.enabled);
        // The three texts are the storage now, the storage after a buy and its price. One buy
        // moves them from 10, 15, 50 to 15, 20, 100: storage rises by 5 and the price by 50.
        Assert.Equal(("10", "15", "50"), (panel.CurStorageTxt!.text, panel.NextstorageTxt!.text, panel.priceTxt!.text));

        var buy = s.f.Scene.Find("UpgradeButton")!.GetComponent<UiRect>()!;
        s.f.headless.Tap(buy.ScreenRect().center);
        Assert.Equal(50, UiManager.TotalCoins);
        // the open panel shows the figures of now
        Assert.Equal(("15", "20", "100"), (panel.CurStorageTxt.text, panel.NextstorageTxt!.text, panel.priceTxt!.text));

        panel.ButtonCloseUi();
        Assert.False(ui.upgradeMachineUi.activeSelf);
        Assert.True(ui.dragController.enabled);
        // Closing lets go of the machine, so the second tap must find it again; otherwise the
        // panel would have no figures to show.
        Assert.Null(panel.machine);
        s.f.headless.Tap(open.ScreenRect().center);
        Assert.NotNull(panel.machine);
        Assert.Equal(("15", "20", "100"), (panel.CurStorageTxt.text, panel.NextstorageTxt.text, panel.priceTxt.text));
    }
    [Fact]
    public void A_buy_the_coins_cannot_pay_is_dimmed_and_a_press_on_it_pays_nothing_sounds_no_money_and_shakes_it()
    {
        using var s = new SiteScene();
        var ui = UiManager.Instance!;
        ui.Play();
        s.f.headless.RunSeconds(2f);
        // One coin below the first price of 50, the nearest amount that must still be refused.
        UiManager.TotalCoins = 49;
        s.f.headless.Tap(s.f.Scene.Find("MachineButton")!.GetComponent<UiRect>()!.ScreenRect().center);
        s.f.headless.Frame();
        var look = ui.machineUpgrade!.buy!;
        Assert.False(look.canPay);
        var rect = look.GetComponent<UiRect>()!;
        var rest = rect.offset;
        // Empties the record of sounds, so the count below holds only what the press caused.
        s.f.audio.plays.Clear();

        s.f.headless.Tap(rect.ScreenRect().center);

        Assert.Equal(49, UiManager.TotalCoins);
        Assert.Equal(10, ui.machineUpgrade.machine!.curStorage);
        Assert.Equal(1, s.f.audio.plays.Count(p => p.source == "NoMoney"));
        // A few frames catch the button in mid-shake, and half a second later it must be back at
        // exactly the old offset, so repeated presses cannot make it creep.
        s.f.headless.RunFrames(3);
        Assert.NotEqual(rest, rect.offset);
        s.f.headless.RunSeconds(0.5f);
        Assert.Equal(rest, rect.offset);
    }
}

/// <summary>The screen bars kept over things in the world.</summary>
public class ScreenBarTests
{
    [Fact]
    public void Drawn_a_bar_stands_over_its_target_and_takes_no_press_so_headless_it_may_stay_put()
    {
        using var s = new SiteScene();
        var diver = s.f.Scene.FindWithTag("Player")!.transform;
        // beside the game's own bars, on the play canvas
        var canvas = s.f.Scene.Find("LifeBar")!.transform.parent!;
        Ui.UiKit.ScreenBar(s.f.Scene, canvas, "TestBar", diver, 2.6f, Color.White, out var bar);
        // past the home screen, where the play canvas shows
        UiManager.Instance!.Play();
        s.f.Host.Drawn = true;
        s.f.headless.RunSeconds(3f);
        Assert.True(bar.ActiveInHierarchy);
        var brain = CameraBrain.Main(s.f.Host)!;
        // Works out the expected point separately, with the same 2.6 units along the diver's own
        // up direction that ScreenBar was given.
        var over = brain.WorldToScreenPoint(diver.position + diver.up * 2.6f);
        var rect = bar.GetComponent<UiRect>()!.ScreenRect();
        // the bar sits on the point by its lower edge (as the camera stood before its last step)
        Assert.True(Vector2.Distance(new Vector2(over.X, over.Y), new Vector2(rect.center.X, rect.y + rect.height)) < 1f, $"{over} against {rect}");

        // A null hit or any object behind the bar is fine; only the bar and its children are ruled
        // out.
        var hit = EventSystem.Of(s.f.Host).HitTest(rect.center);
        Assert.True(hit == null || !hit.transform.IsChildOf(bar.transform), $"the bar took the press: {hit}");
    }
}

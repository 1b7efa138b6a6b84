using System.Numerics;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Storage;
using Seafloor.Game.Scenes;
using Seafloor.Game.View;

namespace Seafloor.Game.Tests.View;

/// <summary>The wide view stays chosen, and the tall rocks keep off every walk the diver must make.</summary>
public class ZoomAndWalkTests
{
    [Fact]
    public void The_wide_view_holds_through_a_shot_and_comes_back_after_a_restart()
    {
        var save = SaveStore.InMemory();
        using (var f = GameFixture.GameScene(save))
        {
            var zoom = f.Scene.FindComponent<ZoomInOut>()!;
            var cam = zoom._camera!;
            zoom.ButtonToggleZoom();
            f.headless.RunSeconds(5f);
            Assert.Equal(zoom.zoomOutFov, cam.fieldOfView);
            Assert.Equal(1, save.GetInt(ZoomInOut.ZoomOutKey, 0));

            // something else narrows the follow camera meanwhile (a shot, a close-up): the choice wins back
            cam.fieldOfView = 40f;
            f.headless.Frame();
            Assert.Equal(zoom.zoomOutFov, cam.fieldOfView);
        }
        using (var g = GameFixture.GameScene(save))
        {
            var zoom = g.Scene.FindComponent<ZoomInOut>()!;
            Assert.False(zoom.zoomIn);
            Assert.Equal(zoom.zoomOutFov, zoom._camera!.fieldOfView);
            zoom.ButtonToggleZoom();
            g.headless.RunSeconds(5f);
            Assert.Equal(zoom.zoomInFov, zoom._camera.fieldOfView);
            Assert.Equal(0, save.GetInt(ZoomInOut.ZoomOutKey, 1));
        }
    }

    // where the diver must go, by the object whose trigger he must stand in
    private static readonly string[] Sites = { "Shop", "StoneMachine", "MoneyUnlock", "FishFarm", "DiamondMachine", "Dome1", "Dome2", "npc1" };

    [Fact]
    public void No_tall_rock_stands_on_the_walk_from_the_start_to_a_site_or_between_sites_or_on_a_pad()
    {
        using var f = GameFixture.GameScene();
        var rocks = Enumerable.Range(1, SitesContent.TallRocks.Length).Select(i => f.Scene.Find("TallRock" + i)!.transform.position).ToArray();
        var start = WorldPlacement.Position(0, 0);
        var places = new List<Vector3> { start };
        foreach (var s in Sites)
        {
            var t = f.Scene.Find(s)!.transform;
            var pad = t.Find("Pad");
            places.Add((pad ?? t).position);
        }
        foreach (var rock in rocks)
        {
            foreach (var p in places.Skip(1)) Assert.True(Vector3.Distance(rock, p) > 4f, $"a tall rock stands {Vector3.Distance(rock, p):0.0} from a site");
            for (int a = 0; a < places.Count; a++)
                for (int b = a + 1; b < places.Count; b++)
                {
                    // the walk over the sphere, in short steps along the great circle
                    for (int k = 0; k <= 50; k++)
                    {
                        var q = Vector3.Normalize(Vector3.Lerp(places[a], places[b], k / 50f)) * WorldPlacement.PlanetRadius;
                        if (Vector3.Distance(places[a], places[b]) > 30f) continue; // across the far side nobody walks
                        Assert.True(Vector3.Distance(rock, q) > 2f, $"a tall rock stands on the walk {a}-{b}");
                    }
                }
        }
    }
}

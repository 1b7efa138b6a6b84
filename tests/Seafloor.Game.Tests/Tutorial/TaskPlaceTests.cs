using System.Numerics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Tests.Trade;

namespace Seafloor.Game.Tests.Tutorial;

/// <summary>Every task's arrow stands where the task is done, and keeps out of the diver's way there.</summary>
public class TaskPlaceTests
{
    [Theory]
    [InlineData("shop1", "Shop", null)]
    [InlineData("drop1", "Dome1", "Pad")]
    [InlineData("point1", "Dome1", "Pad")]
    [InlineData("machine1", "StoneMachine", null)]
    [InlineData("moneymachine1", "MoneyUnlock", "Pad")]
    [InlineData("moneymachinehint", "MoneyMachine", "CollectMoney")]
    [InlineData("unlockarea1", "Gate1", null)]
    [InlineData("npc1", "npc1", null)]
    [InlineData("expand2", "Dome2", "Pad")]
    public void The_arrow_and_the_shot_of_a_task_point_at_where_it_is_done(string task, string obj, string? child)
    {
        using var f = GameFixture.GameScene();
        var tuto = ShopSceneTests.Tuto;
        var t = tuto.allTuto.Single(x => x.name == task);
        var place = f.Scene.Find(obj)!.transform;
        if (child != null) place = place.Find(child)!;
        // the place on the ground under the object
        var ground = Vector3.Normalize(place.position) * WorldPlacement.PlanetRadius;
        Assert.True(Vector3.Distance(t.Aerrow!.transform.position, ground) < 0.3f, $"{task}: the arrow stands {Vector3.Distance(t.Aerrow.transform.position, ground):0.0} away");
        // the shot looks down at it
        var cam = t._camera!.transform;
        var toPlace = Vector3.Normalize(ground - cam.position);
        Assert.True(Vector3.Dot(cam.forward, toPlace) > 0.97f, $"{task}: the shot looks away from the place");
    }

    [Fact]
    public void The_delivery_pad_of_the_first_dome_is_not_its_middle_and_the_arrow_goes_to_the_pad()
    {
        using var f = GameFixture.GameScene();
        var arrow = ShopSceneTests.Tuto.allTuto.Single(x => x.name == "drop1").Aerrow!;
        var middle = WorldPlacement.Position(0, 0);
        Assert.True(Vector3.Distance(arrow.transform.position, middle) > 3f);
    }

    [Theory]
    [InlineData(0f, true)]    // the dome's middle, where the diver starts, 3.5 from the pad
    [InlineData(6f, true)]    // among the plants beyond the pad
    [InlineData(3.5f, false)] // on the pad
    [InlineData(4.5f, false)] // at its edge, delivering
    public void The_drop_arrow_shows_until_the_diver_is_on_the_pad(float d, bool shown)
    {
        using var f = GameFixture.GameScene();
        var arrow = ShopSceneTests.Tuto.allTuto.Single(x => x.name == "drop1").Aerrow!;
        arrow.SetActive(true);
        var look = arrow.transform.GetChild(0).sceneObject.GetComponent<MeshRenderer>()!;
        // along the ground from the dome's middle through the pad, which stands 3.5 from it
        var middle = Vector3.Normalize(WorldPlacement.Position(0, 0));
        var pad = Vector3.Normalize(f.Scene.Find("Dome1")!.transform.Find("Pad")!.position);
        var at = Vector3.Normalize(Vector3.Lerp(middle, pad, d / 3.5f)) * (WorldPlacement.PlanetRadius + 0.05f);
        Seafloor.Game.Tests.World.WorldTestKit.Teleport(f, at);
        f.headless.RunFrames(3);
        Assert.Equal(shown, look.enabled);
    }

    [Fact]
    public void The_arrow_hides_while_the_diver_stands_at_its_place_and_shows_again_when_he_leaves()
    {
        using var f = GameFixture.GameScene();
        var arrow = ShopSceneTests.Tuto.allTuto.Single(x => x.name == "machine1").Aerrow!;
        arrow.SetActive(true);
        var look = arrow.transform.GetChild(0).sceneObject.GetComponent<MeshRenderer>()!;
        f.headless.Frame();
        Assert.True(look.enabled);
        ShopSceneTests.Teleport(f, SitesContent.StoneMachine.at.d + 1.5f, SitesContent.StoneMachine.at.b);
        f.headless.RunFrames(3);
        Assert.False(look.enabled);
        ShopSceneTests.Teleport(f, 2f, 0f);
        f.headless.RunFrames(3);
        Assert.True(look.enabled);
    }
}

/// <summary>The kinds table names the tasks their pieces count for; a name the tutorial lacks would count for nothing.</summary>
public class KindTaskTests
{
    [Fact]
    public void Every_task_a_kind_counts_for_is_a_counted_task_of_the_tutorial()
    {
        using var f = GameFixture.GameScene();
        var tasks = ShopSceneTests.Tuto.allTuto;
        var named = Kinds.All.Where(k => k.task != null).ToArray();
        Assert.NotEmpty(named);
        foreach (var k in named)
            Assert.True(tasks.Single(t => t.name == k.task).totalThingsNeed > 0, $"{k.key} counts for {k.task}");
    }
}

/*
 * Checks where the tutorial sends the player: the arrow on the ground, the camera shot of the
 * place, and the pointer on the screen when the place is out of view. Most tests load the game
 * scene, make a task current with MakeCurrent, and compare world positions with the objects the
 * task is about. The planet is a sphere around the origin, so a position is brought down to the
 * ground by normalizing it and multiplying by PlanetRadius. The tutorial comes from
 * ShopSceneTests.Tuto, which needs a loaded scene. The last class checks plain tables and loads no
 * scene.
 */
using Seafloor.Game.Levels;
using System.Numerics;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Tests.Trade;

namespace Seafloor.Game.Tests.Tutorial;

/// <summary>Every task's arrow stands where the task is done, and keeps out of the diver's way there.</summary>
public class TaskPlaceTests
{
    /// <summary>
    /// Each row gives a task, the object where it is done and, where that object is larger than the
    /// spot itself, the child to use instead. The bag is empty and no task is made current, so this
    /// covers the places as the scene sets them up.
    /// </summary>
    [Theory]
    [InlineData("shop1", "Shop", null)]
    [InlineData("drop1", "Dome1", "Pad")]
    [InlineData("point1", "Dome1", "Pad")]
    [InlineData("machine1", "StoneMachine", null)]
    [InlineData("moneymachine1", "MoneyUnlock", "Pad")]
    [InlineData("moneymachinehint", "MoneyMachine", null)]
    [InlineData("unlockarea1", "Gate1", null)]
    [InlineData("npc1", "npc1", null)]
    [InlineData("expand2", "Dome2", "Pad")]
    public void The_arrow_and_the_shot_of_a_task_point_at_where_it_is_done(string task, string obj, string? child)
    {
        using var f = GameFixture.GameScene();
        var tuto = ShopSceneTests.Tuto;
        // Single fails on a missing name and on a doubled one, so each task name must occur once.
        var t = tuto.allTuto.Single(x => x.name == task);
        var place = f.Scene.Find(obj)!.transform;
        if (child != null) place = place.Find(child)!;
        // the place on the ground under the object
        var ground = Vector3.Normalize(place.position) * WorldPlacement.PlanetRadius;
        Assert.True(Vector3.Distance(t.Aerrow!.transform.position, ground) < 0.3f, $"{task}: the arrow stands {Vector3.Distance(t.Aerrow.transform.position, ground):0.0} away");
        // the shot looks down at it
        var cam = t._camera!.transform;
        var toPlace = Vector3.Normalize(ground - cam.position);
        // Both vectors have length 1, so 0.97 allows the shot to be about 14 degrees off the
        // place.
        Assert.True(Vector3.Dot(cam.forward, toPlace) > 0.97f, $"{task}: the shot looks away from the place");
    }

    // what the bag holds when the task is current, and the object the arrow must then stand on (a name's start)
    public static TheoryData<string, CollectableTypes?, int, string> Sources => new()
    {
        { "machine1", null, 0, "Rock" },
        { "machine1", CollectableTypes.Stone, 12, "Rock" },
        { "machine1", CollectableTypes.Stone, 20, "StoneMachine" },
        { "drop1", null, 0, "SeaWeed" },
        // wood the dome also needs does not send a diver with sea weed away from the pad
        { "drop1", CollectableTypes.SeaWeed, 5, "Dome1/Pad" },
        { "point1", null, 0, "BoatA" },
        { "unlockarea1", null, 0, "BarrelWreck" },
        { "unlockarea1", CollectableTypes.Barrel, 10, "Gate1" },
        { "npc1", null, 0, "BoatA" },
        { "fishmachine1", null, 0, "SeaWeed" },
        { "wood1", null, 0, "BoatA" },
        { "weed1", CollectableTypes.SeaWeed, 3, "SeaWeed" },
        // the money machine asks for stone and wood before it makes a bundle
        { "moneymachinehint", null, 0, "Rock" },
        { "moneymachinehint", CollectableTypes.Stone, 30, "MoneyMachine" },
        // a full bag cannot carry more: it goes to the place
        { "machine1", CollectableTypes.Wood, 50, "StoneMachine" },
    };

    /// <summary>
    /// With too little in the bag the arrow goes to a source, otherwise to the place of the task.
    /// For machine1, 12 stone still lead to a rock, while 20 lead to the machine.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sources))]
    public void While_the_bag_lacks_what_a_task_needs_its_arrow_and_shot_stand_on_the_nearest_source(string task, CollectableTypes? kind, int n, string expected)
    {
        using var f = GameFixture.GameScene();
        var tuto = ShopSceneTests.Tuto;
        // A null kind adds nothing and leaves the bag empty.
        if (kind is { } k) f.Bag.AddInventory(k, n);
        if (task == "moneymachinehint")
        {
            // the task comes with the machine unlocked
            f.Scene.Find("MoneyMachine")!.SetActive(true);
            f.headless.Frame();
            // Wood is put in so that stone alone is lacking. It is capped by the free room: with
            // 30 of 50 taken there are 20 free, so the full 10 go in.
            f.Bag.AddInventory(CollectableTypes.Wood, Math.Min(10, f.Bag.storageCapacity - f.Bag.curStorage));
        }
        var t = MakeCurrent(tuto, task);
        Assert.True(t.Aerrow!.activeSelf);
        var at = t.Aerrow.transform.position;
        // A slash means a parent and its child. Otherwise the exact name matches, or a name that
        // starts with the text if the object has TakeDamage, which keeps out other objects that
        // merely share the start of the name.
        var places = expected.Contains('/')
            ? [f.Scene.Find(expected.Split('/')[0])!.transform.Find(expected.Split('/')[1])!.sceneObject]
            : f.Scene.AllObjects.Where(o => o.name == expected || (o.name.StartsWith(expected, StringComparison.Ordinal) && o.GetComponent<Seafloor.Game.Player.TakeDamage>() != null)).ToArray();
        // Distance is taken to the closest match, so any rock will do here; the choice among rocks
        // has its own test.
        var near = places.Min(o => Vector3.Distance(Vector3.Normalize(o.transform.position) * WorldPlacement.PlanetRadius, at));
        Assert.True(near < 0.5f, $"{task}: the arrow stands {near:0.0} from the nearest {expected}");
        var cam = t._camera!.transform;
        Assert.True(Vector3.Dot(cam.forward, Vector3.Normalize(at - cam.position)) > 0.97f, $"{task}: the shot looks away from the arrow");
    }

    [Fact]
    public void The_stone_arrow_picks_the_rock_nearest_the_diver_and_skips_one_broken_down()
    {
        using var f = GameFixture.GameScene();
        var t = MakeCurrent(ShopSceneTests.Tuto, "machine1");
        var rocks = f.Scene.AllObjects.Where(o => o.name.StartsWith("Rock", StringComparison.Ordinal) && o.GetComponent<Seafloor.Game.Player.TakeDamage>() != null).ToArray();
        var first = rocks[0];
        World.WorldTestKit.Teleport(f, first.transform);
        // Check is called directly, so the arrow is placed again without running frames in
        // between.
        ShopSceneTests.Tuto.guide!.Check();
        Assert.True(Vector3.Distance(t.Aerrow!.transform.position, first.transform.position) < 0.5f);
        // broken to nothing it grows back later: the arrow goes to a rock that stands now
        first.tag = "Untagged";
        ShopSceneTests.Tuto.guide.Check();
        Assert.True(Vector3.Distance(t.Aerrow.transform.position, first.transform.position) > 0.5f);
    }

    [Fact]
    public void Collect_your_money_points_at_the_collection_spot_once_a_bundle_waits()
    {
        using var f = GameFixture.GameScene();
        f.Scene.Find("MoneyMachine")!.SetActive(true);
        f.headless.Frame();
        var machine = f.Scene.Find("MoneyMachine")!.GetComponent<Seafloor.Game.Sites.MoneyMachine>()!;
        // The money is stored before the task is made current, because the arrow is read right
        // after MakeCurrent with no frame in between.
        machine.storedMoney = 10 * machine.Bundles() + 100;
        var t = MakeCurrent(ShopSceneTests.Tuto, "moneymachinehint");
        var spot = Vector3.Normalize(f.Scene.Find("MoneyMachine")!.transform.Find("CollectMoney")!.position) * WorldPlacement.PlanetRadius;
        Assert.True(Vector3.Distance(t.Aerrow!.transform.position, spot) < 0.3f);
    }

    [Fact]
    public void A_new_task_shows_its_arrow_at_once_its_shot_once_the_player_stops_steering_and_again_on_a_tap()
    {
        using var f = GameFixture.GameScene();
        var tuto = ShopSceneTests.Tuto;
        var stick = Seafloor.Game.Core.UiManager.Instance!.dragController!;
        // Steering before the task begins holds its shot back. The arrow does not wait for that.
        stick.directionTouch = new Vector2(0, 1);
        var t = MakeCurrent(tuto, "point1");
        Assert.True(t.Aerrow!.activeSelf);
        var shot = t._camera!.sceneObject;
        f.headless.RunSeconds(2f);
        Assert.False(shot.activeSelf);
        stick.directionTouch = Vector2.Zero;
        f.headless.RunFrames(2);
        Assert.True(shot.activeSelf);
        // cameraSet falls back to false when the shot ends. The arrow stays after it, as the task
        // is still open.
        Assert.True(f.headless.RunUntil(() => !tuto.cameraSet, 5f));
        Assert.False(shot.activeSelf);
        Assert.True(t.Aerrow.activeSelf);

        tuto.HintTextClicked();
        f.headless.Frame();
        Assert.True(shot.activeSelf);
    }

    [Fact]
    public void A_place_out_of_sight_gets_a_pointer_round_the_diver_toward_it_which_goes_once_it_is_in_view()
    {
        using var f = GameFixture.GameScene();
        var pointer = f.Scene.FindComponent<Game.Tutorial.TaskPointer>()!;
        var brain = f.Scene.FindWithTag(Engine.Cameras.CameraBrain.MainCameraTag)!.GetComponent<Engine.Cameras.CameraBrain>()!;
        // the stone task far from the rocks, on the other side of the sea floor
        var t = MakeCurrent(ShopSceneTests.Tuto, "machine1");
        // Waits until the task's own shot is over, so that the main camera is the one in use when
        // the diver is moved.
        f.headless.RunSeconds(5f);
        World.WorldTestKit.Teleport(f, 45f, 300f);
        f.headless.RunSeconds(1f);
        var img = pointer.pointer!;
        // only the picture reads the pointer: with nothing drawn it stays as built
        Assert.False(img.sceneObject.activeSelf);
        f.Host.Drawn = true;
        f.headless.Frame();
        Assert.True(img.sceneObject.activeSelf, $"no pointer: the arrow is at {brain.WorldToScreenPoint(t.Aerrow!.transform.position)}, shown by {brain.ActiveCamera?.name}");
        var at = UiRect.RectOf(img.sceneObject, f.Host.ScreenWidth, f.Host.ScreenHeight).center;
        float w = f.Host.ScreenWidth, h = f.Host.ScreenHeight;
        // round the diver in the middle, clear of him
        float fromMiddle = Vector2.Distance(at, new Vector2(w / 2, h / 2));
        // The radius is in canvas units, so it is scaled to screen pixels before it is compared,
        // with 10 % allowed either way.
        float ring = pointer.radius * Canvas.ScaleFor(f.Host, (int)w, (int)h);
        Assert.InRange(fromMiddle, ring * 0.9f, ring * 1.1f);
        // it points from the middle toward where the arrow lies
        var target = brain.WorldToScreenPoint(t.Aerrow!.transform.position);
        var way = new Vector2(target.X - w / 2, target.Y - h / 2);
        // A point behind the camera is projected mirrored through the middle of the screen, so its
        // direction is turned round.
        if (target.Z <= 0) way = -way;
        float rad = img.angle * MathF.PI / 180f;
        // Screen y grows downward. An angle of 0 gives (0, -1), which is up, and 90 gives (1, 0),
        // which is right. The 0.95 allows about 18 degrees of error.
        Assert.True(Vector2.Dot(Vector2.Normalize(way), new Vector2(MathF.Sin(rad), -MathF.Cos(rad))) > 0.95f);

        // Puts the diver just above and beside the arrow. The 1.5 s give the camera time to follow
        // him before the pointer is expected to go.
        World.WorldTestKit.Teleport(f, t.Aerrow.transform.position + Vector3.Normalize(t.Aerrow.transform.position) * 0.05f + Vector3.UnitX * 0.01f);
        f.headless.RunSeconds(1.5f);
        Assert.False(img.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pointer_never_stands_over_an_air_notice_it_comes_nearer_the_diver_instead(bool large)
    {
        var save = Engine.Storage.SaveStore.InMemory();
        // The large setting leaves less free room, so there the pointer may also hide. With the
        // normal one it has to stay and move.
        if (large)
        {
            save.SetInt(Game.Shell.UiSize.ScaleKey, 200);
            save.SetInt(Game.Shell.UiSize.LargeTextKey, 1);
        }
        using var f = GameFixture.GameScene(save);
        f.Host.Drawn = true;
        var pointer = f.Scene.FindComponent<Game.Tutorial.TaskPointer>()!;
        MakeCurrent(ShopSceneTests.Tuto, "machine1");
        f.headless.RunSeconds(5f);
        World.WorldTestKit.Teleport(f, 45f, 300f);
        f.headless.RunSeconds(1f);
        var img = pointer.pointer!.sceneObject;
        Assert.True(img.activeSelf);
        int w = f.Host.ScreenWidth, h = f.Host.ScreenHeight;
        var at = UiRect.RectOf(img, w, h);
        // the warning stands just where the pointer was
        var warning = f.Scene.Find("PlayCanvas")!.transform.Find("LowAirWarning")!.sceneObject;
        warning.SetActive(true);
        f.headless.Frame();
        var wr = warning.GetComponent<UiRect>()!;
        float k = Canvas.ScaleFor(f.Host, w, h);
        wr.anchor = wr.pivot = Vector2.Zero;
        // With anchor and pivot at zero the offset counts from the corner, in canvas units, so
        // pixels are divided by k. The notice covers the pointer with 2 units to spare on each
        // side: for x 100, width 40 and k 2, the offset is 48 and the size 24, which spans 96 to
        // 144 pixels.
        wr.offset = new Vector2(at.x - 2f * k, at.y - 2f * k) / k;
        wr.size = new Vector2(at.width / k + 4f, at.height / k + 4f);
        f.headless.RunFrames(2);
        var notice = wr.ScreenRect();
        var now = UiRect.RectOf(img, w, h);
        // The two are apart if one ends before the other begins on either axis. Touching edges
        // count as apart.
        bool apart = now.x + now.width <= notice.x || notice.x + notice.width <= now.x || now.y + now.height <= notice.y || notice.y + notice.height <= now.y;
        Assert.True(!img.activeSelf || apart, $"the pointer {now} stands over the notice {notice}");
        if (large) return;
        // with room nearer the diver it stays and comes nearer
        Assert.True(img.activeSelf, $"the pointer went instead of coming nearer: was {at}, notice {notice}");
        Assert.True(Vector2.Distance(now.center, new Vector2(w / 2f, h / 2f)) < Vector2.Distance(at.center, new Vector2(w / 2f, h / 2f)));
    }

    /// <summary>Makes a task the current one, as the chain would, and lets the guide place its arrow.</summary>
    internal static Game.Tutorial.TutorialThings MakeCurrent(Game.Tutorial.TutorialMain tuto, string task)
    {
        // An unknown name gives -1, and the indexing below then throws, so a misspelt task stops
        // the test. Earlier tasks keep their flags; only the chosen one is marked as open before
        // ShowTuto places its arrow.
        int i = Array.FindIndex(tuto.allTuto, x => x.name == task);
        tuto.tutoReach = i;
        tuto.allTuto[i].done = false;
        tuto.ShowTuto();
        return tuto.allTuto[i];
    }

    [Fact]
    public void The_delivery_pad_of_the_first_dome_is_not_its_middle_and_the_arrow_goes_to_the_pad()
    {
        using var f = GameFixture.GameScene();
        var arrow = ShopSceneTests.Tuto.allTuto.Single(x => x.name == "drop1").Aerrow!;
        var middle = WorldPlacement.Position(0, 0);
        // The pad stands 3.5 from the middle, so a distance above 3 rules out an arrow left at the
        // dome's centre.
        Assert.True(Vector3.Distance(arrow.transform.position, middle) > 3f);
    }

    /// <summary>
    /// d is measured from the dome's middle, so the distances to the pad are 3.5, 2.5, 0 and 1. The
    /// arrow must therefore hide somewhere between 1 and 2.5 from the pad.
    /// </summary>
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
        // Hiding switches off the renderer of the first child while the arrow object stays active,
        // so the renderer is what must be read.
        var look = arrow.transform.GetChild(0).sceneObject.GetComponent<MeshRenderer>()!;
        // along the ground from the dome's middle through the pad, which stands 3.5 from it
        var middle = Vector3.Normalize(WorldPlacement.Position(0, 0));
        var pad = Vector3.Normalize(f.Scene.Find("Dome1")!.transform.Find("Pad")!.position);
        // Lerp goes past the pad when d is above 3.5: 6 gives a factor of about 1.7. Normalizing
        // brings the point back onto the sphere, just above the ground.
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
        // 1.5 from the machine counts as standing at it. The later move to (2, 0) is far enough
        // for the arrow to return.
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
        var tasks = LevelTables.All.SelectMany(l => l.tasks.tasks).ToArray();
        var named = Kinds.All.Where(k => k.task != null).ToArray();
        // Without this the loop would pass on an empty list. First throws for a task name that no
        // level has, and a need above 1 is what makes a task a counted one.
        Assert.NotEmpty(named);
        foreach (var k in named)
            Assert.True(tasks.First(t => t.name == k.task).need > 1, $"{k.key} counts for {k.task}");
    }
}

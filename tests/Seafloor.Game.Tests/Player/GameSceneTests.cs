/*
 * Runs the built game scene frame by frame with no window and checks what the diver, the
 * harvestables, the bag and the saved counts do. Each test builds its own GameFixture and only
 * then reads the static instances, which belong to the scene just loaded. The diver gets to its
 * work in one of two ways: WalkTo drags the stick as a player would, while the tests about targets
 * and turning set the rigidbody's position directly. Game time then moves on by RunSeconds or
 * RunUntil, whose result is asserted because a false means the limit ran out, and the state is
 * read after that.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Maths;
using Seafloor.Game.Core;
using Seafloor.Game.Trade;
using Seafloor.Game.Player;
using Seafloor.Game.Scenes;

namespace Seafloor.Game.Tests.Player;

/// <summary>The real game scene, headless.</summary>
public class GameSceneTests
{
    /// <summary>
    /// Where the stick drag starts; WalkTo ends it 60 units away in the wanted direction.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    private static FirstPersonController Diver(GameFixture f) => f.Scene.FindWithTag("Player")!.GetComponent<FirstPersonController>()!;
    private static TakeDamage Boat(GameFixture f, string name) => f.Scene.Find(name)!.GetComponent<TakeDamage>()!;

    /// <summary>Drags the stick towards a bearing seen from the start pose, until the diver has a target.</summary>
    private static void WalkTo(GameFixture f, TakeDamage goal)
    {
        var diver = Diver(f);
        // The bearing is taken once, in the diver's own frame, so this only works for a goal that
        // can be reached in a straight line from the current pose.
        var local = diver.transform.InverseTransformDirection(goal.transform.position - diver.transform.position);
        var dir = Vector2.Normalize(new Vector2(local.X, local.Z));
        // Forward in the diver's frame is up on the screen, where y is negated: a goal straight
        // ahead gives dir (0, 1) and the drag ends at (640, 300).
        f.headless.DragTo(Centre, Centre + new Vector2(dir.X, -dir.Y) * 60f, 4);
        // Waits for this very object, so choosing another harvestable on the way does not end the
        // walk.
        Assert.True(f.headless.RunUntil(() => diver.target == goal.sceneObject, 10f), "the diver never reached the boat");
        // The stick is held until the target is chosen; letting go earlier would leave the diver
        // short of it.
        f.headless.PointerUp();
        f.headless.RunSeconds(0.5f);
    }

    /// <summary>
    /// Counts from the start of the fixture, so a caller takes the difference between two readings.
    /// </summary>
    private static int Cuts(GameFixture f) => f.audio.plays.Count(p => p.clip == "cut");

    [Fact]
    public void Scene_holds_the_managers_templates_and_harvestables()
    {
        using var f = GameFixture.GameScene();
        var gm = GameManager.instance!;
        // Goes through the enum itself, so a kind added without its two templates fails here.
        foreach (var k in Enum.GetValues<CollectableTypes>())
        {
            Assert.NotNull(gm.WholeTemplate(k));
            Assert.NotNull(gm.BrokenTemplate(k));
        }
        Assert.NotNull(gm.MoneyPrefab);
        Assert.NotNull(gm.MoneyAnim);
        // The sums give the harvestables group by group; both come to 12.
        Assert.Equal(4 + 3 + 5, f.Scene.FindAllWithTag("Boat").Length);
        Assert.Equal(5 + 4 + 3, f.Scene.FindAllWithTag("Plant").Length);
        Assert.Equal(GameState.Play, UiManager.Instance!.StateOfGame);
        Assert.Equal("0/50", Bag(f).bagTxt!.text);
        // The 100 starting coins are also what the dying test builds on.
        Assert.Equal("100", UiManager.Instance.allCanvas.persistent!.coinTxt!.text);
        Assert.NotNull(AudioManager.Instance);
        Assert.NotNull(VibrationController.instance);
    }

    private static Seafloor.Game.Trade.InventoryManager Bag(GameFixture f) => f.Bag;

    [Fact]
    public void Dragging_walks_the_diver_to_a_boat_which_breaks_in_six_hits_and_regrows()
    {
        using var f = GameFixture.GameScene();
        var boat = Boat(f, "BoatA1");
        WalkTo(f, boat);
        var diver = Diver(f);
        Assert.True(diver.IsCutting);
        Assert.True(diver.tools!.activeSelf);

        // A hit may already have landed in the half second at the end of WalkTo. The ranges below
        // therefore allow one cut fewer than the two for the large part and the six for the whole
        // boat.
        int c0 = Cuts(f);
        Assert.True(f.headless.RunUntil(() => !boat.Lerge!.activeSelf, 5f));
        Assert.True(boat.Medium!.activeSelf);
        int afterLarge = Cuts(f) - c0;
        Assert.True(f.headless.RunUntil(() => !boat.Medium.activeSelf, 5f));
        Assert.True(boat.Small!.activeSelf);
        Assert.True(f.headless.RunUntil(() => !boat.Small.activeSelf, 5f));
        int total = Cuts(f) - c0;
        float goneAt = f.Time.time;
        Assert.InRange(afterLarge, 1, 2);
        Assert.InRange(total, 5, 6);
        // Without its tag and collider a broken boat can no longer be found by tag; both must come
        // back when it regrows.
        Assert.Equal("Untagged", boat.tag);
        Assert.False(boat._collider!.activeSelf);

        // The 20 seconds are only a limit. The wait itself is measured against the boat's own
        // time, to within 0.1 s.
        Assert.True(f.headless.RunUntil(() => boat.Lerge!.activeSelf, 20f));
        Assert.InRange(f.Time.time - goneAt, boat.time - 0.1f, boat.time + 0.1f);
        Assert.Equal("Boat", boat.tag);
        Assert.True(boat._collider.activeSelf);
    }

    [Fact]
    public void Every_piece_reaches_the_bag_about_5_8_seconds_after_its_hit_and_the_keys_hold_the_counts()
    {
        using var f = GameFixture.GameScene();
        var boat = Boat(f, "BoatA2");
        WalkTo(f, boat);
        var bag = f.Bag;
        // follow one piece from the hit that knocks it off to the bag
        var known = new HashSet<Jump>(f.Scene.FindComponents<Jump>());
        // Filled in by the condition below. Pieces knocked off during WalkTo are in the known set,
        // so this one is seen from its first frame and hitAt is the moment of its hit.
        Jump? piece = null;
        Assert.True(f.headless.RunUntil(() => (piece = f.Scene.FindComponents<Jump>().FirstOrDefault(j => !known.Contains(j))) != null, 3f));
        float hitAt = f.Time.time;
        int before = 0;
        // The condition also notes the wood count for as long as the piece is in the scene. When
        // the wait ends, before holds the last count ahead of the landing, so a higher count now
        // comes with that landing.
        Assert.True(f.headless.RunUntil(() => { if (!piece!.sceneObject.IsRemoved) before = bag.curWood; return piece.sceneObject.IsRemoved; }, 8f));
        Assert.InRange(f.Time.time - hitAt, 5.75f, 5.95f);
        Assert.True(bag.curWood > before);
        f.headless.RunSeconds(8f);
        Assert.True(bag.curWood >= 6);
        // The default of -1 tells a missing key from a stored zero.
        Assert.Equal(bag.curWood, f.Host.Save.GetInt("Wood", -1));
        // Only a boat was harvested, so wood alone makes up the whole storage.
        Assert.Equal(bag.curWood, bag.curStorage);
        Assert.Equal(bag.curWood + "/50", bag.bagTxt!.text);
        // The label's parent is what gets shown or hidden: visible for wood, hidden for stone, of
        // which the bag has none.
        Assert.True(bag.LabelOf(CollectableTypes.Wood)!.transform.parent!.sceneObject.activeSelf);
        Assert.False(bag.LabelOf(CollectableTypes.Stone)!.transform.parent!.sceneObject.activeSelf);
    }

    [Fact]
    public void Pieces_lying_when_the_bag_fills_from_elsewhere_wait_until_there_is_room()
    {
        using var f = GameFixture.GameScene();
        var bag = f.Bag;
        var boat = Boat(f, "BoatA1");
        Assert.Equal(0, bag.waiting);
        WalkTo(f, boat);
        Assert.True(f.headless.RunUntil(() => bag.waiting > 0, 5f));
        // the bag fills by another way before they fly in; step back to the start, out of reach
        var diver = Diver(f);
        // Out of reach the diver strikes no more, so the number of pieces stays fixed while the
        // bag is full.
        diver.rb!.position = diver.playerStartPos;
        // Fills exactly the room that is left and keeps a place for pieces already flying in. With
        // a capacity of 50, 2 stored and 1 in flight, 47 stones go in.
        bag.AddInventory(CollectableTypes.Stone, bag.storageCapacity - bag.curStorage - bag.inFlight);
        // Longer than the whole way of a piece into the bag, so what still lies afterwards is
        // waiting for room.
        f.headless.RunSeconds(8f);
        int lying = f.Scene.FindComponents<Jump>().Count();
        Assert.True(lying > 0);
        Assert.Equal(lying, bag.waiting);
        Assert.True(bag.ShowingFull);
        Assert.Equal(InventoryManager.FullColor, bag.bagTxt!.color);
        int wood = bag.curWood;
        bag.RemoveInventory(CollectableTypes.Stone, bag.CountOf(CollectableTypes.Stone));
        f.headless.RunSeconds(3f);
        Assert.Empty(f.Scene.FindComponents<Jump>());
        // The waiting pieces all come in, none lost and none counted twice.
        Assert.Equal(wood + lying, bag.curWood);
        Assert.Equal(0, bag.inFlight);
        Assert.Equal(0, bag.waiting);
        Assert.False(bag.ShowingFull);
    }

    [Theory]
    [InlineData("BoatA1", CollectableTypes.Wood)]
    [InlineData("SeaWeed1", CollectableTypes.SeaWeed)]
    public void A_full_bag_stops_the_harvest_so_no_pile_refills_the_bag_after_a_sale(string source, CollectableTypes kind)
    {
        using var f = GameFixture.GameScene();
        var bag = f.Bag;
        // A small bag, so that 40 seconds of work are enough to fill it.
        bag.storageCapacity = 6;
        WalkTo(f, f.Scene.Find(source)!.GetComponent<TakeDamage>()!);
        f.headless.RunSeconds(40f);
        Assert.Equal(6, bag.CountOf(kind));
        // No surplus piece was knocked off. One left lying here would drop into the bag right
        // after the sale.
        Assert.Empty(f.Scene.FindComponents<Jump>());
        Assert.True(bag.ShowingFull);

        // sold: the bag stays empty until the harvest knocks off new pieces and they come in
        bag.RemoveInventory(kind, 6);
        // A piece takes more than five seconds from hit to bag, so anything counted after one
        // second could only come from an old pile.
        f.headless.RunSeconds(1f);
        Assert.Equal(0, bag.CountOf(kind));
        Assert.True(f.headless.RunUntil(() => bag.CountOf(kind) > 0, 15f));
    }

    [Fact]
    public void Dying_empties_the_bag_keeps_the_coins_and_respawns_at_the_start_pose()
    {
        using var f = GameFixture.GameScene();
        var diver = Diver(f);
        var start = diver.transform.position;
        var bag = f.Bag;
        bag.AddInventory(CollectableTypes.Wood, 5);
        Extensions.ScoreAdder(23);
        WalkTo(f, Boat(f, "BoatA3"));
        Assert.True(Vector3.Distance(start, diver.transform.position) > 3f);

        diver.Die();
        Assert.False(UiManager.Instance!.dragController!.enabled);
        // The two waits look at either side of the respawn: at 1.9 s the diver is still dead with
        // its 5 wood, at 2.2 s it is back with none. Pieces cut at the boat have had no time to
        // land, so the 5 stays exact.
        f.headless.RunSeconds(1.9f);
        Assert.True(diver.die);
        Assert.Equal(5, bag.curWood);
        f.headless.RunSeconds(0.3f);
        Assert.False(diver.die);
        Assert.Equal(0, bag.curWood);
        // The emptied count is written as zero; a deleted key would read as -1.
        Assert.Equal(0, f.Host.Save.GetInt("Wood", -1));
        // The 100 at the start plus the 23 added above.
        Assert.Equal(123, UiManager.TotalCoins);
        Assert.True(Vector3.Distance(start, diver.transform.position) < 0.2f);
        Assert.True(UiManager.Instance.dragController.enabled);
    }

    [Fact]
    public void Outside_play_the_diver_neither_turns_nor_animates_but_keeps_choosing_targets()
    {
        using var f = GameFixture.GameScene();
        var diver = Diver(f);
        var boat = Boat(f, "BoatA1");
        // Set before the diver moves, so the target is found entirely outside play.
        UiManager.Instance!.StateOfGame = GameState.Closed;
        // the model turns for the picture only
        f.Host.Drawn = true;
        var rot = diver.toRotate!.localRotation;
        int state = diver.stateAnimations!.curStateNo;
        // put the diver beside the boat: the search finds it, the model stays as it was
        diver.rb!.position = boat.transform.position + boat.transform.forward * 2.9f;
        f.headless.RunSeconds(1.5f);
        Assert.Same(boat.sceneObject, diver.target);
        // The model is compared with the pose taken before the move. Drawn is on, so a model that
        // stays still does so because of the game state and not because nothing is drawn.
        Assert.Equal(rot, diver.toRotate.localRotation);
        Assert.Equal(state, diver.stateAnimations.curStateNo);
        Assert.False(diver.tools!.activeSelf);
    }

    [Theory]
    [InlineData("Rock2")]
    [InlineData("Rock1")]
    [InlineData("BarrelWreck2")]
    public void Far_from_the_start_the_diver_turns_to_face_its_target(string name)
    {
        using var f = GameFixture.GameScene();
        var diver = Diver(f);
        var td = Boat(f, name);
        // Up crossed with forward gives the sideways axis of the harvestable, which keeps the
        // offset level with its own ground.
        var side = Vector3.Normalize(Vector3.Cross(td.transform.up, td.transform.forward));
        diver.rb!.position = td.transform.position + side * 2.8f;
        // the model turns for the picture only
        f.Host.Drawn = true;
        f.headless.RunSeconds(2f);
        Assert.Same(td.sceneObject, diver.target);
        // Both directions are flattened across the diver's own up, so a difference in height does
        // not count towards the 8 degrees.
        var toTarget = MathX.ProjectOnPlane(td.transform.position - diver.transform.position, diver.transform.up);
        var facing = MathX.ProjectOnPlane(diver.toRotate!.forward, diver.transform.up);
        Assert.InRange(MathX.Angle(facing, toTarget), 0f, 8f);
    }

    [Fact]
    public void Drawn_or_not_the_diver_works_the_same_and_only_undrawn_its_model_stays_as_built()
    {
        // the same work, once drawn and once not: labels, bars and the model's turn feed the picture alone
        (Vector3 at, int carried, Quaternion model) Play(bool drawn)
        {
            // A fresh fixture for each run, so both start from the same scene and drawing is the
            // only difference.
            using var f = GameFixture.GameScene();
            f.Host.Drawn = drawn;
            var diver = Diver(f);
            var td = Boat(f, "Rock2");
            var side = Vector3.Normalize(Vector3.Cross(td.transform.up, td.transform.forward));
            diver.rb!.position = td.transform.position + side * 2.8f;
            f.headless.RunSeconds(8f);
            int carried = 0;
            foreach (var kind in Enum.GetValues<CollectableTypes>()) carried += f.Bag.CountOf(kind);
            // Two runs that both brought in nothing would agree as well and prove nothing.
            Assert.True(carried > 0, "the diver got nothing from its work");
            return (diver.transform.position, carried, diver.toRotate!.localRotation);
        }
        var drawn = Play(true);
        var headless = Play(false);
        // Compared without tolerance: drawing must not shift the simulation at all.
        Assert.Equal(drawn.at, headless.at);
        Assert.Equal(drawn.carried, headless.carried);
        Assert.Equal(Quaternion.Identity, headless.model);
        // Shows that there was a turn to leave out; without it the identity above would mean
        // little.
        Assert.NotEqual(Quaternion.Identity, drawn.model);
    }

    [Fact]
    public void Moving_on_to_a_target_without_a_close_up_drops_the_last_close_up()
    {
        using var f = GameFixture.GameScene();
        var diver = Diver(f);
        Beside(diver, Boat(f, "BoatA1"));
        f.headless.RunSeconds(1f);
        // Kept in a local, because the diver lets go of its reference when it moves on and the
        // priority must still be read then.
        var closeUp = diver.target!.GetComponent<TakeDamage>()!.targetCamera;
        Assert.NotNull(closeUp);
        Assert.Same(closeUp, diver.targetCam);
        Assert.Equal(10, closeUp!.Priority);

        Beside(diver, Boat(f, "Rock1"));
        f.headless.RunSeconds(1f);
        Assert.Equal("Rock1", diver.target!.name);
        Assert.Null(diver.targetCam);
        // Down from 10 to 1: dropping the reference alone would leave the old close-up at its high
        // priority.
        Assert.Equal(1, closeUp.Priority);
    }

    /// <summary>
    /// Places the diver 2.8 units to the side of a harvestable without a walk. The target changes
    /// only as frames run, so callers let time pass before they look at it.
    /// </summary>
    private static void Beside(FirstPersonController diver, TakeDamage td)
    {
        var side = Vector3.Normalize(Vector3.Cross(td.transform.up, td.transform.forward));
        diver.rb!.position = td.transform.position + side * 2.8f;
    }
}

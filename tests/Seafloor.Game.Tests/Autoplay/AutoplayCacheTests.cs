/*
 * Checks that SceneView, which reads the game scene for the bot, and Planner, which decides from
 * it, never answer with something out of date. Most tests ask once so that a reading is in place,
 * change one thing in the scene and ask again; some compare the answer with a new SceneView that
 * has nothing kept from before. Rig bundles the game scene, view and planner for tests that need
 * the whole game, while the test of site volumes builds a small scene of its own. The last test
 * checks through a weak reference that the bot lets go of a scene once another is loaded.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Game.Autoplay;
using Seafloor.Game.Core;
using Seafloor.Game.Sites;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Tests.Autoplay;

/// <summary>What the bot keeps from one look to the next never hides a change: the next decision sees it.</summary>
public sealed class AutoplayCacheTests
{
    /// <summary>
    /// The planner recognises its task by the words on the tutorial panel, so the tests switch
    /// tasks by writing one of these texts there.
    /// </summary>
    private const string WoodTask = "Break old boats to collect wood 0/10";
    private const string ShopTask = "Walk to the shop and sell your wood";
    private const string StoneMachineTask = "Unlock the stone machine with 20 stones";

    /// <summary>
    /// Holds one game scene with a view that has already looked once and a planner on top of it.
    /// Disposing it disposes the fixture, so each test keeps it in a using.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameFixture f = GameFixture.GameScene();
        public readonly SceneView v;
        public readonly Planner p;
        private float _now;

        public Rig()
        {
            v = new SceneView(f.Host);
            v.Refresh();
            p = new Planner(v);
            _now = f.Time.unscaledTime;
        }

        /// <summary>
        /// Time moves on by 0.15 seconds for the planner alone; no frame runs. The scene therefore
        /// stands still between two decisions, and what differs is what the test changed.
        /// </summary>
        public Intent Decide() => p.Decide(_now += 0.15f);

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// Each name needs a case of the same name in the switch below, which has no default.
    /// </summary>
    public static TheoryData<string> Changes => new() { "panel text", "site moved", "coins", "prices", "harvestable broken", "site unlocked" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_between_two_decisions_changes_the_second(string change)
    {
        using var r = new Rig();
        var v = r.v;
        switch (change)
        {
            case "panel text":
            {
                v.tutoTxt!.text = WoodTask;
                Assert.Equal("wood for the task", r.Decide().why);
                v.tutoTxt.text = ShopTask;
                var i = r.Decide();
                Assert.Equal(("task: the shop", 1), (i.why, r.p.task));
                break;
            }
            case "site moved":
            {
                v.tutoTxt!.text = ShopTask;
                var before = r.Decide();
                Assert.Equal(Act.Walk, before.act);
                var shop = v.shop!.transform;
                // Turning the shop about the world's origin keeps its distance from it. The walk
                // target has to turn by the same angle, within the comparer's tolerance of a
                // thousandth.
                var moved = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
                shop.position = Vector3.Transform(shop.position, moved);
                var after = r.Decide();
                Assert.Equal(Act.Walk, after.act);
                Assert.Equal(Vector3.Transform(before.target, moved), after.target, new VectorNear(1e-3f));
                break;
            }
            case "coins":
            {
                // the task's site is done: the bot spends when the coins cover a row and the reserve the tasks keep
                Unlocked(r);
                // With the same rows on offer, 100 coins must not lead to spending and 500 must,
                // so only the coin label decides between the two answers.
                v.coinTxt!.text = "100";
                Assert.NotEqual("spend coins", r.Decide().why);
                v.coinTxt.text = "500";
                Assert.Equal("spend coins", r.Decide().why);
                break;
            }
            case "prices":
            {
                Unlocked(r);
                v.coinTxt!.text = "500";
                Assert.Equal("spend coins", r.Decide().why);
                // At 9999 every row costs more than the 500 coins. Lowering one row to 70 must
                // bring the spending back, which shows that a refusal is not kept either.
                foreach (var row in Rows()) row.priceTxt!.text = "9999";
                Assert.NotEqual("spend coins", r.Decide().why);
                Rows()[1].priceTxt!.text = "70";
                Assert.Equal("spend coins", r.Decide().why);
                break;
            }
            case "harvestable broken":
            {
                v.tutoTxt!.text = WoodTask;
                var before = r.Decide();
                // The harvestable closest to the walk target is taken as the one the planner
                // chose. Losing its tag stands for being broken, so the next target must be
                // another one for the same task.
                var chosen = Nearest(v, before.target);
                chosen.tag = "Untagged";
                var after = r.Decide();
                Assert.Equal("wood for the task", after.why);
                Assert.NotEqual(before.target, after.target);
                break;
            }
            case "site unlocked":
            {
                v.tutoTxt!.text = StoneMachineTask;
                Assert.EndsWith("unlock the stone machine", r.Decide().why);
                Unlocked(r);
                Assert.DoesNotContain("stone machine", r.Decide().why);
                break;
            }
        }
    }

    /// <summary>
    /// Makes the planner decide once while the machine is still locked and only then unlocks it, so
    /// the caller's next Decide has to notice. The panel goes on naming the finished task. Callers
    /// that need coins or prices set them afterwards.
    /// </summary>
    private static void Unlocked(Rig r)
    {
        r.v.tutoTxt!.text = StoneMachineTask;
        r.Decide();
        r.v.stoneMachine!.unlocked = true;
    }

    /// <summary>
    /// Goes through the UiManager singleton, so it works only while a Rig has the game scene
    /// loaded.
    /// </summary>
    private static UpgradeData[] Rows() => UiManager.Instance!.sceneObject.GetComponent<SellUpgrade>()!.allUpgrades;

    /// <summary>
    /// A plain search for the smallest distance; on a tie the earlier one stays. The view must list
    /// at least one harvestable.
    /// </summary>
    private static SceneObject Nearest(SceneView v, Vector3 at)
    {
        SceneObject? best = null;
        foreach (var h in v.harvestables)
            if (best == null || Vector3.Distance(h.transform.position, at) < Vector3.Distance(best.transform.position, at)) best = h.sceneObject;
        return best!;
    }

    private sealed class VectorNear(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors that count as equal must share a hash, and nearness offers no key to group them
        /// by, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>A label is read again whenever its text is another string, whatever was read from it before.</summary>
    [Theory]
    [InlineData("12/50", 12, 50, "30/60", 30, 60)]
    [InlineData("7", 7, 50, "7/80", 7, 80)]
    [InlineData("40/50", 40, 50, "MAX", 0, 50)]
    public void A_label_changed_after_a_read_reads_as_its_new_text(string first, int total1, int cap1, string second, int total2, int cap2)
    {
        using var r = new Rig();
        var v = r.v;
        v.Refresh();
        v.bagTxt!.text = first;
        v.coinTxt!.text = first;
        var badge = v.kindTxt[(int)CollectableTypes.Wood]!;
        // The count reads as zero while the badge is hidden, so the badge and everything above it
        // are switched on first. The last lines of the test hide it again to check just that.
        for (var t = badge.transform; t != null; t = t.parent) t.sceneObject.SetActive(true);
        badge.text = first;
        // The number before the slash is the total, and the coin label is read the same way. A
        // text without a slash leaves the capacity at 50, and one without a number, such as "MAX",
        // gives a total of 0.
        Assert.Equal((total1, cap1, total1, total1), (v.BagTotal, v.BagCapacity, v.Coins, v.Count(CollectableTypes.Wood)));

        v.bagTxt.text = second;
        v.coinTxt.text = second;
        badge.text = second;
        Assert.Equal((total2, cap2, total2, total2), (v.BagTotal, v.BagCapacity, v.Coins, v.Count(CollectableTypes.Wood)));

        badge.sceneObject.SetActive(false);
        Assert.Equal(0, v.Count(CollectableTypes.Wood));
    }

    /// <summary>
    /// Each name is matched twice in the test: once to make the change and once to check what it
    /// did.
    /// </summary>
    public static TheoryData<string> DomeChanges => new() { "grown", "locked", "moved" };

    /// <summary>The domes' air is worked out once per look; the next look sees a dome grown, locked or moved.</summary>
    [Theory]
    [MemberData(nameof(DomeChanges))]
    public void The_air_at_the_next_look_follows_the_dome(string change)
    {
        using var r = new Rig();
        var v = r.v;
        v.Refresh();
        var dome = v.dome1!;
        // A point well away from the player, at which the view is asked for the nearest air both
        // before and after the change.
        var far = v.PlayerPos * 1.01f + new Vector3(30f, 0f, 0f);
        Assert.True(v.NearestAir(far, out _, out float before));
        switch (change)
        {
            case "grown": dome.curCover = 2; break;
            case "locked": dome.isLocked = true; break;
            case "moved": dome.transform.position += new Vector3(0f, 0f, 3f); break;
        }
        // The air is kept from one Refresh to the next, so the change may only be expected after
        // this call.
        v.Refresh();
        bool has = v.NearestAir(far, out var centre, out float radius);

        // A new view has kept nothing, so its answer is the measure. Centre and radius are
        // compared even when the dome is locked and neither view finds air.
        var fresh = new SceneView(r.f.Host);
        fresh.Refresh();
        Assert.Equal(fresh.NearestAir(far, out var c2, out float r2), has);
        Assert.Equal((c2, r2), (centre, radius));
        switch (change)
        {
            case "grown": Assert.True(radius > before); break;
            case "locked": Assert.False(has); break;
            case "moved": Assert.Equal(dome.transform.position, centre); break;
        }
    }

    /// <summary>The way through the gate is kept while walls and gate stand still, and follows the gate when it moves or shuts.</summary>
    [Fact]
    public void The_way_through_the_gate_follows_the_gate()
    {
        using var r = new Rig();
        var v = r.v;
        v.Refresh();
        var gate = v.gate!;
        Assert.False(v.GateWay(out _, out _, out _, out _));
        // No Refresh follows here or after the later changes: GateWay itself must notice that the
        // gate has opened, moved or shut.
        gate.open = true;
        Assert.True(v.GateWay(out var out1, out var in1, out _, out _));

        // A small turn about the world's origin shifts the gate, so the way through must differ
        // from the first and match that of a new view.
        gate.transform.position = Vector3.Transform(gate.transform.position, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.05f));
        Assert.True(v.GateWay(out var out2, out var in2, out var c2, out float r2));
        Assert.NotEqual(out1, out2);
        var fresh = new SceneView(r.f.Host);
        fresh.Refresh();
        Assert.True(fresh.GateWay(out var out3, out var in3, out var c3, out float r3));
        Assert.Equal((out3, in3, c3, r3), (out2, in2, c2, r2));

        gate.open = false;
        Assert.False(v.GateWay(out _, out _, out _, out _));
    }

    /// <summary>A site's volume is found once; one switched to solid or removed is passed over for the next, and a removed button is not kept.</summary>
    [Fact]
    public void A_site_volume_switched_solid_or_a_button_removed_is_looked_for_again()
    {
        using var f = new GameFixture();
        SphereCollider own = null!, child = null!;
        BoxCollider box = null!;
        SceneObject site = null!;
        MachinUpgradeButton button = null!;
        f.Build(s =>
        {
            site = s.Create("Site");
            // The site offers three volumes, and the test takes them away one by one in the order
            // they are preferred: its own sphere, the sphere of a child, then its own box. A
            // sphere further down thus goes before a box on the site itself.
            own = site.AddComponent<SphereCollider>();
            own.isTrigger = true;
            box = site.AddComponent<BoxCollider>();
            box.isTrigger = true;
            var c = s.Create("Zone", site.transform);
            child = c.AddComponent<SphereCollider>();
            child.isTrigger = true;
            button = s.Create("Upgrade", site.transform).AddComponent<MachinUpgradeButton>();
        });
        var v = new SceneView(f.Host);

        (SphereCollider?, BoxCollider?) Volume() { v.VolumeOf(site, out var sp, out var bx); return (sp, bx); }
        Assert.Equal((own, (BoxCollider?)null), Volume());
        // Switching a collider to solid must count at once, while a removed object is given one
        // frame before the view is asked again.
        own.isTrigger = false;
        Assert.Equal((child, (BoxCollider?)null), Volume());
        f.Scene.Remove(child.sceneObject);
        f.headless.RunFrames(1);
        Assert.Equal(((SphereCollider?)null, box), Volume());
        box.isTrigger = false;
        Assert.Equal(((SphereCollider?)null, (BoxCollider?)null), Volume());

        // This first call finds the button while it exists, so the later null shows that the found
        // one was not simply handed out again.
        Assert.Same(button, v.UpgradeButtonUnder(site));
        f.Scene.Remove(button.sceneObject);
        f.headless.RunFrames(1);
        Assert.Null(v.UpgradeButtonUnder(site));
    }

    // apart, so no local of the test keeps the old scene alive
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference PlayAWhile(GameFixture f)
    {
        AutoplayDriver.Attach(f.Host);
        // long enough to sell, buy and walk to a dome: the bot keeps what it found of the scene
        f.headless.RunSeconds(240f);
        // The inventory manager stands for the whole old scene. A weak reference does not keep it
        // alive, so it survives only if something else still holds it, and that includes its own
        // static field.
        return new WeakReference(InventoryManager.instance);
    }

    [Fact]
    public void Nothing_of_a_scene_stays_held_by_the_bot_once_a_new_one_is_in()
    {
        using var f = GameFixture.GameScene();
        var old = PlayAWhile(f);
        f.Host.Scenes.LoadNow(Seafloor.Game.Scenes.GameScenes.GameIndex);
        // the bot's next look at the scene
        f.headless.RunSeconds(1f);
        // The first collection can leave objects with finalizers, and whatever they refer to, in
        // memory until those have run. The second collects what they released, so anything still
        // alive is really held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.IsAlive, "the old scene is still held after the load");
    }
}

/*
 * Plays the floors after the first in the real game scene, each starting from an in-memory save
 * that AtLevel prepares. Extra keys given to AtLevel put a floor into a chosen state, such as a
 * helper already unlocked or coins already stored. Find then fetches a site by its level-prefixed
 * name, and the test drives the headless host and compares the site with its table row or with the
 * keys written back to the save. The save has to be filled before GameScene is called, because the
 * scene is built and started inside that call.
 */
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Levels;
using Seafloor.Game.Player;
using Seafloor.Game.Shell;
using Seafloor.Game.Sites;
using Seafloor.Game.Trade;
using Seafloor.Game.Tutorial;
using Seafloor.Game.World;

namespace Seafloor.Game.Tests.Levels;

/// <summary>The later floors as played: each built from its table under the level's names, and each one's new thing at work.</summary>
public class LevelFloorsTests
{
    /// <summary>A save that plays the displayed level on its own floor, as the success screen leaves it.</summary>
    private static SaveStore AtLevel(int display, params (string key, int value)[] more)
    {
        // Level counts from zero while LvlDisplay and the reached level count from one, so display
        // 3 stores 2, 3 and 3. The extra pairs are written last, so a pair that repeats one of
        // these keys wins.
        var save = SaveStore.InMemory();
        save.SetInt("Level", display - 1);
        save.SetInt("LvlDisplay", display);
        save.SetInt(LevelCatalogue.ReachedKey, display);
        foreach (var (k, v) in more) save.SetInt(k, v);
        return save;
    }

    /// <summary>
    /// Throws with the type and the name when either the object or its component is missing, so a
    /// misnamed site fails here and not as a null reference later in the test.
    /// </summary>
    private static T Find<T>(GameFixture f, string name) where T : Engine.Component =>
        f.Scene.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_later_level_builds_every_site_of_its_table_under_its_own_names_with_its_own_task_list(int display)
    {
        using var f = GameFixture.GameScene(AtLevel(display));
        // The tables are indexed from zero: display 2 reads All[1], and its sites carry the prefix
        // L02_.
        var t = LevelTables.All[display - 1];
        string p = LevelCatalogue.Prefix(display);
        foreach (var m in t.machines)
        {
            var site = Find<ProducingSite>(f, p + m.name);
            // Costs go through Scaled and stored goods through Yielded, so a table row holds base
            // figures and the level is applied on top of them.
            Assert.Equal(LevelCatalogue.Scaled(m.unlockAmount, display), site.curUnlockAmount);
            Assert.Equal(LevelCatalogue.Yielded(m.startStorage, display), site.curStorage);
        }
        foreach (var m in t.money)
        {
            Assert.False(Find<MoneyMachineUnlock>(f, p + m.unlockName).unlocked);
            Assert.NotNull(Find<MoneyMachine>(f, p + m.name).GetComponentInChildren<CollectMoney>(true));
        }
        foreach (var d in t.domes) Assert.Equal(d.startCover, Find<CenterPoint>(f, p + d.name).curCover);
        foreach (var g in t.gates) Assert.Equal(g.asks, Find<GateBreak>(f, p + g.name).collectable);
        foreach (var h in t.helpers)
        {
            var helper = Find<HelperMain>(f, p + h.npcName);
            Assert.Equal((h.collects, h.fuel), (helper.thingToCollect, helper.thingAsFuel));
            Assert.Equal(h.collects, Find<Storage>(f, p + h.pileName).store);
        }
        Assert.Equal(t.airDrain, f.Scene.FindComponent<CheckCoverage>()!.lifeDecSpeed);
        // the short list is the floor's own, its progress kept under the level's keys; the first task is shown, or
        // the floor's message over it
        var tuto = f.Bag.tutorial!;
        // Only rows whose name starts with npc are expected under the level's prefix, so npc2 on
        // level 4 would be L04_npc2; the other task names stay as the table has them. The order
        // must match too.
        Assert.Equal(t.tasks.tasks.Select(r => r.name.StartsWith("npc") ? p + r.name : r.name), tuto.allTuto.Select(a => a.name));
        Assert.Equal(p, tuto.keyPrefix);
        // A start event's message covers the first task's text, so the expected text comes from
        // the event when the floor has one. Only the beginning is compared, which leaves room for
        // anything the label adds after it.
        var shown = t.startEvent == null ? t.tasks.tasks[0].text : t.tasks.events.First(e => e.name == t.startEvent.Value.message).text;
        Assert.StartsWith(shown, tuto.tutoTxt!.text);
    }

    [Fact]
    public void A_level_reached_before_it_had_a_task_list_counts_the_tasks_of_its_open_sites_as_done()
    {
        // a save of level 2 from before its list: the stone machine and the gate open, nothing of the list stored
        using var f = GameFixture.GameScene(AtLevel(2, ("L02_StoneMachineunlocked", 1), ("L02_Gate1curObjects", 0)));
        var tuto = f.Bag.tutorial!;
        // Task 3 is done ahead of task 1, yet the list must stop at the first open task, press1,
        // and not skip to the furthest one done.
        Assert.Equal((1, 0, 1), (f.Host.Save.GetInt("L02_tutoDone0"), f.Host.Save.GetInt("L02_tutoDone1"), f.Host.Save.GetInt("L02_tutoDone3")));
        Assert.Equal("press1", tuto.allTuto[tuto.tutoReach].name);
        // the first floor's list is never touched
        Assert.False(f.Host.Save.HasKey("tutoDone0"));
    }

    [Fact]
    public void The_coral_press_pays_bigger_bundles_that_grow_with_the_level_and_opens_with_its_own_task()
    {
        using var f = GameFixture.GameScene(AtLevel(2, ("L02_CoralPressstoredMoney", 90)));
        // Unlocking directly leaves out the payment, so the test depends only on the 90 coins
        // already in the save. The frames after it let the opened press and the task list catch
        // up.
        Find<MoneyMachineUnlock>(f, "L02_CoralPressUnlock").UnlockObjects();
        f.headless.RunFrames(2);
        var press = Find<MoneyMachine>(f, "L02_CoralPress");
        Assert.Equal(LevelCatalogue.Yielded(30, 2), press.moneyReward);
        // 90 stored coins are two bundles of 45, not nine of the first floor's 10
        Assert.Equal((2, 1), (press.Bundles(), press.activeMoney));
        Assert.Equal(LevelCatalogue.Yielded(10, 2), Find<MoneyMachine>(f, "L02_MoneyMachine").bundleValue);

        // ahead of its turn in the list, marked under the level's key; the first floor's money task is not touched
        Assert.Equal(1, f.Host.Save.GetInt("L02_tutoDone1"));
        Assert.False(f.Host.Save.HasKey("tutoDone8"));
        Assert.True(LevelProgress.NewThingDone(f.Host.Save, 2));
    }

    [Fact]
    public void The_trench_says_at_the_start_that_air_runs_out_fast_until_the_air_station_opens()
    {
        using var f = GameFixture.GameScene(AtLevel(3));
        var tuto = f.Bag.tutorial!;
        Assert.Equal("deep", tuto.eventBaseTuto[0].name);
        Assert.Equal(tuto.eventBaseTuto[0].textToShow, tuto.tutoTxt!.text);
        Assert.True(tuto.tutoPanel!.activeSelf);

        var station = Find<CenterPoint>(f, "L03_Dome3");
        Assert.True(station.isLocked);
        // The cover is set before the lock is lifted, so no frame sees an open station without
        // cover. The message is then marked done while the frames run, not by the assignment
        // itself.
        station.curCover = 1;
        station.isLocked = false;
        f.headless.RunFrames(2);
        Assert.True(tuto.eventBaseTuto[0].done);
        Assert.Equal(1, f.Host.Save.GetInt("L03_tutoEventDone0"));
    }

    [Fact]
    public void The_barrel_diver_breaks_barrel_wrecks_into_its_pile_and_eats_the_fish_farm_s_fish()
    {
        using var f = GameFixture.GameScene(AtLevel(4, ("L04_npc2unlocked", 1)));
        var diver = Find<HelperMain>(f, "L04_npc2");
        var pile = Find<Storage>(f, "L04_BarrelPile");
        Assert.True(diver.unlocked);
        // The diver has to travel, break wrecks and carry the goods back by itself, so the test
        // allows 90 seconds and asks only that something reached the pile.
        f.headless.RunSeconds(90f);
        Assert.True(pile.collection > 0, "no barrels piled");
        Assert.Equal(CollectableTypes.Barrel, pile.store);
        Assert.Equal(CollectableTypes.Fish, diver.thingAsFuel);
    }

    [Fact]
    public void The_vault_gate_takes_pearls_one_at_a_time_and_opens_on_the_last_leaving_the_barrels_alone()
    {
        using var f = GameFixture.GameScene(AtLevel(5));
        var gate = Find<GateBreak>(f, "L05_Gate1");
        // The expected price is worked out from the base of 4 pearls, so it follows the level
        // scaling.
        int need = LevelCatalogue.Scaled(4, 5);
        Assert.Equal((CollectableTypes.Pearl, need), (gate.collectable, gate.maxObjects));
        // more shells than elsewhere, opening sooner
        Assert.Equal(8, f.Scene.FindComponents<ShellMain>().Count());
        Assert.All(f.Scene.FindComponents<ShellMain>(), s => Assert.Equal(45f, s.time));

        // Two pearls more than the price show that the gate stops at its last one: need + 2 less
        // need leaves 2. The five barrels must all remain, as this gate asks for pearls only. The
        // bag is filled before the diver arrives, so the gate finds everything at once.
        f.Bag.AddInventory(CollectableTypes.Pearl, need + 2);
        f.Bag.AddInventory(CollectableTypes.Barrel, 5);
        // The point lies 1.2 units along the gate's own negative z axis, so it follows the gate
        // wherever the table places it on the planet.
        WorldTestKitTeleport(f, gate.transform.TransformPoint(new System.Numerics.Vector3(0, 0, -1.2f)));
        Assert.True(f.headless.RunUntil(() => gate.open, 10f));
        Assert.Equal((2, 5), (f.Bag.CountOf(CollectableTypes.Pearl), f.Bag.CountOf(CollectableTypes.Barrel)));
        Assert.True(LevelProgress.NewThingDone(f.Host.Save, 5));
    }

    /// <summary>
    /// World here resolves to the tests' own World namespace, which encloses the kit, and not to
    /// the game's namespace of that name imported above.
    /// </summary>
    private static void WorldTestKitTeleport(GameFixture f, System.Numerics.Vector3 at) => World.WorldTestKit.Teleport(f, at);
}

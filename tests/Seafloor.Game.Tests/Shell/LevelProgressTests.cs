using Seafloor.Game.Levels;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Storage;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Shell;
using Seafloor.Game.Sites;
using Seafloor.Game.Trade;
using Seafloor.Game.World;

namespace Seafloor.Game.Tests.Shell;

/// <summary>The long game: a level won when its domes are at their top, the next floor with its own sites, going back.</summary>
public class LevelProgressTests
{
    private static SaveStore Save(params (string key, int value)[] entries)
    {
        var save = SaveStore.InMemory();
        foreach (var (k, v) in entries) save.SetInt(k, v);
        return save;
    }

    private static CenterPoint Dome(ShellSceneFixture f, string name) => f.Find(name).GetComponent<CenterPoint>()!;

    /// <summary>Runs until the game scene of a reload is in and started: a scene built after this call, not the one
    /// that was up (the way through the loading scene may already have begun).</summary>
    private static void Reloaded(ShellSceneFixture f)
    {
        var before = f.h.Scene.Create("Before the reload");
        Assert.False(before.IsRemoved);
        Assert.True(f.h.RunUntil(() => before.IsRemoved && f.h.Scene.buildIndex == 2, 5f), "no new game scene came up");
        f.h.RunFrames(2);
    }

    [Theory]
    // base value, displayed level → what that level asks
    [InlineData(20, 1, 20)]
    [InlineData(20, 2, 35)]
    [InlineData(20, 5, 80)]
    // past the last floor of its own, half a step per level
    [InlineData(20, 6, 90)]
    [InlineData(20, 10, 130)]
    [InlineData(5, 2, 9)]
    [InlineData(1, 2, 2)]
    [InlineData(0, 4, 0)]
    [InlineData(50, 0, 50)]
    [InlineData(1_000_000_000, 10, int.MaxValue)]
    public void Needs_and_prices_grow_by_one_step_per_level_and_saturate(int baseValue, int display, int expected) =>
        Assert.Equal(expected, LevelCatalogue.Scaled(baseValue, display));

    [Theory]
    // base value, displayed level → what that level gives: half a step per level, less than the needs grow
    [InlineData(10, 1, 10)]
    [InlineData(10, 2, 15)]
    [InlineData(10, 5, 30)]
    [InlineData(30, 2, 45)]
    [InlineData(0, 3, 0)]
    [InlineData(1_000_000_000, 10, int.MaxValue)]
    public void Yields_grow_by_half_a_step_per_level_and_saturate(int baseValue, int display, int expected) =>
        Assert.Equal(expected, LevelCatalogue.Yielded(baseValue, display));

    [Theory]
    // Dome1 cover, Dome2 cover, highest level reached → won (a finished level visited again is not won again)
    [InlineData(4, 3, 1, true)]
    [InlineData(4, 2, 1, false)]
    [InlineData(3, 3, 1, false)]
    [InlineData(4, 3, 2, false)]
    public void A_level_is_won_once_every_dome_of_its_floor_stands_at_its_top(int dome1, int dome2, int reached, bool won)
    {
        var save = Save(("Dome1Cover", dome1), ("Dome2Cover", dome2), (LevelCatalogue.ReachedKey, reached));
        using var f = new ShellSceneFixture(save).Launch();
        f.h.Services.audio.Clear();
        f.ui.Play();
        f.h.RunSeconds(3f);

        var complete = f.h.Services.analytics.progressions.FindAll(e => e.status == ProgressionStatus.Complete);
        Assert.Equal(won, f.Find("SuccessCanvas").activeSelf);
        if (!won)
        {
            Assert.Empty(complete);
            Assert.Equal(GameState.Play, f.ui.StateOfGame);
            Assert.Equal(1, LevelManager.LevelDisplay);
            return;
        }
        Assert.Equal("Level_1", Assert.Single(complete).name);
        Assert.Contains(f.h.Services.audio.plays, p => p.clip == "level_complete");
        var success = f.Screen<SuccessCanvas>("SuccessCanvas");
        Assert.Equal(LevelCatalogue.Reward(1), success.finalCoins);
        Assert.Equal(LevelCatalogue.Reward(1).ToString(), success.countAdding!.text);
        // the next level is chosen when the screen shows, so a quit here still goes on to it
        Assert.Equal((2, 1, 2), (LevelManager.LevelDisplay, LevelManager.LevelIndex, LevelCatalogue.Reached));
    }

    [Fact]
    public void Continue_pays_the_reward_and_opens_the_next_floor_with_its_own_locked_sites_while_bag_coins_and_upgrades_carry_over()
    {
        var save = Save(("Dome1Cover", 4), ("Dome2Cover", 3), ("StoneMachineunlocked", 1), ("Coins", 400), ("Wood", 7), ("BagPrice", 150), ("Storage", 70));
        using var f = new ShellSceneFixture(save).Launch();
        f.ui.Play();
        Assert.True(f.h.RunUntil(() => f.Find("SuccessCanvas").activeSelf, 3f));
        f.Press("NextButton");
        f.Press("NextButton");
        Assert.Equal(400 + LevelCatalogue.Reward(1), save.GetInt("Coins"));
        // the coins fly out of the button before the next floor loads
        f.h.RunSeconds(0.3f);
        Assert.True(f.Find("CoinBurst").GetComponent<LegacyAnimation>()!.isPlaying);
        Assert.True(f.Find("Coin0").activeSelf);
        Reloaded(f);

        Assert.NotNull(f.h.Scene.Find("LEVEL_02"));
        Assert.Equal("Level 02", f.Screen<HomeCanvas>("HomeCanvas").levelTxt!.text);
        Assert.Equal("Coral drift", f.Screen<HomeCanvas>("HomeCanvas").floorTxt!.text);
        Assert.Null(f.h.Scene.Find("Dome1"));
        var dome = Dome(f, "L02_Dome1");
        Assert.Equal(1, dome.curCover);
        Assert.False(dome.maxed);
        Assert.Equal(LevelCatalogue.Scaled(5, 2), dome.allNeeds[0].curCollection);
        Assert.Equal(0, Dome(f, "L02_Dome2").curCover);
        var machine = f.Find("L02_StoneMachine").GetComponent<CarvingMachine>()!;
        Assert.False(machine.unlocked);
        Assert.Equal(LevelCatalogue.Scaled(20, 2), machine.curUnlockAmount);
        var helper = f.h.Scene.FindComponent<HelperMain>()!;
        Assert.Equal(("L02_npc1", LevelCatalogue.Scaled(15, 2)), (helper.npcName, helper.allNeeds[0].curCollection));
        // its upgrade's price is its row's, grown with the level like every other price
        Assert.Equal((LevelCatalogue.Scaled(50, 2), LevelCatalogue.Scaled(50, 2)), (helper.price, helper.IncrPrice));
        Assert.Equal(LevelCatalogue.Scaled(10, 2), f.Find("L02_Gate1").GetComponent<GateBreak>()!.curObjects);
        var money = f.Find("L02_MoneyUnlock").GetComponent<MoneyMachineUnlock>()!;
        Assert.Equal(LevelCatalogue.Scaled(10, 2), money.thingsToUnlock[0].curCollection);
        Assert.NotNull(f.h.Scene.Find("L02_Shell1"));
        // the first floor's keys are left as they were
        Assert.Equal(1, save.GetInt("StoneMachineunlocked"));
        Assert.Equal(4, save.GetInt("Dome1Cover"));
        // what the diver owns comes along; the floor has a short task list of its own, kept under its own keys
        var bag = InventoryManager.instance!;
        Assert.Equal((7, 70), (bag.CountOf(CollectableTypes.Wood), bag.storageCapacity));
        Assert.Equal(150, save.GetInt("BagPrice"));
        Assert.NotNull(bag.tutorial);
        Assert.Equal(LevelTables.Coral.tasks.tasks.Select(t => t.name), bag.tutorial!.allTuto.Select(t => t.name));
        Assert.Equal("L02_", bag.tutorial.keyPrefix);
        // a new level is not won by the old one's domes
        f.ui.Play();
        f.h.RunSeconds(2f);
        Assert.Equal(GameState.Play, f.ui.StateOfGame);
    }

    /// <summary>Starts the game on the save file at <paramref name="path"/>, as a fresh launch of the program would.</summary>
    private static (ShellSceneFixture f, SaveStore save) Start(string path, params (string key, int value)[] entries)
    {
        var save = SaveStore.Open(path);
        foreach (var (k, v) in entries) save.SetInt(k, v);
        return (new ShellSceneFixture(save).Launch(), save);
    }

    private static void Quit((ShellSceneFixture f, SaveStore save) run)
    {
        run.f.Dispose();
        run.save.Dispose();
    }

    [Theory]
    // seconds played after the domes are full before the quit: on the success screen, or before it has come up
    [InlineData(3f)]
    [InlineData(0.6f)]
    public void A_quit_on_the_success_screen_keeps_the_win_and_its_reward_for_the_next_start_which_pays_it_once(float beforeQuit)
    {
        string dir = Path.Combine(Path.GetTempPath(), "seafloor-win-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "save.db");
        int reward = LevelCatalogue.Reward(1);
        try
        {
            var run = Start(path, ("Dome1Cover", 4), ("Dome2Cover", 3), ("Coins", 400));
            run.f.ui.Play();
            run.f.h.RunSeconds(beforeQuit);
            Assert.Equal(400, run.save.GetInt("Coins"));
            Quit(run);

            // the next start shows the screen again, its reward the level's, and level 2 comes next
            run = Start(path);
            Assert.True(run.f.Find("SuccessCanvas").activeSelf);
            Assert.False(run.f.Find("HomeCanvas").activeSelf);
            Assert.Equal(reward.ToString(), run.f.Screen<SuccessCanvas>("SuccessCanvas").countAdding!.text);
            Assert.Equal((2, 2), (LevelManager.LevelDisplay, LevelCatalogue.Reached));
            Assert.Equal(400, run.save.GetInt("Coins"));
            Quit(run);

            // shown as often as the player quits before Continue, still paid once
            run = Start(path);
            Assert.Equal((2, 2), (LevelManager.LevelDisplay, LevelCatalogue.Reached));
            run.f.Press("NextButton");
            run.f.Press("NextButton");
            Assert.Equal(400 + reward, run.save.GetInt("Coins"));
            Quit(run);

            run = Start(path);
            Assert.False(run.f.Find("SuccessCanvas").activeSelf);
            Assert.True(run.f.Find("HomeCanvas").activeSelf);
            Assert.Equal(400 + reward, run.save.GetInt("Coins"));
            Assert.Equal("LEVEL_02", LevelManager.Instance!.ThisLevel!.sceneObject.name);
            Assert.False(run.save.HasKey(LevelWin.LevelKey));
            Quit(run);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("L02_Dome1Cover", 3, 4)]
    [InlineData("L02_Dome1Cover", 1, 4)]
    [InlineData("L117_npc1unlocked", 2, 5)]
    [InlineData("L03_Dome1Cover", 3, 0)] // the level played
    [InlineData("Dome1Cover", 2, 0)]     // level 1's keys have no prefix and are the game's too
    [InlineData("LvlFloor12", 2, 0)]
    [InlineData("L2_x", 3, 0)]
    [InlineData("L02", 3, 0)]
    public void Only_other_levels_keys_are_set_aside(string key, int display, int prefix) =>
        Assert.Equal(prefix, LevelCatalogue.OtherLevelsPrefix(display)(key));

    [Fact]
    public void Two_levels_keep_their_progress_side_by_side_and_the_settings_go_back_to_a_finished_one()
    {
        var save = Save(("Dome1Cover", 3), ("StoneMachineunlocked", 1), ("L02_Dome1Cover", 2),
            (UiManager.LvlName, 1), (UiManager.LvlDisplay, 2), (LevelCatalogue.ReachedKey, 2));
        using var f = new ShellSceneFixture(save).Launch();
        Assert.Equal(2, Dome(f, "L02_Dome1").curCover);
        Assert.False(f.Find("L02_StoneMachine").GetComponent<CarvingMachine>()!.unlocked);

        f.h.RunSeconds(1.2f);
        f.Press(f.Find("HomeCanvas").transform.Find("SettingsButton")!.sceneObject);
        Assert.False(f.Find("LevelButton2").GetComponent<Button>()!.interactable);
        f.Press("LevelButton1");
        Reloaded(f);

        Assert.Equal((1, 0, 2), (LevelManager.LevelDisplay, LevelManager.LevelIndex, LevelCatalogue.Reached));
        Assert.Equal(3, Dome(f, "Dome1").curCover);
        Assert.True(f.Find("StoneMachine").GetComponent<CarvingMachine>()!.unlocked);
        // level 2's keys wait packed while level 1 is played, and read the same
        Assert.NotEqual(0, save.AsideCount);
        Assert.Equal(2, save.GetInt("L02_Dome1Cover"));

        // and on again to the furthest
        f.ui.GoToLevel(2);
        Reloaded(f);
        Assert.Equal(2, Dome(f, "L02_Dome1").curCover);
        // a level not reached yet is not offered
        f.ui.GoToLevel(3);
        f.h.RunSeconds(0.5f);
        Assert.Equal(2, LevelManager.LevelDisplay);
    }

    [Theory]
    // displayed level won, stored index before → index after (-1: any other floor), reached after
    [InlineData(1, 0, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 2, -1)]
    [InlineData(7, 1, -1)]
    public void The_level_after_a_win_is_the_next_floor_then_a_random_other_one_remembered_for_going_back(int won, int indexBefore, int indexAfter)
    {
        var save = Save((UiManager.LvlName, indexBefore), (UiManager.LvlDisplay, won), (LevelCatalogue.ReachedKey, won));
        using var f = new ShellSceneFixture(save).Launch();
        f.ui.IncrementLevel(won);
        int index = LevelManager.LevelIndex;
        if (indexAfter >= 0) Assert.Equal(indexAfter, index);
        else
        {
            Assert.InRange(index, 0, LevelCatalogue.Count - 1);
            Assert.NotEqual(indexBefore, index);
        }
        Assert.Equal((won + 1, won + 1), (LevelManager.LevelDisplay, LevelCatalogue.Reached));
        Assert.Equal(index, LevelCatalogue.FloorOf(won + 1));

        // back to level 1, then on to the furthest: the same floor as chosen
        f.ui.GoToLevel(1);
        Reloaded(f);
        f.ui.GoToLevel(won + 1);
        Reloaded(f);
        Assert.Equal(index, LevelManager.LevelIndex);
        Assert.Same(LevelManager.Instance!.AllLevelPrefabs[index], LevelManager.Instance.ThisLevel);
        Assert.NotNull(f.h.Scene.Find(LevelCatalogue.SiteName("Dome1", won + 1)));
    }

    [Fact]
    public void A_save_from_before_levels_loads_as_level_1_with_its_progress()
    {
        var save = Save(("Coins", 555), ("Wood", 12), ("Dome1Cover", 2), ("Dome1UpLevel", 1), ("StoneMachineunlocked", 1),
            ("tutoDone0", 1), ("Gate1curObjects", 4));
        using var f = new ShellSceneFixture(save).Launch();
        Assert.Equal("LEVEL_01", LevelManager.Instance!.ThisLevel!.sceneObject.name);
        Assert.Equal((1, 1), (LevelManager.LevelDisplay, LevelCatalogue.Reached));
        Assert.Equal(2, Dome(f, "Dome1").curCover);
        Assert.True(f.Find("StoneMachine").GetComponent<CarvingMachine>()!.unlocked);
        Assert.Equal(4, f.Find("Gate1").GetComponent<GateBreak>()!.curObjects);
        Assert.Equal(12, InventoryManager.instance!.CountOf(CollectableTypes.Wood));
        Assert.Equal(555, UiManager.TotalCoins);
        Assert.NotNull(InventoryManager.instance.tutorial);
        Assert.Null(f.h.Scene.Find("LevelButton1"));
    }
}

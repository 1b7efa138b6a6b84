using Seafloor.Engine.Storage;
using Seafloor.Game.Autoplay;
using Seafloor.Game.Levels;
using Seafloor.Game.Shell;

namespace Seafloor.Game.Tests.Autoplay;

/// <summary>The bot on each later floor, from what a player carries out of the levels before: it plays the floor's
/// short task list, its new thing included, and wins the floor.</summary>
public sealed class AutoplayLevelsTests(ITestOutputHelper output)
{
    /// <summary>About what the report's player has when it reaches the level: coins, a grown bag and its upgrades.</summary>
    private static SaveStore Carried(int display)
    {
        var save = SaveStore.InMemory();
        save.SetInt("Level", display - 1);
        save.SetInt("LvlDisplay", display);
        save.SetInt(LevelCatalogue.ReachedKey, display);
        save.SetInt("Coins", 300);
        save.SetInt("Storage", 60 + 20 * display);
        save.SetFloat("Life", 140f + 20f * display);
        save.SetFloat("Speed", 5.5f + 0.5f * display);
        save.SetFloat("ToolSpeed", 1.2f + 0.2f * display);
        return save;
    }

    /// <summary>A long run bought the walk speed up to 45: the diver glided 7 m past every release, so it stood at no
    /// shell and skidded out of the shop before it could sell, for days of game time. The bag is the one it stalled with.</summary>
    [Theory]
    [InlineData(7.5f)]
    [InlineData(45f)]
    public void However_fast_the_diver_walks_the_bot_stops_at_the_shells_and_sells_at_the_shop(float speed)
    {
        var save = Carried(5);
        save.SetFloat("Speed", speed);
        save.SetInt("Storage", 400);
        save.SetInt("Wood", 141);
        save.SetInt("SeaWeed", 137);
        save.SetInt("Stone", 101);
        save.SetInt("Barrel", 20);
        using var s = new AutoplaySession(seed: 3, save);
        string p = LevelCatalogue.Prefix(5);
        save.SetInt("Coins", 0);
        float next = 0f;
        bool done = s.headless.RunUntil(() =>
        {
            if (s.GameTime >= next) { next += 60f; output.WriteLine($"{s.GameTime:0} pearls {s.Save.GetInt("Pearl")} coins {s.Save.GetInt("Coins")} task {s.driver.Planner.task} {s.driver.Current.why}"); }
            return s.Save.GetInt(p + "tutoDone0", 0) == 1 && s.Save.GetInt("Coins") > 0;
        }, 10 * 60f);

        Assert.True(done, $"after {s.GameTime:0} s: pearls {s.Save.GetInt("Pearl")}, coins {s.Save.GetInt("Coins")}, bot: {s.driver.Current.why}");
        Assert.Equal(0, s.Host.ErrorCount);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_bot_plays_a_later_floor_s_tasks_and_new_thing_and_wins_it(int display)
    {
        using var s = new AutoplaySession(seed: 3, Carried(display));
        var table = LevelTables.All[display - 1];
        string p = LevelCatalogue.Prefix(display);
        int tasks = table.tasks.tasks.Length;
        float next = 0f;
        bool won = s.headless.RunUntil(() =>
        {
            if (s.GameTime >= next)
            {
                next += 300f;
                output.WriteLine($"{s.GameTime / 60f:0} min: sites {LevelProgress.UnlockedSites(s.Save, display)}, domes "
                    + $"{LevelProgress.DomeLevel(s.Save, display, 0)}/{LevelProgress.DomeLevel(s.Save, display, 1)}/{LevelProgress.DomeLevel(s.Save, display, 2)}, "
                    + $"coins {s.Save.GetInt("Coins")}, pearls {s.Save.GetInt("Pearl")}, gate {s.Save.GetInt(p + "Gate1curObjects", -1)}, bot: {s.driver.Current.why}");
            }
            return LevelCatalogue.Reached > display;
        }, 75 * 60f);

        Assert.True(won, $"after {s.GameTime / 60f:0} min: bot: {s.driver.Current.why}");
        Assert.True(LevelProgress.NewThingDone(s.Save, display), table.news!.what);
        for (int i = 0; i < tasks; i++) Assert.Equal(1, s.Save.GetInt(p + "tutoDone" + i, 0));
        Assert.Equal(0, s.Host.ErrorCount);
    }
}

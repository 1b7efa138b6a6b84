using Seafloor.Engine.Platform;
using Seafloor.Game.Autoplay;
using Seafloor.Game.Shell;

namespace Seafloor.Game.Tests.Autoplay;

public sealed class AutoplayEndToEndTests
{
    /// <summary>From a fresh save the bot plays the start of the tutorial chain through the pointer alone.</summary>
    [Fact]
    public void Fresh_save_plays_the_tutorial_through_the_money_machine()
    {
        using var s = new AutoplaySession(seed: 7);
        bool done = s.headless.RunUntil(() => s.TasksDone >= 10 && s.Save.GetInt("Coins", 100) > 100, 40 * 60f);

        Assert.True(done, $"after {s.GameTime:0} s: {s.TasksDone} tasks done, {s.Save.GetInt("Coins", 100)} coins, bot: {s.driver.Current.why}");
        for (int i = 0; i <= 9; i++) Assert.Equal(1, s.Save.GetInt("tutoDone" + i, 0));
        Assert.Equal(1, s.Save.GetInt("StoneMachineunlocked", 0));
        Assert.Equal(1, s.Save.GetInt("MoneyUnlockunlocked", 0));
        Assert.True(s.Save.GetInt("Coins", 100) > 100);
        Assert.Equal(0, s.Host.ErrorCount);
        Assert.True(s.driver.Active);
    }

    /// <summary>Past 2^23 s the float clock counts whole seconds: the bot decided once a second instead of every
    /// 0.15 s, and its waits and detours came out in whole seconds.</summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(16777216.0)]
    public void The_bot_plays_the_first_tasks_as_quickly_however_long_the_game_has_run(double clock)
    {
        using var s = new AutoplaySession(seed: 7);
        s.headless.SetClock(clock);
        int decisions = s.driver.Decisions;
        s.headless.RunSeconds(30f);
        // one decision every 0.15 s, less the waits after presses
        Assert.InRange(s.driver.Decisions - decisions, 150, 201);
        bool done = s.headless.RunUntil(() => s.TasksDone >= 6, 10 * 60f);
        Assert.True(done, $"after {s.Host.Time.unscaledTimeAsDouble - clock:0} s: {s.TasksDone} tasks done, bot: {s.driver.Current.why}");
        Assert.Equal(0, s.Host.ErrorCount);
    }

    /// <summary>On this seed a strike that knocks nothing off (the lying pieces take the room) once kept the bot at
    /// harvestables it could not break, then walking in circles in a pocket of them for half an hour.</summary>
    [Fact]
    public void A_bag_whose_room_the_lying_pieces_take_does_not_stall_the_bot_before_the_diamond_machine()
    {
        using var s = new AutoplaySession(seed: 11);
        bool done = s.headless.RunUntil(() => s.TasksDone >= 15, 30 * 60f);

        Assert.True(done, $"after {s.GameTime:0} s: {s.TasksDone} tasks done, bot: {s.driver.Current.why}");
        Assert.Equal(1, s.Save.GetInt("DiamondMachineunlocked", 0));
        Assert.Equal(0, s.Host.ErrorCount);
    }

    /// <summary>The whole chain, through the gate into the walled area and both domes, well inside the report's three
    /// hours; then on, as a player would, to the top of every dome, the win and the next floor's first site.</summary>
    [Fact]
    public void Fresh_save_plays_every_task_of_the_tutorial_then_wins_the_floor_and_opens_the_next()
    {
        using var s = new AutoplaySession(seed: 2);
        int n = TaskTable.Tasks.Length;
        bool done = s.headless.RunUntil(() => s.TasksDone >= n, 90 * 60f);

        Assert.True(done, $"after {s.GameTime:0} s: {s.TasksDone} tasks done, bot: {s.driver.Current.why}");
        // the last task is a dome level: the tutorial ends a second after it
        s.headless.RunSeconds(2f);
        Assert.Equal(1, s.Save.GetInt("tutoDone", 0));
        Assert.True(s.Save.GetInt("Dome2Cover", 0) > 0);
        Assert.Equal(0, s.Host.ErrorCount);
        Assert.True(s.driver.Active);

        string next = LevelCatalogue.SiteName("StoneMachine", 2) + "unlocked";
        bool opened = s.headless.RunUntil(() => s.Save.GetInt(next, 0) == 1, 120 * 60f);
        Assert.True(opened, $"after {s.GameTime:0} s: level {LevelManager.LevelDisplay}, bot: {s.driver.Current.why}");
        Assert.Equal((4, 3), (s.Save.GetInt("Dome1Cover", 0), s.Save.GetInt("Dome2Cover", 0)));
        Assert.Contains(s.headless.Services.analytics.progressions, e => e.status == ProgressionStatus.Complete && e.name == "Level_1");
        Assert.Equal(0, s.Host.ErrorCount);
    }

    /// <summary>A save closed an hour ago opens on the "Welcome back" panel, which waits for a press.</summary>
    [Fact]
    public void On_a_save_closed_an_hour_ago_the_bot_presses_collect_and_plays_on()
    {
        var save = Seafloor.Engine.Storage.SaveStore.InMemory();
        save.SetInt("StoneMachineunlocked", 1);
        save.SetInt(Seafloor.Game.Sites.AwayEarnings.ClosedAtKey, (int)(DateTime.UtcNow.AddHours(-1) - Seafloor.Game.Sites.AwayEarnings.Epoch).TotalSeconds);
        using var s = new AutoplaySession(seed: 7, save);
        var panel = () => s.Host.Scene.Find("WelcomeCanvas");
        Assert.True(s.headless.RunUntil(() => panel() is { activeSelf: true }, 10f), "the welcome panel never opened");
        int coins = s.Save.GetInt("Coins", 100);

        Assert.True(s.headless.RunUntil(() => panel() is { activeSelf: false }, 10f), $"bot: {s.driver.Current.why}");
        bool played = s.headless.RunUntil(() => s.TasksDone >= 2 && s.Save.GetInt("Coins", 100) > coins, 15 * 60f);
        Assert.True(played, $"after {s.GameTime:0} s: {s.TasksDone} tasks done, {s.Save.GetInt("Coins", 100)} coins, bot: {s.driver.Current.why}");
        Assert.Equal(0, s.Host.ErrorCount);
    }

    /// <summary>The level-failed screen waits for Retry: the bot presses it and plays the level again.</summary>
    [Fact]
    public void On_the_level_failed_screen_the_bot_presses_retry_and_plays_on()
    {
        using var s = new AutoplaySession(seed: 7);
        Assert.True(s.headless.RunUntil(() => s.TasksDone >= 1, 10 * 60f), $"bot: {s.driver.Current.why}");
        var ui = Seafloor.Game.Core.UiManager.Instance!;
        ui.StateOfGame = Seafloor.Game.Core.GameState.Loss;
        var retry = () => s.Host.Scene.Find("RetryButton");
        Assert.True(s.headless.RunUntil(() => retry() is { ActiveInHierarchy: true }, 10f), "the level-failed screen never showed");
        int done = s.TasksDone;

        Assert.True(s.headless.RunUntil(() => retry() is not { ActiveInHierarchy: true } && Seafloor.Game.Core.UiManager.IsPlaying, 20f), $"bot: {s.driver.Current.why}");
        Assert.True(s.headless.RunUntil(() => s.TasksDone > done, 15 * 60f), $"after {s.GameTime:0} s: {s.TasksDone} tasks done, bot: {s.driver.Current.why}");
        Assert.Equal(0, s.Host.ErrorCount);
    }
}

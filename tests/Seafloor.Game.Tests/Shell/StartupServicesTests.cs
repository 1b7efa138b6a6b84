/*
 * Tests the start-up services one at a time on small hand-made scenes, or with no scene where none
 * is needed: the launch counter, the loading bar, the analytics manager, the analytics log and the
 * shell settings. Scene tests register index 0 as the start and, where needed, 2 as the game, then
 * step a HeadlessHost frame by frame; a new host on the same SaveStore counts as a new run.
 * Analytics calls go to a recorder that is set as a service before the manager is created. File
 * tests work in a temporary directory that is deleted in a finally block, so a failed assertion
 * leaves nothing behind.
 */
using Seafloor.Engine;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Storage;
using Seafloor.Engine.UI;
using Seafloor.Game.Shell;

namespace Seafloor.Game.Tests.Shell;

public class StartupServicesTests
{
    /// <summary>
    /// Builds a new GameSessionCounter on each load of scene 0, which is what makes a reload
    /// produce a duplicate. The optional callback runs after the counter has been added.
    /// </summary>
    private static void RegisterFixture(HeadlessHost h, Action<Scene>? start = null)
    {
        h.Host.Scenes.Register(0, "start", s =>
        {
            var o = s.Create("Services");
            o.AddComponent<GameSessionCounter>();
            start?.Invoke(s);
        });
        h.Host.Scenes.Register(2, "game", s => s.Create("GameRoot"));
    }

    [Fact]
    public void Launch_is_counted_once_per_run_however_often_scene_0_reloads()
    {
        var save = SaveStore.InMemory();
        using (var h = new HeadlessHost(save))
        {
            RegisterFixture(h);
            h.Host.Scenes.LoadNow(0);
            h.Frame();
            Assert.Equal(1, save.GetInt("gameCounter"));
            Assert.Equal(1, GameSessionCounter.Registered!.gameCounterMain);
            for (int i = 0; i < 2; i++)
            {
                // LoadScene does not swap at once as LoadNow does, so two frames are given for the
                // swap and for the new copy to start and remove itself.
                h.Host.Scenes.LoadScene(0);
                h.RunFrames(2);
            }
            Assert.Equal(1, save.GetInt("gameCounter"));
            // the copies that came with the reloads removed themselves
            Assert.Single(h.Scene.FindComponents<GameSessionCounter>());
        }
        // A second host on the same save is the next run: the stored count goes from 1 to 2, where
        // the reloads above left it at 1.
        using (var h = new HeadlessHost(save))
        {
            RegisterFixture(h);
            h.Host.Scenes.LoadNow(0);
            h.Frame();
            Assert.Equal(2, save.GetInt("gameCounter"));
            Assert.Equal(2, GameSessionCounter.Registered!.gameCounterMain);
        }
    }

    [Fact]
    public void Loading_bar_fills_to_full_at_0_9_never_beyond_and_the_game_scene_replaces_it()
    {
        using var h = new HeadlessHost();
        // Declared outside the scene builder because the bar exists only once scene 0 is loaded,
        // and the probe below has to reach it.
        Image? bar = null;
        h.Host.Scenes.Register(0, "start", s =>
        {
            var o = s.Create("Loading");
            bar = s.Create("Bar", o.transform).AddComponent<Image>();
            // Starts empty, so the recorded fills can be checked as a rising series.
            bar.fillAmount = 0f;
            o.AddComponent<LoadingScreen>().loadingBar = bar;
        });
        h.Host.Scenes.Register(2, "game", s => s.Create("GameRoot"));
        h.Host.Scenes.LoadNow(0);
        // Recording is limited to scene 0, because the bar goes away with that scene.
        var fills = new List<float>();
        // read the bar as drawn, before the end of the frame may swap the scene
        h.Host.FrameHook = new DrawProbe(() => { if (h.Scene.buildIndex == 0) fills.Add(bar!.fillAmount); });
        // The result is not used here; the assertion on buildIndex that follows fails if the five
        // seconds run out.
        h.RunUntil(() => h.Scene.buildIndex == 2, 5f);
        Assert.Equal(2, h.Scene.buildIndex);
        Assert.NotNull(h.Scene.Find("GameRoot"));
        Assert.Null(h.Scene.Find("Loading"));
        // the last frame before the swap is the one where the load reports 0.9
        Assert.Equal(1f, fills[^1]);
        for (int i = 0; i < fills.Count; i++)
        {
            // Progress of 0.9 already draws as a full bar, so anything later must be held at 1.
            // Equal neighbours are allowed, as a frame may bring no progress.
            Assert.InRange(fills[i], 0f, 1f);
            if (i > 0) Assert.True(fills[i] >= fills[i - 1]);
        }
    }

    /// <summary>
    /// Hands the host's draw step to a delegate, which lets a test read values at the moment they
    /// would be drawn.
    /// </summary>
    private sealed class DrawProbe(Action onDraw) : IFrameHook
    {
        public void Draw(GameHost host) => onDraw();
    }

    [Fact]
    public void Analytics_manager_starts_without_tracking_request_on_desktop_and_with_it_on_iOS()
    {
        foreach (var platform in new[] { RuntimePlatform.Desktop, RuntimePlatform.IPhonePlayer })
        {
            using var h = new HeadlessHost();
            var rec = new OrderedAnalytics();
            // Recorder and device are set before the component is added, because the manager uses
            // both when it starts.
            h.Host.SetService<IAnalytics>(rec);
            h.Host.SetService(new Device { platform = platform });
            h.Scene.Create("A").AddComponent<GameAnalyticsManager>();
            h.Frame();
            // The order is part of the check. On iOS the tracking request comes between the two
            // init calls, and no ad revenue subscription is made within this first frame; on
            // desktop the subscription follows both init calls.
            if (platform == RuntimePlatform.Desktop) Assert.Equal(new[] { "init", "init", "adrevenue" }, rec.calls);
            else Assert.Equal(new[] { "init", "tracking", "init" }, rec.calls);
        }
    }

    [Fact]
    public void Analytics_manager_the_first_live_one_stays_and_level_events_carry_the_number()
    {
        using var h = new HeadlessHost();
        var rec = new OrderedAnalytics();
        h.Host.SetService<IAnalytics>(rec);
        var first = h.Scene.Create("A").AddComponent<GameAnalyticsManager>();
        var second = h.Scene.Create("B").AddComponent<GameAnalyticsManager>();
        Assert.Same(first, GameAnalyticsManager.Instance);
        h.Scene.Remove(first.sceneObject);
        // Gives the removal a frame to take effect. The place is then free for the next manager
        // created: the second, which came while the first was live, does not inherit it.
        h.Frame();
        var third = h.Scene.Create("C").AddComponent<GameAnalyticsManager>();
        Assert.Same(third, GameAnalyticsManager.Instance);

        third.SendLevelStartEvent(3);
        third.SendLevelCompleteEvent(12);
        third.SendLevelFailEvent(1);
        // The level number goes into the name without padding, so 3 gives "Level_3" and not
        // "Level_03".
        Assert.Equal(new[] { (ProgressionStatus.Start, "Level_3"), (ProgressionStatus.Complete, "Level_12"), (ProgressionStatus.Fail, "Level_1") }, rec.events);
        Assert.NotSame(second, GameAnalyticsManager.Instance);
    }

    [Fact]
    public void Analytics_log_writes_one_json_line_per_event_and_survives_an_unwritable_path()
    {
        var dir = Directory.CreateTempSubdirectory("seafloor-analytics-");
        try
        {
            var path = Path.Combine(dir.FullName, "analytics.jsonl");
            var a = new JsonlAnalytics(path, _ => { });
            a.Initialize();
            // The callback throws, so the test would fail if the log ever reported ad revenue.
            a.SubscribeAdRevenue(_ => throw new InvalidOperationException("never called"));
            a.ProgressionEvent(ProgressionStatus.Start, "Level_1");
            // The quote and line break must be escaped inside the JSON. A raw line break would
            // split this event and make the count below more than two.
            a.ProgressionEvent(ProgressionStatus.Fail, "Level_\"1\"\n");
            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            using (var doc = System.Text.Json.JsonDocument.Parse(lines[0]))
            {
                Assert.Equal("start", doc.RootElement.GetProperty("status").GetString());
                Assert.Equal("Level_1", doc.RootElement.GetProperty("name").GetString());
                Assert.True(DateTimeOffset.TryParse(doc.RootElement.GetProperty("time").GetString(), out _));
            }
            using (var doc = System.Text.Json.JsonDocument.Parse(lines[1]))
                Assert.Equal("Level_\"1\"\n", doc.RootElement.GetProperty("name").GetString());

            // a directory where the file should be: events are dropped with one log line, nothing throws
            var blocked = Path.Combine(dir.FullName, "blocked");
            // A directory of that name makes opening the file fail. Both events are lost, but the
            // problem is logged for the first only, so a bad path does not flood the log.
            Directory.CreateDirectory(blocked);
            var logs = new List<string>();
            var b = new JsonlAnalytics(blocked, logs.Add);
            b.ProgressionEvent(ProgressionStatus.Start, "Level_1");
            b.ProgressionEvent(ProgressionStatus.Complete, "Level_1");
            Assert.Single(logs);
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    // env (null = unset), file content (null = no file), expected address
    [InlineData(null, null, ShellSettings.DefaultCheckUrl)]
    [InlineData(null, "check_url=http://127.0.0.1:9/x", "http://127.0.0.1:9/x")]
    [InlineData(null, "# comment\n  check_url =  \n", "")]
    [InlineData("http://127.0.0.1:1/", "check_url=http://127.0.0.1:9/", "http://127.0.0.1:1/")]
    [InlineData("", "check_url=http://127.0.0.1:9/", "")]
    [InlineData("file:///etc/passwd", null, "")]
    [InlineData(null, "check_url=not a url", "")]
    public void Check_address_comes_from_the_variable_then_the_file_then_the_default(string? env, string? file, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("seafloor-settings-");
        try
        {
            // The save itself is never created; only its folder matters, as the settings file and
            // analytics log are expected beside it.
            var save = Path.Combine(dir.FullName, "save.db");
            if (file != null) File.WriteAllText(Path.Combine(dir.FullName, ShellSettings.FileName), file);
            // The variable is read through a delegate, so the real environment of the test process
            // plays no part. A variable that is set wins even when empty; only null falls through
            // to the file and then to the default. A value that is no usable web address, such as
            // "not a url" or a file address, gives an empty address and not the default.
            var s = ShellSettings.Load(save, name => name == ShellSettings.CheckUrlVariable ? env : null);
            Assert.Equal(expected, s.checkUrl);
            Assert.Equal(Path.Combine(dir.FullName, "analytics.jsonl"), s.analyticsPath);
            Assert.Equal(Path.Combine(dir.FullName, "settings.ini"), s.settingsPath);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Settings_file_bad_lines_are_reported_and_the_defaults_kept()
    {
        var s = new ShellSettings();
        // Three lines are reported: a timeout that is no number, an unknown key and a line without
        // an equals sign. The last line is still read after them and sets 2.5.
        s.Parse(new[] { "check_timeout=abc", "volume=3", "no equals sign", "check_timeout=2.5" });
        Assert.Equal(2.5f, s.checkTimeout);
        Assert.Equal(3, s.problems.Count);
        Assert.Equal(ShellSettings.DefaultCheckUrl, s.checkUrl);
        // an in-memory save has no file beside it and no analytics log
        var mem = ShellSettings.Load(null, _ => null);
        Assert.Null(mem.analyticsPath);
        Assert.Null(mem.settingsPath);
    }
}

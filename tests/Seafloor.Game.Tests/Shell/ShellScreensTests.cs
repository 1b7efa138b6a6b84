/*
 * Runs the real start-up and game scenes to check the home screen, level choice, connection
 * dialog, win flow and stored settings. Each test launches through ShellSceneFixture, which loads
 * scene 0 and waits for the game scene, index 2. The home screen's blocker takes taps for a little
 * over a second after that, so tests that press its buttons first let that time pass. Going home
 * loads both scenes again, and restarts are made by giving one SaveStore to two fixtures in turn.
 */
using Seafloor.Engine;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Storage;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Shell;
using Seafloor.Game.Ui;

namespace Seafloor.Game.Tests.Shell;

public class ShellScreensTests
{
    /// <summary>
    /// Looks at direct children only, inactive ones included, and throws if none matches. It is
    /// used for names such as SettingsButton, which more than one canvas has, so a search of the
    /// whole scene could return the wrong button.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        for (int i = 0; i < parent.transform.childCount; i++)
        {
            var c = parent.transform.GetChild(i).sceneObject;
            if (c.name == name) return c;
        }
        throw new InvalidOperationException($"no '{name}' under '{parent.name}'");
    }

    [Fact]
    public void Start_up_loads_the_game_to_the_home_screen_counts_the_launch_once_and_Play_starts_level_1()
    {
        using var f = new ShellSceneFixture().Launch();
        var save = f.h.Host.Save;
        Assert.Equal(1, save.GetInt("gameCounter"));
        Assert.Equal("Level 01", f.Screen<HomeCanvas>("HomeCanvas").levelTxt!.text);
        // the first floor's home screen is the world's own: no floor name under the level
        Assert.False(f.Screen<HomeCanvas>("HomeCanvas").floorTxt!.sceneObject.activeSelf);
        Assert.NotNull(f.h.Scene.Find("LEVEL_01"));
        Assert.False(f.Find("LoadingCover").activeSelf);
        Assert.Equal(GameState.Splash, f.ui.StateOfGame);

        // the home screen's blocker goes a little over a second after start
        Assert.True(f.Find("Blocker").activeSelf);
        f.h.RunSeconds(1.1f);
        Assert.False(f.Find("Blocker").activeSelf);

        // home twice through scene 0: the services are not built again and the launch is not counted again
        for (int i = 0; i < 2; i++)
        {
            // Each trip home passes through scene 0 again, so the start-up code runs three times
            // in this test. Waiting for index 0 first matters: the index is still 2 when the call
            // is made, and the second wait could end at once.
            f.ui.HomeScreenLoad();
            Assert.True(f.h.RunUntil(() => f.h.Scene.buildIndex == 0, 1f));
            Assert.True(f.h.RunUntil(() => f.h.Scene.buildIndex == 2, 5f));
        }
        // The reloaded home screen has its own blocker, which must go before Play can be pressed.
        f.h.RunSeconds(1.2f);
        Assert.Equal(1, save.GetInt("gameCounter"));
        Assert.Single(f.h.Scene.FindComponents<GameSessionCounter>());
        Assert.Single(f.h.Scene.FindComponents<CheckConnection>());

        f.Press("PlayButton");
        Assert.Equal(GameState.Play, f.ui.StateOfGame);
        Assert.False(f.Find("HomeCanvas").activeSelf);
        Assert.True(f.Find("PlayCanvas").activeSelf);
        // Assert.Single also proves that the launch and the two trips home sent no progression
        // event of their own.
        Assert.Equal(new RecordingAnalytics.Progression(ProgressionStatus.Start, "Level_1"), Assert.Single(f.h.Services.analytics.progressions));
    }

    [Fact]
    public void Play_is_pressable_from_the_frame_the_blocker_goes_and_not_while_anything_lies_over_it()
    {
        using var f = new ShellSceneFixture().Launch();
        var home = f.Screen<HomeCanvas>("HomeCanvas");
        var blocker = f.Find("Blocker");

        // under the blocker a tap does not reach Play, and the query agrees
        Assert.False(home.PlayPressable);
        // Press only requires the button to be active, which it is under the blocker. The tap
        // lands on the blocker, so the state stays Splash.
        f.Press("PlayButton");
        Assert.Equal(GameState.Splash, f.ui.StateOfGame);

        int frames = 0;
        // The limit of 120 frames keeps a blocker that never goes from hanging the test; the
        // assertion after the loop then fails. No extra frame is run before Play must be
        // pressable, which pins the change to the very frame the blocker goes.
        while (blocker.activeSelf && frames++ < 120)
        {
            Assert.False(HomeCanvas.PlayPressableIn(f.h.Host));
            f.h.RunFrames(1);
        }
        Assert.False(blocker.activeSelf);
        Assert.True(HomeCanvas.PlayPressableIn(f.h.Host));

        // the settings panel's shade covers the button
        f.Press(Child(f.Find("HomeCanvas"), "SettingsButton"));
        Assert.True(f.Find("SettingsCanvas").activeSelf);
        Assert.False(home.PlayPressable);
        f.Find("SettingsCanvas").SetActive(false);
        Assert.True(home.PlayPressable);

        f.Press("PlayButton");
        Assert.Equal(GameState.Play, f.ui.StateOfGame);
        Assert.False(home.PlayPressable);
    }

    [Fact]
    public void The_connection_check_of_the_start_up_scene_uses_the_settings_and_its_dialog_stays_over_the_game()
    {
        using var f = new ShellSceneFixture();
        // Set before Launch, since the check starts with the start-up scene. Nothing is sent to
        // this address: the recording web service holds each request until CompleteNext answers
        // it, with a text for an error or null for success.
        f.h.Host.SetService(new ShellSettings { checkUrl = "http://127.0.0.1:9/ping", checkTimeout = 3f });
        f.Launch();
        var web = f.h.Services.web;
        var first = Assert.Single(web.requests);
        Assert.Equal("http://127.0.0.1:9/ping", first.url);
        Assert.Equal(TimeSpan.FromSeconds(3), first.timeout);
        web.CompleteNext("refused");
        f.h.RunFrames(2);
        Assert.True(f.Find("NoInternetDialog").ActiveInHierarchy);
        web.CompleteNext(null);
        f.h.RunFrames(2);
        Assert.False(f.Find("NoInternetDialog").activeSelf);
    }

    /// <summary>
    /// LvlDisplay alone picks the level, and Level ends as 0 in every row. A stored 7 with display
    /// 4 gives LEVEL_04, while a missing display or one below 1 gives LEVEL_01. Numbers are padded
    /// to two digits, so 105 keeps its three.
    /// </summary>
    [Theory]
    // stored "Level", stored "LvlDisplay" (null = none) → level object name, "Level" after showing
    [InlineData(null, null, "LEVEL_01", 0)]
    [InlineData(null, 7, "LEVEL_07", 0)]
    [InlineData(null, 105, "LEVEL_105", 0)]
    [InlineData(7, 4, "LEVEL_04", 0)]
    [InlineData(-2, 1, "LEVEL_01", 0)]
    [InlineData(0, 0, "LEVEL_01", 0)]
    [InlineData(0, -3, "LEVEL_01", 0)]
    public void The_shown_level_is_always_a_catalogue_entry_named_after_the_level_number(int? level, int? display, string name, int storedAfter)
    {
        var save = SaveStore.InMemory();
        if (level.HasValue) save.SetInt("Level", level.Value);
        if (display.HasValue) save.SetInt("LvlDisplay", display.Value);
        using var f = new ShellSceneFixture(save).Launch();
        var lm = LevelManager.Instance!;
        // Whatever the number, the shown level is entry 0 of the catalogue, the same object and
        // not merely an equal one.
        Assert.Same(lm.AllLevelPrefabs[0], lm.ThisLevel);
        Assert.Equal(name, lm.ThisLevel!.sceneObject.name);
        Assert.True(lm.ThisLevel.sceneObject.activeSelf);
        Assert.Equal(storedAfter, save.GetInt("Level"));
        // Cutting the six characters of "LEVEL_" leaves the number as shown, so LEVEL_105 must
        // read "Level 105".
        Assert.Equal("Level " + name[6..], f.Screen<HomeCanvas>("HomeCanvas").levelTxt!.text);
    }

    /// <summary>
    /// Zero and negative numbers lead to level 1, as do text that is no number and 99999999999,
    /// which is too large for an int. Spaces around a number do no harm.
    /// </summary>
    [Theory]
    [InlineData("0", "LEVEL_01")]
    [InlineData("-4", "LEVEL_01")]
    [InlineData("9", "LEVEL_09")]
    [InlineData("abc", "LEVEL_01")]
    [InlineData(" 2 ", "LEVEL_02")]
    [InlineData("99999999999", "LEVEL_01")]
    public void A_typed_level_always_leads_to_a_valid_level(string typed, string name)
    {
        using var f = new ShellSceneFixture().Launch();
        var label = f.h.Scene.Create("Typed").AddComponent<Text>();
        label.text = typed;
        f.ui.SetLevel(label);
        Assert.True(f.h.RunUntil(() => f.h.Scene.buildIndex == 0, 1f));
        Assert.True(f.h.RunUntil(() => f.h.Scene.buildIndex == 2, 5f));
        f.h.RunFrames(2);
        // Read only after the reload, so that it is the manager of the new scene and not the one
        // SetLevel left behind.
        var lm = LevelManager.Instance!;
        Assert.Equal(name, lm.ThisLevel!.sceneObject.name);
        Assert.InRange(f.h.Host.Save.GetInt("Level"), 0, lm.AllLevelPrefabs.Length - 1);
    }

    [Fact]
    public void ExplicitWin_during_play_shows_the_success_screen_about_1_s_later_once()
    {
        using var f = new ShellSceneFixture().Launch();
        var passFail = LevelManager.Instance!.ThisLevel!.passFail!;
        var success = f.Find("SuccessCanvas");
        var gameOver = f.Find("GameOverCanvas");

        // A fail before play has begun must be ignored. Two seconds is well past the delay of
        // about one second that a win screen takes, so a late game-over screen would be seen.
        passFail.ExplicitFail();
        f.h.RunSeconds(2f);
        Assert.Equal(GameState.Splash, f.ui.StateOfGame);
        Assert.False(gameOver.activeSelf);

        f.ui.Play();
        f.h.Frame();
        int shown = 0;
        f.ui.win.AddListener(() => shown++);
        passFail.ExplicitWin();
        Assert.Equal(GameState.Win, f.ui.StateOfGame);
        // The two runs bracket the delay: still hidden at 0.9 seconds, shown by 1.15.
        f.h.RunSeconds(0.9f);
        Assert.False(success.activeSelf);
        f.h.RunSeconds(0.25f);
        Assert.True(success.activeSelf);
        // Once the game is won, neither a second win nor a late fail may change the state, raise
        // the win event again or send another progression event.
        passFail.ExplicitWin();
        passFail.ExplicitFail();
        f.h.RunSeconds(2f);
        Assert.Equal(1, shown);
        Assert.False(gameOver.activeSelf);
        Assert.Equal(GameState.Win, f.ui.StateOfGame);
        var ev = f.h.Services.analytics.progressions;
        Assert.Equal(new[] { ProgressionStatus.Start, ProgressionStatus.Complete }, ev.ConvertAll(e => e.status));
    }

    /// <summary>
    /// The stored value is the reverse of what the key's name suggests: 1 means off and 0 means on.
    /// A fresh save has neither key, and both settings start as On.
    /// </summary>
    [Theory]
    [InlineData("SoundToggle", "IsSoundOn")]
    [InlineData("VibrationToggle", "IsVibrateOn")]
    public void A_settings_toggle_is_stored_applied_and_survives_a_restart(string toggle, string key)
    {
        var save = SaveStore.InMemory();
        using (var f = new ShellSceneFixture(save).Launch())
        {
            // vibration is offered only with something that can vibrate
            f.h.Host.Input.gamepadPresent = true;
            f.h.RunSeconds(1.2f);
            var home = f.Find("HomeCanvas");
            f.Press(Child(home, "SettingsButton"));
            var button = f.Find(toggle);
            Assert.EndsWith(": On", UiKit.ButtonLabel(button.GetComponent<Button>()!).text);
            f.Press(button);
            Assert.Equal(1, save.GetInt(key));
            Assert.EndsWith(": Off", UiKit.ButtonLabel(button.GetComponent<Button>()!).text);
            AssertApplied(toggle, on: false);
            f.Press("CloseButton");
            Assert.False(f.Find("SettingsCanvas").activeSelf);
        }
        using (var f = new ShellSceneFixture(save).Launch())
        {
            // Checked before the settings panel is opened, so the choice must have been applied
            // from the save during launch.
            AssertApplied(toggle, on: false);
            // The gamepad belongs to the host's input, not to the save, so the new host needs it
            // set again.
            f.h.Host.Input.gamepadPresent = true;
            f.h.RunSeconds(1.2f);
            f.Press(Child(f.Find("HomeCanvas"), "SettingsButton"));
            var button = f.Find(toggle);
            Assert.EndsWith(": Off", UiKit.ButtonLabel(button.GetComponent<Button>()!).text);
            f.Press(button);
            Assert.Equal(0, save.GetInt(key));
            AssertApplied(toggle, on: true);
        }
    }

    /// <summary>
    /// Sound off must show in the query and also disable each listed audio source. A source added
    /// to AudioManager is checked only if it is added to this list too. For vibration only the
    /// query is compared.
    /// </summary>
    private static void AssertApplied(string toggle, bool on)
    {
        var a = AudioManager.Instance!;
        if (toggle == "SoundToggle")
        {
            Assert.Equal(on, AudioManager.IsSoundOn());
            var all = new[] { a.audioSourceSfx, a.btnClick, a.lvlFail, a.lvlComplete, a.upgradeBtSource, a.upgradeSource, a.Swing, a.blast, a.cut, a.noMoney, a.lowAir, a.coinSource[0], a.coinSource[1] };
            foreach (var s in all) Assert.Equal(on, s!.enabled);
        }
        else Assert.Equal(on, AudioManager.IsVibrateOn());
    }
}

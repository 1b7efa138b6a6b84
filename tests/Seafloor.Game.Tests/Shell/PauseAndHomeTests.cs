/*
 * Drives the running game through simulated taps, keys and time to check the pause menu, the label
 * of the Play button and the no-internet notice. The pause tests start from GameFixture; the home
 * and notice tests use ShellSceneFixture, whose Launch goes from the start-up scene to the game
 * scene. Saves and the web check are put in place before the scenes load. Where one panel gives
 * way to another, a frame is run before the result is checked.
 */
using Seafloor.Engine;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Storage;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Shell;
using Seafloor.Game.Sites;
using static Seafloor.Game.Tests.World.WorldTestKit;
using Seafloor.Game.Ui;

namespace Seafloor.Game.Tests.Shell;

/// <summary>Pause that pauses, "Continue" on the home screen, and a no-internet notice that keeps out of the way.</summary>
public class PauseAndHomeTests
{
    private static PauseMenu Pause(GameFixture f) => f.Scene.FindComponent<PauseMenu>()!;

    /// <summary>
    /// Aims at the centre of the object's screen rectangle and taps the screen there, so anything
    /// lying over the button would take the tap. The first assertion tells a hidden button apart
    /// from one that does not react.
    /// </summary>
    private static void Tap(GameFixture f, SceneObject o)
    {
        Assert.True(o.ActiveInHierarchy, o.name + " is not shown");
        f.headless.Tap(o.GetComponent<UiRect>()!.ScreenRect().center);
    }

    /// <summary>
    /// Includes inactive buttons in the search, so a hidden one is still found and Tap then reports
    /// it as not shown. Throws if no button has the name.
    /// </summary>
    private static SceneObject Under(SceneObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).First(b => b.name == name).sceneObject;

    [Fact]
    public void The_pause_button_stops_machines_and_air_holds_the_stick_and_Resume_lets_all_go_on()
    {
        var save = SaveStore.InMemory();
        save.SetInt("StoneMachineunlocked", 1);
        using var f = GameFixture.GameScene(save);
        var machine = f.Scene.Find("StoneMachine")!.GetComponent<CarvingMachine>()!;
        var air = Air(f);
        var stick = UiManager.Instance!.dragController!;
        f.headless.RunSeconds(0.5f);
        // Air has to run down at this spot, or the equal readings during the pause would prove
        // nothing; the check after Resume confirms that it does.
        Teleport(f, 30, 200);
        f.headless.RunSeconds(1f);
        Tap(f, f.Scene.Find("PlayCanvas")!.GetComponentsInChildren<Button>().First(b => b.name == "SettingsButton").sceneObject);
        var pause = Pause(f);
        Assert.True(pause.isPaused);
        // Both readings are taken after the pause began. Exact equality is right even for the
        // float, since 30 seconds of paused time must not take off anything at all.
        int made = machine.cur;
        float life = air.curLife;
        Assert.True(pause.panel!.activeSelf);
        Assert.False(stick.enabled);
        f.headless.RunSeconds(30f);
        Assert.Equal(made, machine.cur);
        Assert.Equal(life, air.curLife);

        // Settings take the pause menu's place (its buttons do not show through); closing them brings it back, still paused
        Tap(f, Under(pause.panel, "SettingsButton"));
        Assert.True(pause.settings!.activeSelf);
        // The pause panel gives way to the settings during a frame, not inside the tap, so one
        // must run before its state is read.
        f.headless.Frame();
        Assert.False(pause.panel.activeSelf);
        Tap(f, Under(pause.settings, "CloseButton"));
        f.headless.Frame();
        Assert.True(pause.isPaused);
        Assert.True(pause.panel.activeSelf);

        Tap(f, Under(pause.panel, "ResumeButton"));
        Assert.False(pause.isPaused);
        Assert.True(stick.enabled);
        Assert.Equal(1f, f.Time.timeScale);
        f.headless.RunSeconds(2f);
        Assert.True(air.curLife < life);
        // The machine gets 22 seconds in all since Resume, against 2 for the air, before its count
        // must have risen.
        f.headless.RunSeconds(20f);
        Assert.True(machine.cur > made);
    }

    [Fact]
    public void Quit_asks_the_program_to_close()
    {
        using var f = GameFixture.GameScene();
        var pause = Pause(f);
        pause.ButtonPause();
        f.headless.Frame();
        Tap(f, Under(pause.panel!, "QuitButton"));
        Assert.True(f.Host.QuitRequested);
    }

    /// <summary>
    /// Each row stores at most one key: Coins as 240, the others as 1, and null leaves the save
    /// empty. The Storage row shows that a save with something in it is not enough for "Continue".
    /// </summary>
    [Theory]
    [InlineData(null, "Play")]
    [InlineData("tutoDone0", "Continue")]
    [InlineData("Coins", "Continue")]
    [InlineData("Wood", "Continue")]
    [InlineData("Storage", "Play")]
    public void The_home_screen_says_Continue_once_there_is_progress(string? key, string label)
    {
        var save = SaveStore.InMemory();
        if (key != null) save.SetInt(key, key == "Coins" ? 240 : 1);
        using var f = new ShellSceneFixture(save).Launch();
        var play = f.Find("HomeCanvas").GetComponentsInChildren<Button>().First(b => b.name == "PlayButton");
        Assert.Equal(label, UiKit.ButtonLabel(play).text);
    }

    [Fact]
    public void Continue_shows_after_a_restart_of_a_game_that_made_progress()
    {
        // Both fixtures share this store, and the first is disposed before the second launches.
        // That makes a restart: only what reached the save carries over.
        var save = SaveStore.InMemory();
        using (var f = new ShellSceneFixture(save).Launch())
        {
            f.ui.Play();
            f.h.RunSeconds(1f);
            Seafloor.Game.Trade.InventoryManager.instance!.AddInventory(CollectableTypes.Wood, 3);
        }
        using var g = new ShellSceneFixture(save).Launch();
        var play = g.Find("HomeCanvas").GetComponentsInChildren<Button>().First(b => b.name == "PlayButton");
        Assert.Equal("Continue", UiKit.ButtonLabel(play).text);
    }

    /// <summary>
    /// Answers inside Get itself, before it returns, with an error text; null would mean success.
    /// Every check therefore fails at once, whatever the address or timeout.
    /// </summary>
    private sealed class DownWebCheck : IWebCheck
    {
        public void Get(string url, TimeSpan timeout, Action<string?> onDone) => onDone("no route");
    }

    [Fact]
    public void The_no_internet_notice_is_small_keeps_off_open_panels_and_its_OK_puts_it_away_while_the_checks_go_on()
    {
        using var f = new ShellSceneFixture();
        // Must come before Launch, because the start-up scene begins the connection checks.
        f.h.Host.SetService<IWebCheck>(new DownWebCheck());
        f.Launch();
        f.h.RunSeconds(1.5f);
        var check = f.h.Scene.FindComponent<CheckConnection>()!;
        var notice = check.NoInternetDialog!;
        Assert.True(notice.activeSelf);
        var size = notice.GetComponent<UiRect>()!.size;
        Assert.True(size.X <= 420 && size.Y <= 60, $"the notice is {size}");

        // a panel open: the notice steps aside, and comes back when it closes
        var settings = f.Find("SettingsCanvas");
        settings.SetActive(true);
        f.h.Frame();
        Assert.False(notice.activeSelf);
        settings.SetActive(false);
        f.h.Frame();
        Assert.True(notice.activeSelf);

        // The count is noted before OK is pressed. In the next 12 seconds it must rise while the
        // notice stays hidden, so new failures do not bring a dismissed notice back.
        int started = check.checksStarted;
        f.Press(notice.GetComponentsInChildren<Button>().First(b => b.name == "OkButton").sceneObject);
        Assert.False(notice.activeSelf);
        f.h.RunSeconds(12f);
        Assert.False(notice.activeSelf);
        Assert.True(check.checksStarted > started);
    }
    [Fact]
    public void The_no_internet_notice_leaves_the_arrows_to_the_diver_and_its_OK_is_reached_by_Tab()
    {
        using var f = new ShellSceneFixture();
        f.h.Host.SetService<IWebCheck>(new DownWebCheck());
        f.Launch();
        f.ui.Play();
        f.h.RunFrames(1);
        var stick = f.ui.dragController!;
        // Play does not promise a usable stick at once, so the test waits up to 10 seconds of game
        // time before pressing keys.
        Assert.True(f.h.RunUntil(() => stick.enabled, 10f));
        var check = f.h.Scene.FindComponent<CheckConnection>()!;
        var notice = check.NoInternetDialog!;
        Assert.True(notice.activeSelf);
        var es = EventSystem.Of(f.h.Host);

        // The key is held rather than pressed and released, so that the stick's direction can be
        // read while it is down.
        f.h.KeyDown(Seafloor.Engine.Input.KeyCode.UpArrow);
        Assert.True(stick.directionTouch != System.Numerics.Vector2.Zero, $"{es.focusRing.focused?.name} {es.focusRing.scope?.name} {MenuKeys.StateOf(f.h.Host).navigating}");
        f.h.KeyUp(Seafloor.Engine.Input.KeyCode.UpArrow);
        // With no focused button and no menu navigation, the arrow went to the diver alone,
        // although the notice with its OK button was showing.
        Assert.Null(es.focusRing.focused);
        Assert.False(MenuKeys.StateOf(f.h.Host).navigating);

        // asked for with Tab, the ring lands on the OK, and Enter puts the notice away
        f.h.PressKey(Seafloor.Engine.Input.KeyCode.Tab);
        var ok = notice.GetComponentsInChildren<Button>().First(b => b.name == "OkButton");
        Assert.Same(ok, es.focusRing.focused);
        f.h.PressKey(Seafloor.Engine.Input.KeyCode.Return);
        Assert.True(check.dismissed);
        Assert.False(notice.activeSelf);
    }
}

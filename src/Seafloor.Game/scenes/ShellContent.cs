using System.Globalization;
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Shell;
using Seafloor.Game.Ui;

namespace Seafloor.Game.Scenes;

/// <summary>
/// The shell's part of the game scene: the level catalogue, the home, success, game-over and settings screens, the
/// loading cover, and which screen each game state shows. Runs after the managers and the play screen are built.
/// </summary>
public static class ShellContent
{
    public static void Build(GameSceneContext ctx)
    {
        var scene = ctx.scene;
        var ui = ctx.uiManager;
        EventSystem.Of(scene.Host);
        var root = scene.Create("Shell");
        UiSize.Apply(scene.Host);
        // for a game scene loaded on its own (tests, tools); through scene 0 the kept manager stays the one
        root.AddComponent<GameAnalyticsManager>();


        var loading = UiKit.Canvas(scene, "LoadingCover", 90, root.transform);
        UiKit.TitleCard(scene, "Cover", loading.transform);
        ui.allCanvas.loading = loading.sceneObject;

        var settings = BuildSettings(scene, root, ui);
        var pause = BuildPause(scene, root, settings);
        var esc = root.AddComponent<EscapeKey>();
        esc.settings = settings.sceneObject;
        esc.pause = pause;
        root.AddComponent<MenuKeys>();
        var home = BuildHome(scene, root, ui, settings);
        var success = BuildSuccess(scene, root, ui);
        var levels = BuildLevels(ctx, root, success);
        if (ctx.playArea is not null) ctx.playArea.coinAnims.Add(BuildCoinBurst(scene, root));
        var gameOver = BuildGameOver(scene, root, ui);
        ui.allCanvas.home = home;
        ui.allCanvas.success = success;
        ui.allCanvas.gameOver = gameOver;
        ui.panels.Add(settings.sceneObject);
        ui.panels.Add(pause.panel!);
        ui.panels.Add(success.sceneObject);
        ui.panels.Add(gameOver.sceneObject);
        if (ctx.playArea is not null) ui.allCanvas.playArea ??= ctx.playArea;
        if (ctx.persistent is not null) ui.allCanvas.persistent ??= ctx.persistent;

        // the play screen waits behind the home screen until play starts
        var playObj = ctx.playCanvas is not null ? ctx.playCanvas.sceneObject : null;
        if (playObj != null)
        {
            playObj.SetActive(false);
            UiKit.Button(scene, "SettingsButton", playObj.transform, "II", new Vector2(1f, 0f), new Vector2(-24, 24), new Vector2(64, 64), pause.ButtonPause, 28f);
        }

        ui.splash.AddListener(() => { home.sceneObject.SetActive(true); playObj?.SetActive(false); });
        ui.beforePlay.AddListener(() => home.sceneObject.SetActive(false));
        ui.play.AddListener(() => playObj?.SetActive(true));
        ui.win.AddListener(() => { playObj?.SetActive(false); home.sceneObject.SetActive(false); success.sceneObject.SetActive(true); });
        ui.fail.AddListener(() => { playObj?.SetActive(false); gameOver.sceneObject.SetActive(true); });

        // last in the shell's part, so the managers and screens before it exist when the level is shown
        scene.Create("LevelStart", root.transform).AddComponent<LevelStarter>().levels = levels;
    }

    /// <summary>One hidden level object per sea floor of the catalogue; the level start shows the saved one.</summary>
    private static LevelManager BuildLevels(GameSceneContext ctx, SceneObject root, SuccessCanvas success)
    {
        var scene = ctx.scene;
        var obj = scene.Create("Levels", root.transform);
        var manager = obj.AddComponent<LevelManager>();
        // Keeps the catalogue's order, so an index into AllLevelPrefabs is also the index of the
        // floor.
        var all = new LevelProperties[LevelCatalogue.Count];
        for (int i = 0; i < all.Length; i++)
        {
            var floor = LevelCatalogue.Floors[i];
            var levelObj = scene.Create("Level", obj.transform);
            var level = levelObj.AddComponent<LevelProperties>();
            level.includesTutorial = floor.includesTutorial;
            level.passFail = levelObj.AddComponent<LevelPassFail>();
            level.parameters = new LevelParameters();
            level.environmentRenderSettings = EnvironmentRenderSettings.Of(floor.look);
            var goal = levelObj.AddComponent<LevelGoal>();
            // Goal and level share one LevelPassFail, so the result the goal reports is the one
            // the level sees.
            goal.passFail = level.passFail;
            goal.success = success;
            // The number comes from the level the scene was built for and not from i, so each goal
            // holds the same one whichever floor it belongs to.
            goal.display = ctx.level.display;
            levelObj.SetActive(false);
            all[i] = level;
        }
        manager.AllLevelPrefabs = all;
        return manager;
    }

    private static HomeCanvas BuildHome(Scene scene, SceneObject root, UiManager ui, SettingScreen settings)
    {
        var canvas = UiKit.Canvas(scene, "HomeCanvas", 20, root.transform);
        // the title and the level line keep apart at a large UI size
        canvas.layoutGroup = 2;
        var t = canvas.transform;
        var home = canvas.sceneObject.AddComponent<HomeCanvas>();
        UiKit.Fill(scene, "Shade", t, UiPalette.HomeShade);
        // a soft band behind the name and the level, so they read over the busy world
        var band = scene.Create("TitleBand", t);
        UiKit.Place(band, new Vector2(0.5f, 0.37f), Vector2.Zero, new Vector2(1280, 320));
        UiKit.Icon(band, "band", UiPalette.TitleBand);
        UiKit.Label(scene, "Title", t, "Seafloor", 104f, new Vector2(0.5f, 0.28f), Vector2.Zero, new Vector2(900, 140), bold: true);
        home.levelTxt = UiKit.Label(scene, "LevelText", t, "Level 01", 40f, new Vector2(0.5f, 0.46f), Vector2.Zero, new Vector2(400, 60), bold: true);
        home.floorTxt = UiKit.Label(scene, "FloorText", t, "", 30f, new Vector2(0.5f, 0.51f), Vector2.Zero, new Vector2(600, 44));
        var playButton = UiKit.Button(scene, "PlayButton", t, "Play", new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(300, 96), ui.Play, 44f);
        home.playTxt = UiKit.ButtonLabel(playButton);
        home.playButton = playButton;
        canvas.firstFocus = playButton;
        UiKit.Button(scene, "SettingsButton", t, "Settings", new Vector2(1f, 0f), new Vector2(-24, 24), new Vector2(190, 64), () => settings.sceneObject.SetActive(true), 28f);
        home.blockingImg = UiKit.TitleCard(scene, "Blocker", t);
        return home;
    }

    private static SettingScreen BuildSettings(Scene scene, SceneObject root, UiManager ui)
    {
        var canvas = UiKit.Canvas(scene, "SettingsCanvas", 40, root.transform);
        var t = canvas.transform;
        var screen = canvas.sceneObject.AddComponent<SettingScreen>();
        UiKit.Shade(scene, t);
        int reached = LevelCatalogue.Reached;
        // two columns, each laid out from the rows shown (the vibration row only with a gamepad): sound on the left,
        // the screen on the right, the levels under it
        var panel = UiKit.Panel(scene, "Panel", t, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 640));
        UiKit.Scrolls(panel.sceneObject);
        var p = panel.transform;
        UiKit.Label(scene, "Title", p, "Settings", 44f, new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(400, 60), bold: true);
        var left = Column(scene, p, "SoundColumn", -200f);
        var right = Column(scene, p, "ScreenColumn", 200f);
        var top = new Vector2(0.5f, 0f);
        var row = new Vector2(360, 72);
        var sound = UiKit.Button(scene, "SoundToggle", left, "Sound: On", top, Vector2.Zero, row, () => { screen.PlayBtnClick(); screen.OnMusicButtonPressed(); });
        var haptic = UiKit.Button(scene, "VibrationToggle", left, "Vibration: On", top, Vector2.Zero, row, () => { screen.PlayBtnClick(); screen.OnVibrateButtonPressed(); });
        var music = UiKit.Button(scene, "MusicVolume", left, "Music: 100%", top, Vector2.Zero, row, () => { screen.PlayBtnClick(); screen.OnMusicVolumePressed(); });
        var effects = UiKit.Button(scene, "EffectsVolume", left, "Effects: 100%", top, Vector2.Zero, row, () => { screen.PlayBtnClick(); screen.OnEffectsVolumePressed(); });
        // the save, the log and crash reports: what a report of a problem attaches (only where the platform can show them)
        screen.saveFolderButton = UiKit.Button(scene, "SaveFolderButton", left, "Open save folder", top, Vector2.Zero, row, () => { screen.PlayBtnClick(); screen.OnSaveFolderPressed(); }).sceneObject;
        var uiSize = UiKit.Button(scene, "UiSize", right, "UI size: 100%", top, Vector2.Zero, row, () => { screen.PlayBtnClick(); screen.OnUiSizePressed(); });
        var largeText = UiKit.Button(scene, "LargeText", right, "Larger text: Off", top, Vector2.Zero, row, () => { screen.PlayBtnClick(); screen.OnLargeTextPressed(); });
        var smooth = UiKit.Button(scene, "SmoothEdges", right, "Smooth edges: Off", top, Vector2.Zero, row, () => { screen.PlayBtnClick(); screen.OnSmoothEdgesPressed(); });
        if (reached > 1) LevelButtons(scene, right, ui, reached);
        var columns = canvas.sceneObject.AddComponent<SideBySide>();
        columns.panel = panel.GetComponent<UiRect>();
        columns.first = left.sceneObject.GetComponent<UiRect>();
        columns.second = right.sceneObject.GetComponent<UiRect>();
        BindVolume(screen.musicVolumeShown, music, "Music");
        BindVolume(screen.effectsVolumeShown, effects, "Effects");
        var uiSizeLabel = UiKit.ButtonLabel(uiSize);
        screen.uiSizeShown.AddListener(percent => uiSizeLabel.text = "UI size: " + percent.ToString(CultureInfo.InvariantCulture) + "%");
        BindToggle(screen.largeTextOn, screen.largeTextOff, largeText, "Larger text");
        BindToggle(screen.smoothOn, screen.smoothOff, smooth, "Smooth edges");
        UiKit.Label(scene, "Version", p, "Version " + GameVersion.Current, 22f, new Vector2(0.5f, 1f), new Vector2(0, -98), new Vector2(400, 28));
        UiKit.Button(scene, "CloseButton", p, "Close", new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(220, 64), () => { screen.PlayBtnClick(); screen.sceneObject.SetActive(false); }, 28f);
        screen.vibrationToggle = haptic.sceneObject;
        BindToggle(screen.soundOn, screen.soundOff, sound, "Sound");
        BindToggle(screen.hapticOn, screen.hapticOff, haptic, "Vibration");
        canvas.sceneObject.SetActive(false);
        return screen;
    }

    /// <summary>A column of rows under the title, x from the panel's middle; it stacks the rows shown, so a hidden one leaves no hole.</summary>
    private static Transform Column(Scene scene, Transform panel, string name, float x)
    {
        var c = scene.Create(name, panel);
        UiKit.Place(c, new Vector2(0.5f, 0f), new Vector2(x, 116), new Vector2(360, 400));
        c.AddComponent<UiColumn>().spacing = 20f;
        return c.transform;
    }

    /// <summary>The levels reached, in the screen column: a finished one to go back to, or the furthest to return to.</summary>
    private static void LevelButtons(Scene scene, Transform column, UiManager ui, int reached)
    {
        // the last four reached fit the column
        const int Shown = 4;
        int first = Math.Max(1, reached - Shown + 1);
        int n = reached - first + 1;
        int current = LevelManager.LevelDisplay;
        UiKit.Label(scene, "LevelsLabel", column, "Levels", 28f, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(360, 40), bold: true);
        // the buttons side by side make one row of the column
        var levels = scene.Create("LevelRow", column);
        UiKit.Place(levels, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(360, 72));
        for (int i = 0; i < n; i++)
        {
            int display = first + i;
            float x = (i - (n - 1) * 0.5f) * 84f;
            var b = UiKit.Button(scene, "LevelButton" + display, levels.transform, display.ToString("00", CultureInfo.InvariantCulture),
                new Vector2(0.5f, 0f), new Vector2(x, 0), new Vector2(72, 72), () => ui.GoToLevel(display), 28f);
            if (display == current)
            {
                b.interactable = false;
                b.GetComponent<Image>()!.color = UiPalette.Muted;
            }
        }
    }

    /// <summary>The pause panel, under the settings so that Settings opens over it.</summary>
    private static PauseMenu BuildPause(Scene scene, SceneObject root, SettingScreen settings)
    {
        var canvas = UiKit.Canvas(scene, "PauseCanvas", 35, root.transform);
        var t = canvas.transform;
        var pause = root.AddComponent<PauseMenu>();
        UiKit.Shade(scene, t);
        var panel = UiKit.Panel(scene, "Panel", t, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 420));
        UiKit.Scrolls(panel.sceneObject);
        var p = panel.transform;
        UiKit.Label(scene, "Title", p, "Paused", 44f, new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(400, 60), bold: true);
        UiKit.Button(scene, "ResumeButton", p, "Resume", new Vector2(0.5f, 0f), new Vector2(0, 116), new Vector2(320, 72), pause.ButtonResume, 32f);
        UiKit.Button(scene, "SettingsButton", p, "Settings", new Vector2(0.5f, 0f), new Vector2(0, 206), new Vector2(320, 72), pause.ButtonSettings, 32f);
        UiKit.Button(scene, "QuitButton", p, "Quit", new Vector2(0.5f, 0f), new Vector2(0, 296), new Vector2(320, 72), pause.ButtonQuit, 32f);
        pause.panel = canvas.sceneObject;
        pause.settings = settings.sceneObject;
        canvas.sceneObject.SetActive(false);
        return pause;
    }

    private static void BindVolume(SceneEvent<int> shown, Button button, string what)
    {
        var label = UiKit.ButtonLabel(button);
        var face = button.GetComponent<Image>()!;
        shown.AddListener(percent =>
        {
            label.text = what + ": " + percent.ToString(CultureInfo.InvariantCulture) + "%";
            ShowChoice(face, label, percent > 0);
        });
    }

    /// <summary>A choice that is on is a filled accent button; one that is off an accent outline, so it never looks like a
    /// button that cannot be pressed.</summary>
    private static void ShowChoice(Image face, Text label, bool on)
    {
        face.sprite = on ? "button" : "outline";
        face.color = UiPalette.Accent;
        label.color = on ? UiPalette.ButtonText : UiPalette.Accent;
    }

    private static void BindToggle(SceneEvent on, SceneEvent off, Button button, string what)
    {
        var label = UiKit.ButtonLabel(button);
        var face = button.GetComponent<Image>()!;
        on.AddListener(() => { label.text = what + ": On"; ShowChoice(face, label, true); });
        off.AddListener(() => { label.text = what + ": Off"; ShowChoice(face, label, false); });
    }

    private static SuccessCanvas BuildSuccess(Scene scene, SceneObject root, UiManager ui)
    {
        var canvas = UiKit.Canvas(scene, "SuccessCanvas", 30, root.transform);
        var t = canvas.transform;
        var success = canvas.sceneObject.AddComponent<SuccessCanvas>();
        success.thisCanvas = canvas;
        UiKit.Shade(scene, t);
        var panel = UiKit.Panel(scene, "Panel", t, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 380));
        UiKit.Scrolls(panel.sceneObject);
        UiKit.Label(scene, "Title", panel.transform, "Level complete!", 48f, new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(500, 64), bold: true);
        success.countAdding = UiKit.Label(scene, "Coins", panel.transform, "0", 40f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
        success.originalBtn = UiKit.Button(scene, "NextButton", panel.transform, "Continue", new Vector2(0.5f, 1f), new Vector2(0, -32), new Vector2(260, 80), success.ButtonContinue, 36f);
        canvas.sceneObject.SetActive(false);
        return success;
    }

    /// <summary>Coins that spring out of the success screen's button and fly to the coin counter, above the screens.</summary>
    private static LegacyAnimation BuildCoinBurst(Scene scene, SceneObject root)
    {
        // Order 36 places the coins over the success screen at 30 and the pause panel at 35, yet
        // under the settings at 40.
        var canvas = UiKit.Canvas(scene, "CoinBurstCanvas", 36, root.transform);
        canvas.sceneObject.AddComponent<UiRect>().stretch = true;
        var o = scene.Create("CoinBurst", canvas.transform);
        var rect = UiKit.Place(o, Vector2.Zero, new Vector2(640, 360), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        var anim = o.AddComponent<LegacyAnimation>();
        anim.clip = new AnimationClip("coinburst", 1.2f, false);
        anim.strength = 0f;
        var burst = o.AddComponent<CoinBurst>();
        // CoinBurst and the caller get the same animation object: Build stores it in the play
        // area's coinAnims, and CoinBurst reads it beside the coins it moves.
        burst.anim = anim;
        burst.rect = rect;
        // Both the array and the loop below take the count from here, so another number of coins
        // needs a change in this one place.
        burst.coins = new UiRect[10];
        for (int i = 0; i < burst.coins.Length; i++)
        {
            var c = scene.Create("Coin" + i, o.transform);
            burst.coins[i] = UiKit.Place(c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
            UiKit.Icon(c, "coin", UiPalette.Accent);
        }
        return anim;
    }

    private static GameOverCanvas BuildGameOver(Scene scene, SceneObject root, UiManager ui)
    {
        var canvas = UiKit.Canvas(scene, "GameOverCanvas", 30, root.transform);
        var t = canvas.transform;
        var over = canvas.sceneObject.AddComponent<GameOverCanvas>();
        UiKit.Shade(scene, t);
        var panel = UiKit.Panel(scene, "Panel", t, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 380));
        UiKit.Scrolls(panel.sceneObject);
        UiKit.Label(scene, "Title", panel.transform, "Level failed", 48f, new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(500, 64), bold: true);
        over.countAdding = UiKit.Label(scene, "Coins", panel.transform, "0", 40f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
        UiKit.Button(scene, "RetryButton", panel.transform, "Retry", new Vector2(0.5f, 1f), new Vector2(0, -32), new Vector2(260, 80), ui.RestartGame, 36f);
        canvas.sceneObject.SetActive(false);
        return over;
    }
}

/// <summary>Runs the level start-up when the scene is created, after the managers before it in the scene.</summary>
public sealed class LevelStarter : Component
{
    /// <summary>
    /// Build sets this right after adding the component, and it has to be in place by the time
    /// OnCreate runs.
    /// </summary>
    public LevelManager? levels;

    /// <summary>
    /// With levels null the call is skipped without an error and no level is started.
    /// </summary>
    protected override void OnCreate() => levels?.LevelStartCall();

    /// <summary>
    /// Checked in OnStart and not in OnCreate, so the level start-up has run before the success
    /// screen is called for. Without a pending win or a UiManager instance, nothing happens.
    /// </summary>
    protected override void OnStart()
    {
        // a quit on the success screen: the win and its coins are still owed
        if (LevelWin.Pending) UiManager.Instance?.ShowOwedWin();
    }
}

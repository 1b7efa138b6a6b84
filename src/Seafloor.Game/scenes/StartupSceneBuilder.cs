using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.UI;
using Seafloor.Game.Shell;
using Seafloor.Game.Ui;

namespace Seafloor.Game.Scenes;

/// <summary>
/// The start-up scene (build index 0): the game's name and a loading bar while the game scene loads, plus the
/// start-up services. The services live on one object kept across loads, so the connection dialog stays over the
/// game and a reloaded scene 0 (home, restart, level jump) does not build them again.
/// </summary>
public static class StartupSceneBuilder
{
    public const string ServicesName = "StartupServices";

    public static void Build(Scene scene)
    {
        ShellServices.EnsureInstalled(scene.Host);
        UiSize.Apply(scene.Host);
        EventSystem.Of(scene.Host);
        BuildLoadingScreen(scene);
        if (scene.FindComponent<GameSessionCounter>() == null) BuildServices(scene);
    }

    private static void BuildLoadingScreen(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "LoadingCanvas", 0);
        var t = canvas.transform;
        UiKit.TitleCard(scene, "Background", t);
        UiKit.Label(scene, "Loading", t, "Loading…", 26f, new Vector2(0.5f, 0.7f), new Vector2(0, -46), new Vector2(600, 36)).color = UiPalette.Text.WithAlpha(0.75f);
        var track = UiKit.Panel(scene, "BarTrack", t, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(600, 28), UiPalette.Panel);
        track.cornerRadius = 14f;
        var fillObj = scene.Create("BarFill", track.transform);
        fillObj.AddComponent<UiRect>().stretch = true;
        var fill = fillObj.AddComponent<Image>();
        fill.color = UiPalette.Accent;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.cornerRadius = 14f;
        canvas.sceneObject.AddComponent<LoadingScreen>().loadingBar = fill;
    }

    private static void BuildServices(Scene scene)
    {
        var root = scene.Create(ServicesName);
        root.AddComponent<GameSessionCounter>();
        root.AddComponent<GameAnalyticsManager>();

        var settings = ShellSettings.For(scene.Host);
        var dialogCanvas = UiKit.Canvas(scene, "ConnectionCanvas", 100, root.transform);
        // the notice never takes the keys from play: its OK is for the mouse, or Tab when the ring is asked for
        dialogCanvas.focusWhenAsked = true;
        // a small one-line notice in the bottom left corner, clear of every panel; its OK puts it away for the run
        var dialog = UiKit.Panel(scene, "NoInternetDialog", dialogCanvas.transform, new Vector2(0f, 1f), new Vector2(16, -16), new Vector2(400, 52));
        var checking = scene.Create("CheckingConnection", dialog.transform);
        checking.AddComponent<UiRect>().stretch = true;
        UiKit.Label(scene, "Text", checking.transform, "No internet connection. Trying again…", 20f, new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(300, 40));
        var noInternet = scene.Create("NoInternetBg", dialog.transform);
        noInternet.AddComponent<UiRect>().stretch = true;
        UiKit.Label(scene, "Text", noInternet.transform, "No internet connection", 22f, new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(300, 40), bold: true);
        noInternet.SetActive(false);

        var check = root.AddComponent<CheckConnection>();
        check.NoInternetDialog = dialog.sceneObject;
        check.CheckingConnection = checking;
        check.NoInternetBg = noInternet;
        check.checkUrl = settings.checkUrl;
        check.timeout = settings.checkTimeout;
        UiKit.Button(scene, "OkButton", dialog.transform, "OK", new Vector2(1f, 0.5f), new Vector2(-8, 0), new Vector2(72, 38), check.ButtonDismiss, 20f);
        dialog.sceneObject.SetActive(false);

        // a full disk or a read-only save: the game plays on from memory and says so at the top
        var saveBanner = UiKit.Panel(scene, "SaveNotice", dialogCanvas.transform, new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(760, 60));
        var notice = root.AddComponent<SaveNotice>();
        notice.banner = saveBanner.sceneObject;
        notice.label = UiKit.Label(scene, "Text", saveBanner.transform, "", 26f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740, 50), bold: true);
        saveBanner.sceneObject.SetActive(false);
    }
}

using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Storage;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Shell;
using Seafloor.Game.Ui;

namespace Seafloor.Game.Tests.Shell;

/// <summary>
/// The real start-up scene and a game scene holding the managers, a play screen and the shell's content, so the
/// screens, levels and settings run as in the game without the world around them.
/// </summary>
public sealed class ShellSceneFixture : IDisposable
{
    public readonly HeadlessHost h;
    public UiManager ui => UiManager.Instance!;

    public ShellSceneFixture(SaveStore? save = null)
    {
        h = new HeadlessHost(save);
        h.Host.Scenes.Register(0, "Startup", StartupSceneBuilder.Build);
        h.Host.Scenes.Register(2, "Game", BuildGame);
    }

    public static void BuildGame(Scene scene)
    {
        var ctx = new GameSceneContext(scene);
        ctx.managers = scene.Create("Managers");
        ctx.gameManager = ctx.managers.AddComponent<GameManager>();
        ctx.audioManager = ctx.managers.AddComponent<AudioManager>();
        ctx.vibration = ctx.managers.AddComponent<VibrationController>();
        var sources = scene.Create("Sounds", ctx.managers.transform);
        var a = ctx.audioManager;
        SoundSource S(string clip) { var s = scene.Create(clip, sources.transform).AddComponent<SoundSource>(); s.clip = clip; return s; }
        a.audioSourceSfx = S("music"); a.btnClick = S("click"); a.lvlFail = S("fail"); a.lvlComplete = S("complete");
        a.upgradeBtSource = S("upgrade"); a.upgradeSource = S("upgrade2"); a.Swing = S("swing"); a.blast = S("blast");
        a.cut = S("cut"); a.noMoney = S("nomoney");
        a.coinSource = new[] { S("coin1"), S("coin2") };
        ctx.uiManager = ctx.managers.AddComponent<UiManager>();

        ctx.overlayCanvas = UiKit.Canvas(scene, "Overlay", 5);
        ctx.persistent = ctx.overlayCanvas.sceneObject.AddComponent<PersistentCanvas>();
        ctx.persistent.coinTxt = UiKit.Label(scene, "Coins", ctx.overlayCanvas.transform, "", 30, Vector2.Zero, new Vector2(20, 20), new Vector2(200, 50));
        ctx.playCanvas = UiKit.Canvas(scene, "PlayCanvas", 10);
        ctx.playArea = ctx.playCanvas.sceneObject.AddComponent<PlayCanvas>();
        ctx.uiManager.allCanvas.persistent = ctx.persistent;
        ctx.uiManager.allCanvas.playArea = ctx.playArea;
        ShellContent.Build(ctx);
    }

    /// <summary>Starts as the program does, at scene 0, and runs until the game scene is in.</summary>
    public ShellSceneFixture Launch()
    {
        h.Host.Scenes.LoadNow(0);
        Assert.True(h.RunUntil(() => h.Scene.buildIndex == 2, 5f));
        h.RunFrames(2);
        return this;
    }

    public SceneObject Find(string name) => h.Scene.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");

    /// <summary>Taps the centre of a UI element, as a person would.</summary>
    public void Press(string name) => Press(Find(name));

    public void Press(SceneObject o)
    {
        Assert.True(o.ActiveInHierarchy, $"'{o.name}' is not shown");
        h.Tap(UiRect.RectOf(o, h.Host.ScreenWidth, h.Host.ScreenHeight).center);
    }

    public T Screen<T>(string canvas) where T : class => Find(canvas).GetComponent<T>()!;

    public void Dispose() => h.Dispose();
}

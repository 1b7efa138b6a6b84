using Seafloor.Engine;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Storage;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;

namespace Seafloor.Game.Tests.Shell;

/// <summary>
/// The game's own start-up and game scenes, registered as the program registers them, so the screens, levels and
/// settings run as in the game.
/// </summary>
public sealed class ShellSceneFixture : IDisposable
{
    public readonly HeadlessHost h;
    public UiManager ui => UiManager.Instance!;

    public ShellSceneFixture(SaveStore? save = null)
    {
        h = new HeadlessHost(save);
        GameScenes.Register(h.Host);
    }

    /// <summary>Starts as the program does, at scene 0, and runs until the game scene is in.</summary>
    public ShellSceneFixture Launch()
    {
        h.Host.Scenes.LoadNow(GameScenes.StartupIndex);
        Assert.True(h.RunUntil(() => h.Scene.buildIndex == GameScenes.GameIndex, 5f));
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

using Seafloor.Engine;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Tests;

/// <summary>A headless host with recording platform services.</summary>
public sealed class GameFixture : IDisposable
{
    public readonly HeadlessHost headless;
    public readonly RecordingAudio audio;
    public readonly RecordingHaptics haptics;
    public GameHost Host => headless.Host;
    public Scene Scene => headless.Scene;
    public Time Time => headless.Time;

    public GameFixture(SaveStore? save = null, int seed = 1)
    {
        headless = new HeadlessHost(save, seed);
        audio = headless.Services.audio;
        haptics = headless.Services.haptics;
        GameScenes.Register(Host);
    }

    /// <summary>The real game scene, started and playing.</summary>
    public static GameFixture GameScene(SaveStore? save = null, int seed = 1)
    {
        var f = new GameFixture(save, seed);
        f.Host.Scenes.LoadNow(GameScenes.GameIndex);
        f.headless.RunFrames(1);
        // what the home screen's Play button does
        UiManager.Instance!.Play();
        f.headless.RunFrames(1);
        // the first task's camera shot holds the joystick for a moment
        f.headless.RunUntil(() => UiManager.Instance!.dragController is { enabled: true }, 10f);
        return f;
    }

    /// <summary>An empty scene holding only what a test builds inside it.</summary>
    public void Build(Action<Scene> build)
    {
        Scene.BeginBuild();
        try { build(Scene); }
        finally { Scene.EndBuild(); }
    }

    public InventoryManager Bag => InventoryManager.instance!;

    public void Dispose() => headless.Dispose();
}

using Seafloor.Engine;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Storage;
using Seafloor.Game.Scenes;
using Seafloor.Game.Shell;

namespace Seafloor.Desktop.Review;

/// <summary>A fresh game on an in-memory save in a real window, as the tour and the scripted runs play it.</summary>
internal sealed class ReviewWindow : IDisposable
{
    public readonly SaveStore save;
    public readonly GameHost host;
    public readonly DesktopApp app;

    private ReviewWindow(SaveStore save, GameHost host, DesktopApp app)
    {
        this.save = save;
        this.host = host;
        this.app = app;
    }

    /// <summary>Opens the window, or says in one line why it cannot (no display) and returns null.</summary>
    public static ReviewWindow? Open(Options o, string folder, string what, Action<string> log)
    {
        Directory.CreateDirectory(folder);
        var save = SaveStore.InMemory();
        var host = new GameHost(save, o.Seed ?? 1);
        host.SetService(new Device());
        var app = new DesktopApp(o with { Frames = 0, ScreenshotPath = null }, host, folder);
        try { app.Open(); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            log($"Seafloor: {e.Message}. {what} needs a display, e.g. xvfb-run -a -s \"-screen 0 1280x720x24\".");
            host.Dispose();
            save.Dispose();
            return null;
        }
        return new ReviewWindow(save, host, app);
    }

    /// <summary>Loads the start-up scene with the given frame hook, frames running as fast as they draw.</summary>
    public void Start(IFrameHook hook)
    {
        host.FrameHook = hook;
        Raylib_cs.Raylib.SetTargetFPS(0);
        GameScenes.Register(host);
        host.Scenes.LoadNow(GameScenes.StartupIndex);
    }

    /// <summary>Plays frames until the home screen's Play can be pressed, as a player waits for it.</summary>
    public void WaitForPlay(float dt) => WaitForPlay(host, dt);

    /// <summary>As the instance form, for a host already in play (a later floor loaded by the tour).</summary>
    public static void WaitForPlay(GameHost host, float dt)
    {
        for (int guard = 0; !HomeCanvas.PlayPressableIn(host) && guard < 10_000; guard++) host.Frame(dt);
    }

    public void Dispose()
    {
        app.Dispose();
        host.Dispose();
        save.Dispose();
    }
}

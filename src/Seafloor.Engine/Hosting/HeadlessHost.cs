using System.Numerics;
using Seafloor.Engine.Input;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Storage;

namespace Seafloor.Engine.Hosting;

/// <summary>Runs a host without a window at a fixed frame time, for tests, benchmarks and simulations.</summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public GameHost Host { get; }
    public float FrameTime { get; set; } = DefaultFrameTime;

    public HeadlessHost(SaveStore? save = null, int seed = 1, bool throwOnError = true)
    {
        Host = new GameHost(save ?? SaveStore.InMemory(), seed) { ThrowOnError = throwOnError };
        Services = PlatformServices.InstallRecording(Host);
    }

    /// <summary>The recording sound, haptics, analytics and web check, and the device facts.</summary>
    public RecordingServices Services { get; }

    public Scene Scene => Host.Scene;
    public Time Time => Host.Time;
    public InputState Input => Host.Input;

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame(FrameTime);
    }

    public void Frame() => Host.Frame(FrameTime);

    /// <summary>Sets the clocks forward to the given game time, as a game left open that long would find them.</summary>
    public void SetClock(double seconds)
    {
        var t = Host.Time;
        t.timeAsDouble = t.unscaledTimeAsDouble = t.fixedTimeAsDouble = seconds;
    }

    /// <summary>Runs frames until at least s seconds of unscaled time have passed.</summary>
    public void RunSeconds(float s)
    {
        int n = (int)MathF.Ceiling(s / FrameTime - 1e-4f);
        RunFrames(n);
    }

    /// <summary>Runs frames until condition holds; false if timeout seconds of unscaled time pass first.</summary>
    public bool RunUntil(Func<bool> condition, float timeout)
    {
        double start = Host.Time.unscaledTimeAsDouble;
        while (!condition())
        {
            if (Host.Time.unscaledTimeAsDouble - start >= timeout) return false;
            Host.Frame(FrameTime);
        }
        return true;
    }

    // ---------- pointer and keys, as a person would ----------

    public void PointerDown(Vector2 screen)
    {
        Input.SetMousePosition(screen);
        Input.SetMouseButton(0, true);
        Frame();
    }

    public void PointerMove(Vector2 screen)
    {
        Input.SetMousePosition(screen);
        Frame();
    }

    public void PointerUp()
    {
        Input.SetMouseButton(0, false);
        Frame();
    }

    /// <summary>Press and release at a point over two frames.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp();
    }

    /// <summary>Press at from, move to to over the given frames, hold there; release with <see cref="PointerUp"/>.</summary>
    public void DragTo(Vector2 from, Vector2 to, int frames = 5)
    {
        PointerDown(from);
        for (int i = 1; i <= frames; i++) PointerMove(Vector2.Lerp(from, to, i / (float)frames));
    }

    public void KeyDown(KeyCode key) { Input.SetKey(key, true); Frame(); }
    public void KeyUp(KeyCode key) { Input.SetKey(key, false); Frame(); }

    public void PressKey(KeyCode key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void Dispose() => Host.Dispose();
}

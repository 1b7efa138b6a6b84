using Seafloor.Engine;
using Seafloor.Engine.Hosting;

namespace Seafloor.Engine.Tests;

/// <summary>Writes each engine call it gets into the log the host carries as a service.</summary>
public class Recorder : Component
{
    protected void Write(string what) => Host.TryGetService<List<string>>()?.Add($"{name}.{what}");

    protected internal override void OnCreate() => Write("Create");
    protected internal override void OnEnable() => Write("Enable");
    protected internal override void OnDisable() => Write("Disable");
    protected internal override void OnStart() => Write("Start");
    protected internal override void OnPhysicsStep() => Write("Physics");
    protected internal override void OnFrame() => Write("Frame");
    protected internal override void OnLateFrame() => Write("Late");
    protected internal override void OnRemove() => Write("Remove");
}

/// <summary>Counts how often a routine or scheduled call got to run.</summary>
public sealed class Counter : Component
{
    public int steps;

    public IEnumerator<Wait?> EveryFrame()
    {
        while (true) { steps++; yield return null; }
    }
}

public static class TestHost
{
    public static HeadlessHost Make(float frameTime = HeadlessHost.DefaultFrameTime, int seed = 1)
    {
        var h = new HeadlessHost(seed: seed) { FrameTime = frameTime };
        // no physics step unless a test asks for them, so logs stay readable
        h.Time.fixedDeltaTime = 1000f;
        return h;
    }

    public static List<string> WithLog(this HeadlessHost h)
    {
        var log = new List<string>();
        h.Host.SetService(log);
        return log;
    }

    public static T AddTo<T>(this HeadlessHost h, string name, Transform? parent = null) where T : Component, new() =>
        h.Scene.Create(name, parent).AddComponent<T>();
}

public static class Allocations
{
    /// <summary>The fewest bytes this thread allocated over a few runs of a repeatable stretch of frames. What the
    /// frames allocate shows in every run; a one-off seen only on a loaded machine, in one.</summary>
    public static long Least(Action stretch, int runs = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}

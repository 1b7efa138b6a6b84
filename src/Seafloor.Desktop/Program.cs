using Seafloor.Engine.Hosting;

namespace Seafloor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // no window yet: prove the engine runs by stepping an empty scene headless
        const int frames = 60;
        using var host = new HeadlessHost(seed: Environment.TickCount);
        host.RunFrames(frames);
        Console.WriteLine($"Seafloor: ran {host.Time.frameCount} frames ({host.Time.time:F2} s of game time) on an empty scene, headless.");
        return 0;
    }
}

using BenchmarkDotNet.Running;

namespace Seafloor.Bench;

public static class Program
{
    private const string Usage = """
        usage: dotnet run --project bench/Seafloor.Bench -c Release -- MODE [args]
          frame [frames]   headless frame benchmark: ns and bytes allocated per frame
          game [frames]    the game scene headless: frames of game time per wall second, bytes per frame
          physics          a physics step with 500 static colliders, 50 triggers, 20 bodies; 1,000 ray casts
          tweens           a frame with 500 running tweens: ns and bytes per frame
          toolkit          the template toolkit's per-frame components while playing: ns and bytes per frame
          micro [args]     BenchmarkDotNet micro benchmarks (args go to its switcher, e.g. --filter '*')
        """;

    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        var rest = args.Length > 1 ? args[1..] : [];
        switch (mode)
        {
            case "frame":
                return FrameBench.Run(rest);
            case "game":
                GameFrameBench.Run(rest);
                return 0;
            case "physics":
                PhysicsBench.Run();
                return 0;
            case "tweens":
                TweenBench.Run();
                return 0;
            case "toolkit":
                ToolkitBench.Run();
                return 0;
            case "micro":
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest);
                return 0;
            default:
                Console.WriteLine(Usage);
                return mode.Length == 0 ? 0 : 2;
        }
    }
}

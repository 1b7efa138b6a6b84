/*
 * Picks one benchmark or script tool by the first argument and hands it the remaining ones.
 * Benches that return an int set the process exit code themselves, while those without a result
 * give 0 once they finish. One mode runs per process, so settings kept in statics, such as
 * PlayWorld.UseAutoplay, do not carry over from one bench to another.
 */
using BenchmarkDotNet.Running;

namespace Seafloor.Bench;

public static class Program
{
    /// <summary>
    /// Kept by hand beside the switch in Main, so a new mode needs an entry in both. The closing
    /// quotes' indentation is stripped from each line of the text.
    /// </summary>
    private const string Usage = """
        usage: dotnet run --project bench/Seafloor.Bench -c Release -- MODE [args]
          frame [frames]   headless frame benchmark: ns and bytes allocated per frame
          game [frames]    the game scene headless, the home screen and then in play (Play pressed): frames of game time per wall second, bytes per frame
          physics          a physics step with 500 static colliders, 50 triggers, 20 bodies; 1,000 ray casts
          tweens           a frame with 500 running tweens (warm-up and measurement inside their game time): ns and bytes per frame
          toolkit          the template toolkit's per-frame components while playing: ns and bytes per frame
          play [frames]    the standard world played headless: frames of game time per wall second, bytes per frame
          steady [frames]  bytes per steady frame (100,000 by default) of the standard world after an hour of play, the bag held at 100; the level loads apart
          growth [frames]  the same with ten times the harvestables: cost per frame beside the standard world
          soak [hours] [--bag N]  hours of game time played headless (default 10; --bag holds the bag at N places): scene objects, managed heap, bytes per frame outside scene loads, bag and level over time; the flight pools at the end
          save [writes]    a save-store write on a file: median and p99 microseconds
          startup          headless: new host to the first frame of the title card and to the first on which Play can be pressed; the game scene's build time
          window [frames]  the real window (under xvfb-run; --smooth with multisampling): process start to the first frame of the title card and to the first on which Play can be pressed (each with a picture of that frame), then frame times played beside a plain drawing loop; --size WxH sets its size
          allocs [frames] [from]  every frame that allocates, from frame 63600 by default: its bytes and what it changed (scene loads apart), and the types the allocation ticks name
          where TRACE [--loads]  where the steady frames (or the level loads' frames) allocate, by code, from a trace of 'steady' (how to record it: Where.cs)
          store-dump FILE  for scripts: a save file's integrity check and its values, read-only
          drive --save PATH --seconds S [--seed N]  for scripts: headless on a save file, the stick playing
          micro [args]     BenchmarkDotNet micro benchmarks (args go to its switcher, e.g. --filter '*')
        """;

    /// <summary>
    /// Returns 2 for an unknown mode; the play benches and drive return 1 when the host counted
    /// errors, so a script can tell the two apart.
    /// </summary>
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        // For "play 5000" the mode is "play" and rest holds "5000", so each bench reads its own
        // arguments from index 0. With no argument after the mode, rest is empty and the bench
        // falls back to its defaults.
        var rest = args.Length > 1 ? args[1..] : [];
        // Matching is exact and case-sensitive: "Play" lands in the default branch.
        switch (mode)
        {
            case "frame":
                return FrameBench.Run(rest);
            case "game":
                // Errors in the game scene show in the printed figures but leave the exit code at
                // 0.
                GameFrameBench.Run(rest);
                return 0;
            case "physics":
                PhysicsBench.Run();
                return 0;
            case "tweens":
                return TweenBench.Run();
            case "toolkit":
                ToolkitBench.Run();
                return 0;
            case "play":
                return PlayBench.Play(rest);
            case "steady":
                return PlayBench.Steady(rest);
            case "growth":
                return PlayBench.Growth(rest);
            case "soak":
                // Also returns 2 when --bag lacks a whole number above zero.
                return PlayBench.Soak(rest);
            case "save":
                return StoreAndStartBench.SaveWrite(rest);
            case "startup":
                return StoreAndStartBench.Startup(rest);
            case "window":
                return WindowBench.Run(rest);
            case "where":
                return Where.Run(rest);
            case "allocs":
                return AllocProbe.Run(rest);
            case "store-dump":
                return StoreDump.Run(rest);
            case "drive":
                return DriveBench.Run(rest);
            case "micro":
                // The switcher searches this assembly for benchmark classes and reads rest as its
                // own options, such as --filter. Its summaries are dropped, so the exit code does
                // not reflect them.
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest);
                return 0;
            default:
                Console.WriteLine(Usage);
                // Asking for nothing prints the help as a success, while a mistyped mode prints it
                // and fails with 2.
                return mode.Length == 0 ? 0 : 2;
        }
    }
}

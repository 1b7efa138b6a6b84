/*
 * Plays a save file without a window and reports one summary line for a script to read. Options
 * fix one frame budget, which is spent in turn on waiting for Play, clicking it and steering the
 * diver. Game errors counted by the host decide between exit codes 0 and 1.
 */
using System.Diagnostics;
using System.Globalization;
using Seafloor.Engine;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;

namespace Seafloor.Bench;

/// <summary>
/// For scripts: the program's headless run on a save file, from the start-up scene through a click on the home
/// screen's Play once it can be pressed, with the scripted stick playing: "drive --save PATH --seconds S [--seed N]".
/// </summary>
public static class DriveBench
{
    public static int Run(string[] args)
    {
        string? path = null;
        float seconds = 60f;
        int seed = 1;
        // Reads flag and value in pairs, so unknown pairs are skipped and a last flag without a
        // value is ignored.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--save": path = args[i + 1]; break;
                case "--seconds": seconds = float.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
            }
        }
        if (path == null) { Console.Error.WriteLine("usage: drive --save PATH [--seconds S] [--seed N]"); return 2; }

        using var save = SaveStore.Open(path, Console.WriteLine);
        using var host = new GameHost(save, seed);
        PlatformServices.InstallRecording(host);
        // Must follow InstallRecording, whose recording sound and haptics it replaces.
        PlayWorld.Quiet(host);
        GameScenes.Register(host);
        host.Scenes.LoadNow(GameScenes.StartupIndex);
        const float dt = 1f / 60f;
        // Rounds up to whole frames: 60 seconds give 3600.
        int frames = (int)MathF.Ceiling(seconds / dt), f = 0;
        var sw = Stopwatch.StartNew();
        for (; f < frames && !StartupMarks.PlayPressable(host); f++) host.Frame(dt);
        if (f < frames)
        {
            if (!StartupMarks.ClickPlay(host, dt)) Console.WriteLine("drive: a click on Play did not start play");
            // Charges the click as two frames; f may then pass the budget by one, and the loop
            // below simply does not run.
            f += 2;
        }
        ScriptedDriver? driver = null;
        for (; f < frames; f++)
        {
            // ScriptedDriver looks up the diver in its constructor, so it waits for a scene that
            // has one.
            driver ??= host.Scene.FindWithTag("Player") != null ? new ScriptedDriver(host) : null;
            driver?.Steer(host.Input);
            host.Frame(dt);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless: {frames} frames, {host.Time.time:0.##} s of game time in {sw.Elapsed.TotalSeconds:0.###} s of wall time, coins {UiManager.TotalCoins}, sales {driver?.Sales ?? 0}, {save.WriteCount} writes, {host.ErrorCount} errors"));
        return host.ErrorCount == 0 ? 0 : 1;
    }
}

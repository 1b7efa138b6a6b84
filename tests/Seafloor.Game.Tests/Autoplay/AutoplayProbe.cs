/*
 * Plays one autoplay session with seed 7 for up to 10800 simulated seconds and writes a trace of
 * the driver's choices to the test output, asserting nothing.
 */
using Seafloor.Game.Autoplay;
using Xunit.Abstractions;

namespace Seafloor.Game.Tests.Autoplay;

public sealed class AutoplayProbe
{
    private readonly ITestOutputHelper _out;
    public AutoplayProbe(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Probe()
    {
        using var s = new AutoplaySession(7);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        string last = "";
        int lastTask = -1;
        for (int sec = 0; sec < 10800; sec++)
        {
            s.headless.RunSeconds(1f);
            var v = s.driver.View;
            string why = s.driver.Current.act + " " + s.driver.Current.why + " -> " + s.driver.Current.target.ToString("0.0", null);
            // Also true when only the choice text changed. The remembered values below are then
            // updated even if nothing is printed.
            if (s.TasksDone != lastTask || (sec % 20 == 0) || why != last)
            {
                // After second 130 a changed choice alone no longer prints: at 131 it is only
                // remembered, while 180 passes both tests and prints.
                if (sec < 130 || sec % 30 == 0 || s.TasksDone != lastTask)
                    _out.WriteLine($"{sec,5}s task {s.TasksDone} [{v.PanelText}] coins {v.Coins} bag {v.BagTotal}/{v.BagCapacity} life {v.Life:0} pos {(v.HasPlayer ? v.PlayerPos.ToString("0.0", null) : "-")} {why} err {s.Host.ErrorCount}");
                last = why;
                lastTask = s.TasksDone;
            }
            if (s.TasksDone >= 17) break;
        }
        _out.WriteLine($"wall {sw.Elapsed.TotalSeconds:0.0}s, errors {s.Host.ErrorCount} {s.Host.LastError}");
    }
}

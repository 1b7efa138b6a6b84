/*
 * Runs a test host frame by frame to check that delays, repeats, routines and removals keep time
 * however late the clock starts. Ticker counts what fires, and the tests compare those counts and
 * times with the host's double clock.
 */
using Seafloor.Engine;

namespace Seafloor.Engine.Tests;

/// <summary>The clock of a game left open for days: timers, routines and removals keep their time.</summary>
public class TimeTests
{
    private sealed class Ticker : Component
    {
        public int routineSteps, repeats;
        public double delayedAt = -1;

        public IEnumerator<Wait?> EveryFiveSeconds()
        {
            while (true) { yield return Wait.Seconds(5f); routineSteps++; }
        }
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(524_288.0)]       // 2^19 s: six days, where a float clock stops
    [InlineData(1_048_576.0)]     // 2^20 s
    [InlineData(16_777_216.0)]    // 2^24 s: half a year
    public void Ten_minutes_from_any_start_are_ten_minutes_for_delays_routines_and_removals(double start)
    {
        using var h = TestHost.Make();
        h.SetClock(start);
        var t = h.AddTo<Ticker>("ticker");
        var doomed = h.Scene.Create("doomed");
        h.Frame();
        // Taken after one frame, so the results are measured from where scheduling begins.
        double from = h.Time.timeAsDouble;
        t.Schedule(300f, () => t.delayedAt = h.Time.timeAsDouble);
        t.Repeat(1f, 1f, () => t.repeats++);
        t.StartRoutine(t.EveryFiveSeconds());
        h.Scene.Remove(doomed, 10f);

        h.RunSeconds(600f);

        Assert.Equal(600.0, h.Time.timeAsDouble - from, 3);
        Assert.Equal(600.0, h.Time.unscaledTimeAsDouble - from, 3);
        // A callback runs on a frame, so it may come up to one and a half frames late.
        Assert.InRange(t.delayedAt - from, 300.0, 300.0 + 1.5 / 60);
        // 600 / 5 gives 120 steps; the last may fall just past the end.
        Assert.InRange(t.routineSteps, 119, 120);
        Assert.InRange(t.repeats, 599, 600);
        Assert.True(doomed.removed);
        // the float view follows, only coarser
        Assert.Equal(h.Time.timeAsDouble, h.Time.time, Math.Max(1e-3, start / 1e6));
    }

    [Fact]
    public void Frames_of_a_sixtieth_add_up_to_whole_seconds_without_drift()
    {
        using var h = TestHost.Make();
        // 216,000 frames, enough for rounding errors to show.
        for (int i = 0; i < 60 * 3600; i++) h.Host.Frame(1.0 / 60.0);
        Assert.Equal(3600.0, h.Time.timeAsDouble, 6);
    }
}

using Seafloor.Desktop.Rendering;

namespace Seafloor.Desktop.Tests.Rendering;

/// <summary>The float clock handed to the shaders stepped at 1/16 s after days of play; the wrapped phase must draw
/// the same waves as the unwrapped clock, and move by one frame's time each frame, at any game time.</summary>
public class WaveClockTests
{
    private const double Frame = 1.0 / 60.0;

    // every rate the waves turn at: sway (1.4, and 0.8 of it), shimmer, the idle bobs and swings, snow, light shafts
    public static TheoryData<double, double> WaveCases()
    {
        var d = new TheoryData<double, double>();
        foreach (double t in new[] { 0.25, 599.0, 3.0 * 86400, 1 << 24, 1e7 })
            foreach (double rate in new[] { 0.02, 0.23, 0.3, 0.9, 1.12, 1.4, 1.5, 1.6, 1.7, 2.0, 2.5 })
                d.Add(t, rate);
        return d;
    }

    [Theory]
    [MemberData(nameof(WaveCases))]
    public void The_phase_draws_the_waves_of_the_unwrapped_clock_and_moves_a_frame_a_frame(double t, double rate)
    {
        float phase = WaveClock.Phase(t);
        Assert.Equal(Math.Sin(t * rate), Math.Sin(phase * rate), 3);
        Assert.Equal(Math.Cos(t * rate), Math.Cos(phase * rate), 3);
        Assert.Equal(Frame, WaveClock.Phase(t + Frame) - phase, 4);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.016)]
    [InlineData(123.456)]
    [InlineData(600.0)]
    public void For_the_first_ten_minutes_the_phase_is_the_game_time_itself(double t)
    {
        Assert.Equal((float)t, WaveClock.Phase(t));
    }

    [Theory]
    [InlineData(0.021, 1.0)]
    [InlineData(-0.017, 1.0)]
    [InlineData(0.45, 28.0)]
    public void A_drift_stays_within_its_tile_lands_where_the_unwrapped_one_would_and_moves_its_rate_a_frame(double rate, double tile)
    {
        Assert.Equal((float)(5.0 * rate), WaveClock.Drift(5.0, rate, tile));
        foreach (double t in new[] { 3.0 * 86400, 1 << 24, 1e7 })
        {
            float d = WaveClock.Drift(t, rate, tile);
            Assert.InRange(Math.Abs(d), 0f, (float)tile);
            // on a tiling pattern a whole tile more or less is the same place
            double turns = (t * rate - d) / tile;
            Assert.Equal(Math.Round(turns), turns, 3);
            double step = WaveClock.Drift(t + Frame, rate, tile) - d;
            if (Math.Abs(step) > tile / 2) step -= Math.Sign(step) * tile;
            Assert.Equal(rate * Frame, step, 5);
        }
    }
}

/*
 * Checks Rng through its draws: integer ranges leave out the maximum, float ranges take in both
 * ends, and a seed fixes the whole sequence. Fixed seeds make the statistical tests repeatable, so
 * a failure points to changed behaviour and not to bad luck. FromBits is called directly because
 * random draws would hardly ever hit the two extreme raw values.
 */
using Seafloor.Engine;

namespace Seafloor.Engine.Tests;

public class RngTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Integer_ranges_reach_every_value_but_the_maximum(int min, int max)
    {
        var rng = new Rng(42);
        var seen = new HashSet<int>();
        // The widest case has four values, -2 to 1, so 2000 draws leave practically no chance of
        // missing one.
        for (int i = 0; i < 2000; i++)
        {
            int v = rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 1)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max)
    {
        var rng = new Rng(1);
        Assert.Equal(min, rng.Range(min, max));
    }

    [Fact]
    public void The_widest_integer_range_does_not_overflow()
    {
        var rng = new Rng(3);
        // The span here is 2^32 - 1, which does not fit in an int.
        for (int i = 0; i < 1000; i++) Assert.NotEqual(int.MaxValue, rng.Range(int.MinValue, int.MaxValue));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 1e6f)]
    [InlineData(-73.12715f, 69.48675f)]
    [InlineData(87.82983f, -23.759153f)]
    [InlineData(2f, -2f)]
    public void Float_ranges_include_both_ends_exactly(float min, float max)
    {
        // the lowest and highest raw draws map onto the ends themselves, not a rounding step off
        Assert.Equal(min, Rng.FromBits(0UL, min, max));
        Assert.Equal(max, Rng.FromBits(ulong.MaxValue, min, max));
        var rng = new Rng(9);
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        for (int i = 0; i < 5000; i++) Assert.InRange(rng.Range(min, max), lo, hi);
    }

    [Fact]
    public void Float_draws_spread_over_the_range()
    {
        var rng = new Rng(5);
        var buckets = new int[10];
        // A draw may be exactly 1, which gives index 10, so Math.Min puts it in the last bucket.
        for (int i = 0; i < 10000; i++) buckets[Math.Min(9, (int)(rng.Range(0f, 1f) * 10))]++;
        // 10000 draws over 10 buckets give about 1000 in each; the bounds allow 15 percent either
        // way.
        Assert.All(buckets, b => Assert.InRange(b, 850, 1150));
    }

    [Fact]
    public void A_seed_repeats_exactly_and_another_seed_differs()
    {
        static List<float> Draw(int seed)
        {
            var r = new Rng(seed);
            var list = new List<float>();
            for (int i = 0; i < 100; i++) { list.Add(r.Range(0, 1000)); list.Add(r.Range(-1f, 1f)); list.Add(r.InsideUnitCircle().X); }
            return list;
        }
        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));

        var again = new Rng(7);
        again.Range(0, 10);
        // Reseeding after a draw must put the generator back at the start of the sequence for 7.
        again.Seed(7);
        Assert.Equal(Draw(7)[0], again.Range(0, 1000));
    }

    [Fact]
    public void Points_inside_the_unit_circle_stay_inside()
    {
        var rng = new Rng(11);
        for (int i = 0; i < 1000; i++) Assert.True(rng.InsideUnitCircle().LengthSquared() <= 1f);
    }
}

/*
 * Builds short runs by hand and checks what EconomyReport reads from them: LongestQuiet's longest
 * time without anything new, and NewsOf's marks. At makes a sample from the few values a case
 * cares about and holds the rest constant, so whatever differs between two samples is what the
 * case is about.
 */
using Seafloor.Desktop.Report;
using Seafloor.Game.Levels;

namespace Seafloor.Desktop.Tests.Report;

/// <summary>The report's quiet stretches and its marks of each level's new thing.</summary>
public class ReportQuietTests
{
    private static EconomyReport.Sample At(float minute, int level = 2, int sites = 0, int dome3 = 0, bool news = false, int floor = 1) =>
        new(minute * 60f, 100, 0, new int[7], 0, sites, 0, 0, 0, level, dome3, news, floor);

    /// <summary>
    /// The last sample closes the last stretch, so 30 minutes without change count in full. A flag
    /// that stays set is new just once: news at 10 and still at 30 leaves a stretch of 20.
    /// </summary>
    public static TheoryData<string, EconomyReport.Sample[], float> Runs() => new()
    {
        // what, samples → longest quiet stretch in minutes
        { "nothing new", new[] { At(0), At(10), At(30) }, 30f },
        { "a new thing", new[] { At(0), At(10, news: true), At(30, news: true) }, 20f },
        { "the third dome", new[] { At(0), At(20, dome3: 1), At(25, dome3: 1) }, 20f },
        { "a site", new[] { At(0), At(5, sites: 1), At(30, sites: 1) }, 25f },
        // a new thing still shown on the next level is not new again; the level itself is
        { "the next level", new[] { At(0, news: true), At(10, level: 3, news: true, floor: 2), At(12, level: 3, news: true, floor: 2) }, 10f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_stretch_ends_at_anything_new_a_level_s_new_thing_included(string what, EconomyReport.Sample[] samples, float minutes)
    {
        var (_, length) = EconomyReport.LongestQuiet(samples);
        Assert.True(Math.Abs(length / 60f - minutes) < 0.01f, $"{what}: {length / 60f} min");
    }

    [Fact]
    public void Each_level_s_new_thing_is_marked_once_at_its_first_sample_with_its_floor_s_words()
    {
        // Level 2 shows its news twice but is marked at 5. Level 3 starts at 40 without news and
        // is marked at 50, when the flag first appears. Level 4 has none and gets no mark. The
        // words follow the floor, not the level.
        var samples = new[]
        {
            At(0), At(5, news: true), At(6, news: true),
            At(40, level: 3, floor: 2), At(50, level: 3, news: true, floor: 2),
            At(90, level: 4, floor: 0),
        };
        var news = EconomyReport.NewsOf(samples);
        Assert.Equal(new[] { (5f, 2, LevelTables.Coral.news!.what), (50f, 3, LevelTables.Trench.news!.what) },
            news.Select(n => (n.time / 60f, n.level, n.what)));
    }
}

using Seafloor.Engine;
using Seafloor.Game.Core;

namespace Seafloor.Game.Tests.Core;

/// <summary>The kept visit routines and calls the sites reuse: they must run exactly like a fresh routine or call each time.</summary>
public class KeptRoutineTests
{
    private sealed class Site : Component { }

    private static Site NewSite(GameFixture f)
    {
        Site? s = null;
        f.Build(scene => s = scene.Create("site").AddComponent<Site>());
        f.headless.RunFrames(1);
        return s!;
    }

    [Fact]
    public void A_visit_started_while_the_last_one_waits_runs_beside_it_and_resting_ones_are_reused()
    {
        using var f = GameFixture.GameScene();
        var site = NewSite(f);
        var ends = new List<float>();
        var visits = new KeptRoutines<HandOver>(() => new HandOver(() => true, Wait.Seconds(0.5f), () => ends.Add(f.Time.time)));

        float t0 = f.Time.time;
        visits.Start(site);
        f.headless.RunSeconds(0.2f);
        float t1 = f.Time.time;
        visits.Start(site);
        f.headless.RunSeconds(1f);

        // neither run ended the other: each ends its own 0.5 s after its start
        Assert.Equal(2, ends.Count);
        Assert.InRange(ends[0] - t0, 0.5f, 0.55f);
        Assert.InRange(ends[1] - t1, 0.5f, 0.55f);
        Assert.Equal(2, visits.Count);

        for (int i = 0; i < 5; i++) { visits.Start(site); f.headless.RunSeconds(0.6f); }
        Assert.Equal(7, ends.Count);
        Assert.Equal(2, visits.Count);
    }

    [Theory]
    [InlineData(new[] { false, false, false }, 0)]
    [InlineData(new[] { true, false, true }, 2)]
    [InlineData(new[] { true, true, true }, 3)]
    public void A_visit_over_entries_waits_only_after_the_entries_that_handed_something_over(bool[] handsOver, int waits)
    {
        using var f = GameFixture.GameScene();
        var site = NewSite(f);
        var seen = new List<int>();
        int ended = 0;
        double endedAt = -1;
        var visit = new EntriesVisit(() => handsOver.Length, i => { seen.Add(i); return handsOver[i]; }, Wait.Seconds(0.1f),
            () => { ended++; endedAt = f.Time.timeAsDouble; });

        double t0 = f.Time.timeAsDouble;
        visit.Start(site);
        f.headless.RunSeconds(1f);

        Assert.Equal(new[] { 0, 1, 2 }, seen);
        Assert.Equal(1, ended);
        // no wait: the end comes within the start's own call
        if (waits == 0) Assert.Equal(t0, endedAt);
        else Assert.InRange(endedAt - t0, 0.1f * waits, 0.1f * waits + 0.02f * waits);
        Assert.False(visit.IsRunning);
    }

    [Fact]
    public void A_kept_call_armed_again_runs_once_per_arming_even_after_its_object_was_hidden()
    {
        using var f = GameFixture.GameScene();
        var site = NewSite(f);
        int calls = 0;
        var call = new KeptCall(site, () => calls++);

        call.Arm(0.2f);
        f.headless.RunSeconds(0.5f);
        Assert.Equal(1, calls);

        // armed again while pending: the first keeps its time beside the second, as two schedules would
        call.Arm(0.2f);
        f.headless.RunSeconds(0.1f);
        call.Arm(0.2f);
        f.headless.RunSeconds(0.5f);
        Assert.Equal(3, calls);

        // hiding cancels a pending call; armed after it shows again it runs once more
        call.Arm(0.2f);
        site.sceneObject.SetActive(false);
        f.headless.RunSeconds(0.5f);
        site.sceneObject.SetActive(true);
        Assert.Equal(3, calls);
        call.Arm(0.2f);
        f.headless.RunSeconds(0.5f);
        Assert.Equal(4, calls);
    }

    [Fact]
    public void Count_texts_are_kept_per_count_until_the_capacity_changes()
    {
        var texts = new RatioTexts();
        var three = texts.Of(3, 50);
        Assert.Equal("3/50", three);
        Assert.Equal("4/50", texts.Of(4, 50));
        Assert.Same(three, texts.Of(3, 50));
        Assert.Equal("3/60", texts.Of(3, 60));
        Assert.Equal("5000/5001", texts.Of(5000, 5001));
        Assert.Equal("-1/5", texts.Of(-1, 5));
        Assert.Same(three, texts.Of(3, 50)); // back to a capacity seen before: its texts were kept

        // another label (a level built again) finds them; one that needs more counts keeps what was made
        var other = new RatioTexts();
        Assert.Same(three, other.Of(3, 50));
        Assert.Equal("120/50", other.Of(120, 50));
        Assert.Same(three, other.Of(3, 50));
        Assert.Equal("120/50", texts.Of(120, 50));
    }

    [Fact]
    public void A_new_level_keeps_the_shared_texts_of_capacities_still_shown_and_lets_go_of_the_rest()
    {
        // capacities no other test shows, so texts shared on this thread by others cannot meet them
        const int shown = 7_101, gone = 7_102;
        var bag = new RatioTexts();
        var machine = new RatioTexts();
        var bagText = bag.Of(3, shown);
        var machineText = machine.Of(3, gone);

        RatioTexts.NewLevel(); // both were asked for in the level before: a label of the new level finds both
        Assert.Same(bagText, new RatioTexts().Of(3, shown));
        Assert.Same(machineText, new RatioTexts().Of(3, gone));

        RatioTexts.NewLevel();
        Assert.Equal("4/" + shown, bag.Of(4, shown)); // only the bag is shown in this level
        RatioTexts.NewLevel();
        Assert.Same(bagText, new RatioTexts().Of(3, shown));
        var again = new RatioTexts().Of(3, gone);
        Assert.Equal(machineText, again);
        Assert.NotSame(machineText, again);

        // a label that outlived the levels still reads its own texts, and shares them again once asked
        RatioTexts.NewLevel();
        RatioTexts.NewLevel();
        Assert.Same(bagText, bag.Of(3, shown));
        Assert.Same(bagText, new RatioTexts().Of(3, shown));
    }

    [Theory]
    [InlineData(7, "7", false)]
    [InlineData(123456, "123456", true)]
    [InlineData(-40, "-40", true)]
    public void A_figure_unchanged_builds_no_new_string(int v, string shown, bool labelsOwn)
    {
        var current = new string(shown.AsSpan());
        var again = NumberText.Of(current, v);
        Assert.Equal(shown, again);
        // small counts come from the kept ones, so a repeat is free either way
        if (labelsOwn) Assert.Same(current, again);
        else Assert.Same(NumberText.Of(null, v), again);
        Assert.Equal((v + 1).ToString(), NumberText.Of(current, v + 1));
    }

    /// <summary>A stat grown by steps of a fifth reads as a person would write it, whatever the float sum came to.</summary>
    [Theory]
    [InlineData(1.2f + 0.2f, "1.4")]
    [InlineData(5.5f, "5.5")]
    [InlineData(2f, "2")]
    [InlineData(0.333333f, "0.33")]
    public void A_decimal_figure_shows_two_places_at_most(float v, string shown) =>
        Assert.Equal(shown, NumberText.Of(null, v, System.Globalization.CultureInfo.InvariantCulture));
}

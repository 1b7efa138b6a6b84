using Seafloor.Desktop.Report;

namespace Seafloor.Desktop.Tests.Report;

/// <summary>The report's run: the moments it marks agree with the rows it writes.</summary>
// a run of the game: its singletons are the process's, so no other run may play meanwhile
[Collection("Console")]
public class ReportRunTests
{
    [Fact]
    public void Every_row_counts_as_many_finished_tasks_as_the_marks_before_it()
    {
        // far enough for most of the first floor's tasks, some finishing in the same frame
        var (samples, finished, _) = EconomyReport.Simulate(20 * 60f, EconomyReport.DefaultSeed);
        Assert.True(finished.Count >= 5, $"only {finished.Count} tasks finished");
        for (int i = 1; i < finished.Count; i++) Assert.True(finished[i] >= finished[i - 1]);
        foreach (var s in samples)
        {
            int marked = 0;
            foreach (var t in finished) if (t <= s.time) marked++;
            Assert.True(marked == s.tasksDone, $"at {s.time} s the row shows {s.tasksDone} tasks done, the marks {marked}");
        }
    }
}

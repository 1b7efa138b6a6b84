using ScottPlot;
using Seafloor.Desktop.Report;
using Seafloor.Game.Autoplay;

namespace Seafloor.Desktop.Tests.Report;

/// <summary>The report's picture: the data stays visible over the task and win marks.</summary>
public class ReportPlotTests
{
    [Fact]
    public void Every_panel_draws_its_data_over_the_marks_so_a_win_s_coin_peak_shows()
    {
        // a reward's peak in the very sample where the win is marked
        var samples = new List<EconomyReport.Sample>();
        for (int i = 0; i < 10; i++)
            samples.Add(new(i * 60f, i == 5 ? 2917 : 40, 3, new int[SceneView.KindCount], i, 1, 1, 0, 0, i < 5 ? 1 : 2));
        var (all, _) = ReportPlot.Build(samples, new[] { 60f, 120f }, new[] { 300f }, new[] { new EconomyReport.News(420f, 2, "a new thing") });

        for (int k = 0; k < 3; k++)
        {
            var drawn = all.GetPlot(k).GetPlottables().ToList();
            int lastMark = drawn.FindLastIndex(p => p is ScottPlot.Plottables.VerticalLine);
            int firstData = drawn.FindIndex(p => p is ScottPlot.Plottables.Scatter);
            Assert.True(lastMark >= 0 && firstData >= 0);
            Assert.True(lastMark < firstData, $"panel {k}: a mark is drawn after the data");
        }
    }
}

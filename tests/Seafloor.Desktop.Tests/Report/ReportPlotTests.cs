/*
 * Feeds ten made-up samples, a minute apart, to ReportPlot and examines the result at two stages.
 * The first test inspects the plots that Build returns, where the order of the plottables decides
 * what covers what. The second goes through Save, reads the PNG back and looks for a label in its
 * pixels.
 */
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
        // Sample 5 falls at 300 s, exactly the win's time below, so its peak of 2917 would be
        // hidden by a mark drawn later.
        for (int i = 0; i < 10; i++)
            samples.Add(new(i * 60f, i == 5 ? 2917 : 40, 3, new int[SceneView.KindCount], i, 1, 1, 0, 0, i < 5 ? 1 : 2));
        var (all, _) = ReportPlot.Build(samples, new[] { 60f, 120f }, new[] { 300f }, new[] { new EconomyReport.News(420f, 2, "a new thing") });

        for (int k = 0; k < 3; k++)
        {
            var drawn = all.GetPlot(k).GetPlottables().ToList();
            // ScottPlot draws plottables in list order, later ones on top. The last mark must
            // therefore come before the first data; an index of -1 means there was none to
            // compare.
            int lastMark = drawn.FindLastIndex(p => p is ScottPlot.Plottables.VerticalLine);
            int firstData = drawn.FindIndex(p => p is ScottPlot.Plottables.Scatter);
            Assert.True(lastMark >= 0 && firstData >= 0);
            Assert.True(lastMark < firstData, $"panel {k}: a mark is drawn after the data");
        }
    }

    [Fact]
    public void The_saved_picture_is_the_whole_size_and_holds_the_label_band_drawn_after_the_first_layout()
    {
        var samples = new List<EconomyReport.Sample>();
        for (int i = 0; i < 10; i++) samples.Add(new(i * 60f, 40 + i, 3, new int[SceneView.KindCount], i, 1, 1, 0, 0, i < 5 ? 1 : 2));
        var path = Path.Combine(Path.GetTempPath(), "seafloor-plot-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            ReportPlot.Save(path, samples, new[] { 60f, 120f }, new[] { 300f });
            var (w, h, rgba) = PngReader.Read(path);
            Assert.Equal((ReportPlot.Width, ReportPlot.Height), (w, h));
            // the win's label is a red box as wide as its text; the win's line is two pixels wide
            int widest = 0;
            for (int y = 0; y < h; y++)
            {
                int run = 0;
                for (int x = 0; x < w; x++)
                {
                    // Pixels lie row by row, four bytes each.
                    int k = (y * w + x) * 4;
                    bool red = rgba[k] == 255 && rgba[k + 1] == 0 && rgba[k + 2] == 0;
                    run = red ? run + 1 : 0;
                    widest = Math.Max(widest, run);
                }
            }
            // Twenty pixels in a row cannot come from the two-pixel win line, so such a run shows
            // that the label was drawn.
            Assert.True(widest >= 20, $"no label box in the picture (widest red run {widest} px)");
        }
        finally { File.Delete(path); }
    }
}

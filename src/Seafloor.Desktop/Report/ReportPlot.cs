using ScottPlot;
using Seafloor.Game.Autoplay;
using Seafloor.Game.Core;

namespace Seafloor.Desktop.Report;

/// <summary>The report's picture: coins, the bag, and progress over game time in minutes, each task's finish and each win marked.</summary>
public static class ReportPlot
{
    public static void Save(string path, IReadOnlyList<EconomyReport.Sample> samples, IReadOnlyList<float> finished, IReadOnlyList<float> wins)
    {
        int n = samples.Count;
        var t = new double[n];
        for (int i = 0; i < n; i++) t[i] = samples[i].time / 60.0;

        var mp = new ScottPlot.Multiplot();
        mp.AddPlots(3);
        var coins = mp.GetPlot(0);
        var bag = mp.GetPlot(1);
        var prog = mp.GetPlot(2);

        coins.Title("Economy over game time (autoplay from a fresh save)");
        coins.Add.ScatterLine(t, Series(samples, s => s.coins)).LegendText = "coins";
        coins.YLabel("coins");

        bag.Add.ScatterLine(t, Series(samples, s => s.bag)).LegendText = "bag total";
        for (int k = 0; k < SceneView.KindCount; k++)
        {
            int kind = k;
            var ys = Series(samples, s => s.kinds[kind]);
            bool any = false;
            foreach (var y in ys) if (y > 0) { any = true; break; }
            if (any) bag.Add.ScatterLine(t, ys).LegendText = ((CollectableTypes)k).ToString();
        }
        bag.YLabel("items in the bag");

        prog.Add.ScatterLine(t, Series(samples, s => s.tasksDone)).LegendText = "tasks done";
        prog.Add.ScatterLine(t, Series(samples, s => s.unlockedSites)).LegendText = "unlocked sites";
        prog.Add.ScatterLine(t, Series(samples, s => s.dome1Level)).LegendText = "Dome1 level";
        prog.Add.ScatterLine(t, Series(samples, s => s.dome2Level)).LegendText = "Dome2 level";
        prog.Add.ScatterLine(t, Series(samples, s => s.deaths)).LegendText = "deaths";
        var level = prog.Add.ScatterLine(t, Series(samples, s => s.level));
        level.LegendText = "level";
        level.LineWidth = 3;
        prog.YLabel("progress");
        prog.XLabel("game time (minutes)");

        foreach (var p in new[] { coins, bag, prog })
        {
            for (int i = 0; i < finished.Count; i++)
            {
                var line = p.Add.VerticalLine(finished[i] / 60.0);
                line.LineWidth = 1;
                line.LinePattern = ScottPlot.LinePattern.Dotted;
                line.Color = ScottPlot.Colors.Gray;
                if (p == prog) line.Text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            for (int i = 0; i < wins.Count; i++)
            {
                var line = p.Add.VerticalLine(wins[i] / 60.0);
                line.LineWidth = 2;
                line.Color = ScottPlot.Colors.Red;
                if (p == prog) line.Text = "won " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            p.ShowLegend(ScottPlot.Alignment.UpperLeft);
        }
        mp.SavePng(path, 1400, 1100);
    }

    private static double[] Series(IReadOnlyList<EconomyReport.Sample> samples, Func<EconomyReport.Sample, double> f)
    {
        var a = new double[samples.Count];
        for (int i = 0; i < a.Length; i++) a[i] = f(samples[i]);
        return a;
    }
}

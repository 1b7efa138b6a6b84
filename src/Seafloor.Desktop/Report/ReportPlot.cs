using ScottPlot;
using Seafloor.Game.Autoplay;
using Seafloor.Game.Core;

namespace Seafloor.Desktop.Report;

/// <summary>The report's picture: coins, the bag, and progress over game time in minutes, each task's finish and each win marked.</summary>
public static class ReportPlot
{
    /// <summary>Draws and encodes a plot of every kind the report draws, at its size, from a few made-up rows, so the
    /// library's first-use cost (loading, compiling, fonts) is paid on another core while the simulation runs instead
    /// of after it.</summary>
    public static void Warm()
    {
        var kinds = new int[SceneView.KindCount];
        Array.Fill(kinds, 1);
        var samples = new[]
        {
            new EconomyReport.Sample(0f, 100, 0, new int[SceneView.KindCount], 0, 0, 0, 0, 0, 1),
            new EconomyReport.Sample(600f, 250, kinds.Length, kinds, 3, 1, 1, 1, 1, 2, 1, true, 1),
        };
        using var png = Draw(samples, [60f, 120f], [300f], [new EconomyReport.News(420f, 2, "warm", "w")]);
    }

    public static void Save(string path, IReadOnlyList<EconomyReport.Sample> samples, IReadOnlyList<float> finished, IReadOnlyList<float> wins)
        => Save(path, samples, finished, wins, Array.Empty<EconomyReport.News>());

    public static void Save(string path, IReadOnlyList<EconomyReport.Sample> samples, IReadOnlyList<float> finished, IReadOnlyList<float> wins,
        IReadOnlyList<EconomyReport.News> news)
    {
        using var png = Draw(samples, finished, wins, news);
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    private static SkiaSharp.SKData Draw(IReadOnlyList<EconomyReport.Sample> samples, IReadOnlyList<float> finished, IReadOnlyList<float> wins,
        IReadOnlyList<EconomyReport.News> news)
    {
        var (mp, prog) = Build(samples, finished, wins, news);
        var rect = new PixelRect(0, Width, Height, 0);
        // the pixels the library's own PNG is drawn in
        using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(Width, Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul));
        // a first drawing gives the panel's pixel scale; the labels go in a band under the data, stacked so none touch
        mp.Render(surface.Canvas, rect);
        LabelBand(prog, finished, wins, news);
        surface.Canvas.Clear(SkiaSharp.SKColors.Transparent);
        mp.Render(surface.Canvas, rect);
        using var pixels = surface.PeekPixels() ?? throw new InvalidOperationException("the plot's surface keeps no pixels");
        // one filter and light compression: the same pixels in a quarter of the default's time, the file a tenth larger
        return pixels.Encode(new SkiaSharp.SKPngEncoderOptions(SkiaSharp.SKPngEncoderFilterFlags.Up, 2))
            ?? throw new InvalidOperationException("the plot could not be encoded as PNG");
    }

    /// <summary>The three panels with their data and marks; the last one is the progress panel, under which the labels go.</summary>
    internal static (Multiplot all, Plot progress) Build(IReadOnlyList<EconomyReport.Sample> samples, IReadOnlyList<float> finished, IReadOnlyList<float> wins,
        IReadOnlyList<EconomyReport.News> news)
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
        bool third = false;
        foreach (var s in samples) if (s.dome3Level > 0) { third = true; break; }
        if (third) prog.Add.ScatterLine(t, Series(samples, s => s.dome3Level)).LegendText = "Dome3 level";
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
                p.MoveToBack(line);
            }
            for (int i = 0; i < wins.Count; i++)
            {
                var line = p.Add.VerticalLine(wins[i] / 60.0);
                line.LineWidth = 2;
                line.Color = ScottPlot.Colors.Red;
                // under the data: a win's coin peak stands on its own mark
                p.MoveToBack(line);
            }
            foreach (var mark in news)
            {
                var line = p.Add.VerticalLine(mark.time / 60.0);
                line.LineWidth = 2;
                line.LinePattern = ScottPlot.LinePattern.Dashed;
                line.Color = NewsColor;
                p.MoveToBack(line);
            }
            p.ShowLegend(ScottPlot.Alignment.UpperLeft);
        }
        return (mp, prog);
    }

    /// <summary>A level's new thing: its own colour beside the grey tasks and the red wins.</summary>
    private static readonly ScottPlot.Color NewsColor = ScottPlot.Color.FromHex("#1a9c8c");

    public const int Width = 1400, Height = 1100;
    public const float LabelFont = 12f, LabelHeight = 20f, LabelGap = 3f;

    /// <summary>A label's text width in pixels, on the generous side for the bold face.</summary>
    public static float LabelWidth(string text) => text.Length * LabelFont * 0.68f + 8f;

    /// <summary>The labels' boxes for task finishes then wins, in pixels from the band's bottom; x is pixels per minute from the axis's left.</summary>
    public static LabelRows.Box[] LabelBoxes(IReadOnlyList<float> finished, IReadOnlyList<float> wins, double pxPerMinute, double minMinute)
        => LabelBoxes(finished, wins, Array.Empty<EconomyReport.News>(), pxPerMinute, minMinute);

    public static LabelRows.Box[] LabelBoxes(IReadOnlyList<float> finished, IReadOnlyList<float> wins, IReadOnlyList<EconomyReport.News> news,
        double pxPerMinute, double minMinute)
    {
        var labels = new List<(float, float)>();
        foreach (var (text, minute, _) in Labels(finished, wins, news))
            labels.Add(((float)((minute - minMinute) * pxPerMinute), LabelWidth(text)));
        return LabelRows.Place(labels, LabelHeight, LabelGap);
    }

    private enum Mark { Task, Win, News }

    private static IEnumerable<(string text, double minute, Mark mark)> Labels(IReadOnlyList<float> finished, IReadOnlyList<float> wins,
        IReadOnlyList<EconomyReport.News> news)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int i = 0; i < finished.Count; i++) yield return (i.ToString(inv), finished[i] / 60.0, Mark.Task);
        for (int i = 0; i < wins.Count; i++) yield return ("won " + (i + 1).ToString(inv), wins[i] / 60.0, Mark.Win);
        foreach (var n in news) yield return ("L" + n.level.ToString(inv) + " " + n.mark, n.time / 60.0, Mark.News);
    }

    private static void LabelBand(Plot prog, IReadOnlyList<float> finished, IReadOnlyList<float> wins, IReadOnlyList<EconomyReport.News> news)
    {
        var render = prog.RenderManager.LastRender;
        var limits = render.AxisLimits;
        var rect = render.DataRect;
        double pxPerMinute = rect.Width / (limits.Right - limits.Left);
        var boxes = LabelBoxes(finished, wins, news, pxPerMinute, limits.Left);
        float band = LabelRows.Rows(boxes) * (LabelHeight + LabelGap) + LabelGap;
        // the data keeps its span above 0; the band below it is as many pixels as the rows need
        double top = limits.Top;
        double b = Math.Min(0.6, band / rect.Height);
        double bottom = -b * top / (1 - b);
        prog.Axes.SetLimits(limits.Left, limits.Right, bottom, top);
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        for (int v = 0; v <= top; v += 2) ticks.AddMajor(v, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        prog.Axes.Left.TickGenerator = ticks;
        double unitsPerPx = (top - bottom) / rect.Height;
        int k = 0;
        foreach (var (text, minute, mark) in Labels(finished, wins, news))
        {
            var box = boxes[k++];
            double y = bottom + (box.top + LabelGap + LabelHeight / 2f) * unitsPerPx;
            var t = prog.Add.Text(text, minute, y);
            t.LabelFontSize = LabelFont;
            t.LabelBold = true;
            t.LabelPadding = 3f;
            t.LabelAlignment = ScottPlot.Alignment.MiddleCenter;
            t.LabelFontColor = ScottPlot.Colors.White;
            t.LabelBackgroundColor = mark switch { Mark.Win => ScottPlot.Colors.Red, Mark.News => NewsColor, _ => ScottPlot.Colors.Gray };
        }
    }

    private static double[] Series(IReadOnlyList<EconomyReport.Sample> samples, Func<EconomyReport.Sample, double> f)
    {
        // Calls f at once, giving one value per sample, the same length as the time array.
        var a = new double[samples.Count];
        for (int i = 0; i < a.Length; i++) a[i] = f(samples[i]);
        return a;
    }
}

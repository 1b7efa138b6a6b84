using System.Diagnostics;
using System.Globalization;
using System.Text;
using Seafloor.Game.Autoplay;
using Seafloor.Game.Core;
using Seafloor.Game.Shell;

namespace Seafloor.Desktop.Report;

/// <summary>
/// A headless autoplay run from a fresh save that writes how the economy unfolds over game time: PATH.csv (a row
/// every 10 s) and PATH.png (the series plotted, with the moment each task finished marked).
/// </summary>
public static class EconomyReport
{
    public const float SampleSeconds = 10f;

    /// <summary>One row; the sites and domes are those of the level being played.</summary>
    public sealed record Sample(float time, int coins, int bag, int[] kinds, int tasksDone, int unlockedSites, int dome1Level, int dome2Level, int deaths, int level,
        int dome3Level = 0, bool news = false, int floor = 0);

    /// <summary>A level's new thing happening: when, on which level, and what it was.</summary>
    public sealed record News(float time, int level, string what, string mark = "");

    /// <summary>A fixed seed unless one is given, so two reports of the same build compare row by row.</summary>
    public const int DefaultSeed = 1;

    /// <summary>Runs the report; returns the process exit code (0: every row written; 1: the files could not be written).</summary>
    public static int Run(string path, float seconds, int seed)
    {
        if (string.IsNullOrWhiteSpace(path)) { Console.Error.WriteLine("Seafloor: --report needs a path"); return 2; }
        if (!(seconds > 0f) || float.IsInfinity(seconds)) seconds = 3 * 3600f;
        var warm = Task.Run(ReportPlot.Warm);
        var sw = Stopwatch.StartNew();
        var (samples, finished, wins) = Simulate(seconds, seed);
        var news = NewsOf(samples);
        sw.Stop();
        try { warm.Wait(); } catch (AggregateException) { } // a failed warm-up only costs its time: Save reports real faults
        string csv = path + ".csv", png = path + ".png";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(csv));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(csv, Csv(samples));
            ReportPlot.Save(png, samples, finished, wins, news);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Seafloor: cannot write the report {path}: {e.Message}");
            return 1;
        }
        var last = samples[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"report: {seconds:0} s of game time in {sw.Elapsed.TotalSeconds:0.0} s of wall time; {last.tasksDone} of {TaskTable.Tasks.Length} tasks done, {last.coins} coins, {last.deaths} deaths (bot: {LastActivity}); wrote {csv} and {png}"));
        for (int i = 0; i < finished.Count; i++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  task {i,2} {TaskTable.NameOf(i),-17} finished at {finished[i] / 60f,6:0.0} min"));
        for (int i = 0; i < wins.Count; i++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  level {i + 1,2} won at {wins[i] / 60f,6:0.0} min"));
        foreach (var n in news)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  level {n.level,2} {n.what} at {n.time / 60f,6:0.0} min"));
        var (gapFrom, gap) = LongestQuiet(samples);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  on level {last.level} at the end; longest stretch without a new unlock, dome level, level or a level's new thing: {gap / 60f:0.0} min (from {gapFrom / 60f:0.0} min)"));
        return 0;
    }

    /// <summary>What the bot was doing when the run ended.</summary>
    public static string LastActivity { get; private set; } = "";

    /// <summary>The longest time between two samples that show something new (a site, a dome level, a level), up to the end.</summary>
    public static (float from, float length) LongestQuiet(IReadOnlyList<Sample> samples)
    {
        float from = 0f, best = 0f, since = 0f;
        for (int i = 1; i < samples.Count; i++)
        {
            var a = samples[i - 1];
            var b = samples[i];
            bool news = b.level != a.level || b.unlockedSites > a.unlockedSites || b.dome1Level > a.dome1Level || b.dome2Level > a.dome2Level
                || b.dome3Level > a.dome3Level || (b.news && !a.news);
            // a stretch runs up to the sample that shows the news, not to the one before it
            if (b.time - since > best) { best = b.time - since; from = since; }
            if (news) since = b.time;
        }
        return (from, best);
    }

    /// <summary>The first sample of each level that shows its new thing done.</summary>
    public static List<News> NewsOf(IReadOnlyList<Sample> samples)
    {
        var list = new List<News>();
        for (int i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            if (!s.news || (i > 0 && samples[i - 1].news && samples[i - 1].level == s.level)) continue;
            var thing = Game.Levels.LevelTables.Of(s.floor).news;
            if (thing != null) list.Add(new News(s.time, s.level, thing.what, thing.mark));
        }
        return list;
    }

    /// <summary>Plays and samples; the second list holds the game time at which task i finished, the third when each level was won.</summary>
    public static (List<Sample> samples, List<float> finished, List<float> wins) Simulate(float seconds, int seed)
    {
        using var s = new AutoplaySession(seed);
        var samples = new List<Sample>();
        var finished = new List<float>();
        var wins = new List<float>();
        int deaths = 0;
        bool wasDead = false;
        float nextSample = 0f;
        var h = s.headless;
        var save = s.Save;
        int seenWrites = -1;
        while (true)
        {
            float t = s.GameTime;
            // tasks and wins are read from the save: a frame that wrote nothing changed neither
            if (save.WriteCount != seenWrites)
            {
                seenWrites = save.WriteCount;
                int done = s.TasksDoneFrom(finished.Count);
                while (finished.Count < done) finished.Add(t);
                // a win shows as the level reached going up, the moment the success screen picks the next level
                while (wins.Count < LevelCatalogue.Reached - 1) wins.Add(t);
            }
            var v = s.driver.View;
            bool dead = v.controller != null && v.controller.die;
            if (dead && !wasDead) deaths++;
            wasDead = dead;
            if (t >= nextSample)
            {
                samples.Add(Take(s, t, deaths));
                nextSample += SampleSeconds;
            }
            if (t >= seconds) { LastActivity = s.driver.Current.act + ": " + s.driver.Current.why; break; }
            h.Frame();
        }
        return (samples, finished, wins);
    }

    private static Sample Take(AutoplaySession s, float t, int deaths)
    {
        var save = s.Save;
        var kinds = new int[SceneView.KindCount];
        int bag = 0;
        for (int k = 0; k < kinds.Length; k++) { kinds[k] = save.GetInt(((CollectableTypes)k).ToString(), 0); bag += kinds[k]; }
        int level = LevelManager.LevelDisplay;
        int sites = Game.Levels.LevelProgress.UnlockedSites(save, level);
        return new Sample(t, save.GetInt("Coins", 100), bag, kinds, s.TasksDone, sites,
            Game.Levels.LevelProgress.DomeLevel(save, level, 0), Game.Levels.LevelProgress.DomeLevel(save, level, 1), deaths, level,
            Game.Levels.LevelProgress.DomeLevel(save, level, 2), Game.Levels.LevelProgress.NewThingDone(save, level), LevelManager.LevelIndex);
    }

    public static string Csv(IReadOnlyList<Sample> samples)
    {
        var b = new StringBuilder();
        b.Append("time_s,coins,bag_total");
        for (int k = 0; k < SceneView.KindCount; k++) b.Append(",bag_").Append((CollectableTypes)k);
        b.Append(",task_index,unlocked_sites,dome1_level,dome2_level,deaths,level,dome3_level,new_thing\n");
        foreach (var s in samples)
        {
            b.Append(s.time.ToString("0", CultureInfo.InvariantCulture)).Append(',').Append(s.coins).Append(',').Append(s.bag);
            foreach (var n in s.kinds) b.Append(',').Append(n);
            b.Append(',').Append(s.tasksDone).Append(',').Append(s.unlockedSites).Append(',').Append(s.dome1Level).Append(',').Append(s.dome2Level).Append(',').Append(s.deaths).Append(',').Append(s.level)
                .Append(',').Append(s.dome3Level).Append(',').Append(s.news ? 1 : 0).Append('\n');
        }
        return b.ToString();
    }
}

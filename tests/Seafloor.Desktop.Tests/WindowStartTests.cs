using System.Text.RegularExpressions;
using Seafloor.Desktop.Platform;
using Seafloor.Engine.Storage;

namespace Seafloor.Desktop.Tests;

/// <summary>The window opens while the save does, unseen until the save is known good.</summary>
[Collection("Virtual display")]
public sealed class WindowStartTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("seafloor-window-start-");

    public void Dispose() => _dir.Delete(true);

    private string SavePath => Path.Combine(_dir.FullName, "save.db");

    // the program under the virtual display, with xev noting every window put on the screen meanwhile
    private (int code, string output, List<(int w, int h)> shown) RunWatched(params string[] args)
    {
        Assert.SkipWhen(DisplayFactAttribute.FindOnPath("xev") == null, "xev is not installed (apt-get install x11-utils)");
        var events = Path.Combine(_dir.FullName, "xev.txt");
        const string script = "xev -root -event substructure >\"$0\" 2>/dev/null & x=$!; sleep 0.5; \"$@\"; rc=$?; sleep 0.3; kill $x; exit $rc";
        var (code, output) = WindowRun.Run(_dir.FullName, ["sh", "-c", script, events, "dotnet", WindowRun.Program, .. args]);
        return (code, output, MappedWindows(File.ReadAllText(events)));
    }

    private static List<(int w, int h)> MappedWindows(string xev)
    {
        var sizes = new Dictionary<string, (int, int)>();
        foreach (Match m in Regex.Matches(xev, @"CreateNotify event.*?\n.*?window (0x[0-9a-f]+), \(-?\d+,-?\d+\), width (\d+), height (\d+)"))
            sizes[m.Groups[1].Value] = (int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value));
        var shown = new List<(int, int)>();
        foreach (Match m in Regex.Matches(xev, @"MapNotify event.*?\n\s*event 0x[0-9a-f]+, window (0x[0-9a-f]+)"))
            shown.Add(sizes.GetValueOrDefault(m.Groups[1].Value, (-1, -1)));
        return shown;
    }

    [DisplayFact]
    public void A_good_save_shows_the_game_s_window()
    {
        var (code, output, shown) = RunWatched("--frames", "3", "--save", SavePath);
        Assert.True(code == 0, output);
        Assert.Equal([(OptionsParser.DefaultWidth, OptionsParser.DefaultHeight)], shown);
    }

    // a refused save says so in its one line and exit code; the window that opened meanwhile is never seen, and no
    // word of the sound device (opened only for a good save) comes with the line
    [Theory]
    [InlineData("a directory", "is a directory")]
    [InlineData("a path ending in a separator", "names a folder")]
    [InlineData("a device", "not a plain file")]
    public void A_refused_save_puts_no_window_on_the_screen(string how, string expected)
    {
        Assert.SkipWhen(!OperatingSystem.IsLinux(), "under a virtual X display");
        var path = how switch
        {
            "a directory" => _dir.FullName,
            "a path ending in a separator" => SavePath + "/",
            _ => "/dev/null",
        };
        var (code, output, shown) = RunWatched("--frames", "3", "--save", path);
        Assert.Equal(1, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
        Assert.Empty(shown);
    }

    [DisplayFact]
    public void A_save_in_use_shows_only_its_notice()
    {
        using var running = SaveStore.Open(SavePath, _ => { });
        var (code, output, shown) = RunWatched("--frames", "3", "--save", SavePath);
        Assert.Equal(1, code);
        Assert.Contains("already running", Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal([(NoticeWindow.Width, NoticeWindow.Height)], shown);
    }

    // the window's settings are read before the save opens; an older save that still carries them moves them out
    // as it opens, and the window is then opened as they say before anyone sees it
    [DisplayFact]
    public void A_window_size_moved_out_of_an_older_save_opens_the_window_at_that_size()
    {
        using (var old = SaveStore.Open(SavePath, _ => { }))
        {
            old.SetInt(WindowPrefs.WidthKey, 800);
            old.SetInt(WindowPrefs.HeightKey, 600);
        }
        var (code, output, shown) = RunWatched("--frames", "3", "--save", SavePath);
        Assert.True(code == 0, output);
        Assert.Equal([(800, 600)], shown);
        var settings = SettingsFile.Open(Path.Combine(_dir.FullName, "seafloor", SettingsFile.FileName), _ => { });
        Assert.Equal(800, settings.GetInt(WindowPrefs.WidthKey));
    }
}

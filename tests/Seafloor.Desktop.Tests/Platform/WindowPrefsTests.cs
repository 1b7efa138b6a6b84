/*
 * Checks how the window's size and mode are chosen from stored values and command-line options,
 * and which folder screenshots go to. The size tests fill a fresh in-memory store, key by key or
 * through Store, and read the outcome back with Choose, so no case sees another's values.
 */
using Seafloor.Desktop.Platform;
using Seafloor.Engine.Storage;

namespace Seafloor.Desktop.Tests.Platform;

public class WindowPrefsTests
{
    [Theory]
    // stored w, h, fullscreen (null: nothing stored), command line, expected
    [InlineData(null, null, null, "", 1280, 720, false)]
    [InlineData(1600, 900, 0, "", 1600, 900, false)]
    [InlineData(1600, 900, 1, "", 1600, 900, true)]
    [InlineData(1600, 900, 0, "--size 800x600", 800, 600, false)]
    [InlineData(1600, 900, 0, "--fullscreen", 1600, 900, true)]
    [InlineData(100, 50, 0, "", 1280, 720, false)]      // out of range: the default
    [InlineData(99999, 900, 0, "", 1280, 720, false)]
    [InlineData(1600, null, 7, "", 1280, 720, false)]   // half a size, an odd flag
    public void The_command_line_wins_over_what_the_last_run_left(int? w, int? h, int? full, string line, int ew, int eh, bool efull)
    {
        var save = SaveStore.InMemory();
        // A null leaves its key unwritten, which is how the empty store and the half-stored size
        // are set up.
        if (w != null) save.SetInt(WindowPrefs.WidthKey, w.Value);
        if (h != null) save.SetInt(WindowPrefs.HeightKey, h.Value);
        if (full != null) save.SetInt(WindowPrefs.FullscreenKey, full.Value);
        // Splitting an empty string gives one empty argument, so an empty line is passed as no
        // arguments.
        var o = OptionsParser.Parse(line.Length == 0 ? [] : line.Split(' ')).Options!;
        Assert.Equal((ew, eh, efull), WindowPrefs.Choose(save, o));
    }

    [Fact]
    public void Fullscreen_keeps_the_windowed_size()
    {
        var save = SaveStore.InMemory();
        WindowPrefs.Store(save, 1000, 700, fullscreen: false);
        // While fullscreen only the flag is taken: 3840x2160 must not replace 1000x700.
        WindowPrefs.Store(save, 3840, 2160, fullscreen: true);
        Assert.Equal((1000, 700, true), WindowPrefs.Choose(save, new Options()));
        WindowPrefs.Store(save, 0, 0, fullscreen: false); // a minimised window reports nothing useful
        Assert.Equal((1000, 700, false), WindowPrefs.Choose(save, new Options()));
    }

    /// <summary>
    /// An empty or relative pictures path falls back to the save folder itself, with no subfolder
    /// added.
    /// </summary>
    [Theory]
    [InlineData("/home/p/Pictures", "/home/p/Pictures/Seafloor")]
    [InlineData("", "/save")]
    [InlineData("relative", "/save")]
    public void Screenshots_go_to_the_pictures_folder(string pictures, string expected) =>
        Assert.Equal(expected, WindowPrefs.ScreenshotDir("/save", _ => pictures));
}

using System.Globalization;
using Seafloor.Engine.Storage;

namespace Seafloor.Desktop.Platform;

/// <summary>
/// The window's size and fullscreen remembered between runs, stored with the player's other settings.
/// The command line wins: --size over the stored size, --fullscreen over a stored windowed run.
/// </summary>
public static class WindowPrefs
{
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight", FullscreenKey = "WindowFullscreen";

    public static (int width, int height, bool fullscreen) Choose(IKeyValueStore save, Options o)
    {
        int w = o.Width, h = o.Height;
        if (!o.SizeGiven && save.HasKey(WidthKey) && save.HasKey(HeightKey))
        {
            int sw = save.GetInt(WidthKey), sh = save.GetInt(HeightKey);
            // a size out of range (edited, or from a larger monitor) falls back to the default
            if (OptionsParser.TryParseSize(sw.ToString(CultureInfo.InvariantCulture) + "x" + sh.ToString(CultureInfo.InvariantCulture), out _, out _))
                (w, h) = (sw, sh);
        }
        bool full = o.Fullscreen || save.GetInt(FullscreenKey) == 1;
        return (w, h, full);
    }

    /// <summary>Keeps the windowed size (a fullscreen window's size is the monitor's, not the player's choice).</summary>
    public static void Store(IKeyValueStore save, int windowedWidth, int windowedHeight, bool fullscreen)
    {
        if (save.GetInt(FullscreenKey) != (fullscreen ? 1 : 0)) save.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        if (!fullscreen && windowedWidth >= 320 && windowedHeight >= 240)
        {
            if (save.GetInt(WidthKey) != windowedWidth) save.SetInt(WidthKey, windowedWidth);
            if (save.GetInt(HeightKey) != windowedHeight) save.SetInt(HeightKey, windowedHeight);
        }
    }

    /// <summary>Where F12 puts a screenshot: the user's pictures folder (XDG_PICTURES_DIR on Linux), in Seafloor/;
    /// the folder of the save when there is no pictures folder.</summary>
    public static string ScreenshotDir(string saveDir, Func<Environment.SpecialFolder, string>? folder = null)
    {
        // not verified: a pictures folder named in the XDG user dirs but not made yet is made with ours
        folder ??= f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify);
        var pictures = folder(Environment.SpecialFolder.MyPictures);
        return string.IsNullOrEmpty(pictures) || !Path.IsPathRooted(pictures) ? saveDir : Path.Combine(pictures, "Seafloor");
    }
}

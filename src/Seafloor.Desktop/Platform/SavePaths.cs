namespace Seafloor.Desktop.Platform;

/// <summary>Where the save lives and how a reset moves it aside.</summary>
public static class SavePaths
{
    public const string FileName = "save.db";

    /// <summary>The platform's user data folder plus seafloor/save.db.</summary>
    public static string Default(Func<string, string?>? env = null) =>
        Path.Combine(GameFolder(Environment.SpecialFolder.LocalApplicationData, "XDG_DATA_HOME", Path.Combine(".local", "share"), env), FileName);

    /// <summary>One of the platform's folders for a user's files, plus seafloor/: on Windows the given special folder, on
    /// macOS Application Support, elsewhere the XDG variable (else HOME plus its usual place).</summary>
    internal static string GameFolder(Environment.SpecialFolder windows, string xdgVariable, string xdgFallback, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string baseDir;
        if (OperatingSystem.IsWindows())
            baseDir = Environment.GetFolderPath(windows);
        else if (OperatingSystem.IsMacOS())
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            var xdg = env(xdgVariable);
            // the XDG rules say a relative value is to be ignored
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(env("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), xdgFallback);
        }
        return Path.Combine(baseDir, "seafloor");
    }

    /// <summary>True when the path holds progress: a file with content, or a journal beside it.</summary>
    public static bool HasSave(string path) =>
        (File.Exists(path) && new FileInfo(path).Length > 0) || File.Exists(path + "-wal");

    /// <summary>Moves the save (and its journal files) aside under a time-stamped name; returns the new name, or null when there was none.</summary>
    public static string? MoveAside(string path, DateTime now)
    {
        if (!File.Exists(path)) return null;
        string target = FreeName.For($"{path}.{FreeName.Stamp(now)}.old");
        File.Move(path, target);
        // the journal belongs to the old file; leaving it would replay old pages into the fresh save
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix, overwrite: true);
        }
        return target;
    }
}

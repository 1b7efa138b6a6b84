using System.Globalization;

namespace Seafloor.Desktop.Platform;

/// <summary>File names that never overwrite: two shots, crash reports or old saves in one second each keep their own file.</summary>
public static class FreeName
{
    /// <summary>The path itself when nothing is there, else NAME-2.EXT, NAME-3.EXT… (the first that is free).</summary>
    public static string For(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return path;
        string dir = Path.GetDirectoryName(path) ?? "", stem = Path.GetFileNameWithoutExtension(path), ext = Path.GetExtension(path);
        for (int n = 2; ; n++)
        {
            var candidate = Path.Combine(dir, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ext);
            if (!File.Exists(candidate) && !Directory.Exists(candidate)) return candidate;
        }
    }

    /// <summary>A local time as file names carry it: 20260102-134501.</summary>
    public static string Stamp(DateTime t) => t.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
}

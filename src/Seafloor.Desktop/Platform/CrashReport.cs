using System.Globalization;
using System.Text;
using Seafloor.Engine;

namespace Seafloor.Desktop.Platform;

/// <summary>What an unhandled exception leaves behind: crash-STAMP.log beside the save with the version, the stack and
/// the last log lines, and one line on the terminal saying where it is.</summary>
public static class CrashReport
{
    /// <summary>The exit code of a run that ended in an unhandled exception.</summary>
    public const int ExitCode = 70;

    public static string Text(Exception e, IReadOnlyList<string> lastLines, DateTime now)
    {
        var sb = new StringBuilder();
        sb.Append("Seafloor ").Append(GameVersion.Current).Append(" crashed at ")
            .Append(now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append(".NET ").Append(Environment.Version).Append(" on ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription).Append('\n');
        sb.Append('\n').Append(e).Append('\n');
        sb.Append("\nLast log lines:\n");
        foreach (var l in lastLines) sb.Append(l).Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes the report into dir (the temporary folder when dir cannot be written); returns its path, or null
    /// when no file could be written at all.</summary>
    public static string? Write(string dir, Exception e, IReadOnlyList<string> lastLines, DateTime now)
    {
        var text = Text(e, lastLines, now);
        var name = "crash-" + FreeName.Stamp(now) + ".log";
        foreach (var d in new[] { dir, Path.GetTempPath() })
        {
            try
            {
                Directory.CreateDirectory(d);
                var path = FreeName.For(Path.Combine(d, name));
                File.WriteAllText(path, text, new UTF8Encoding(false));
                return path;
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>The one line for the terminal.</summary>
    public static string Notice(string? path, Exception e) => path != null
        ? $"Seafloor crashed ({e.GetType().Name}: {e.Message}); the details are in {path}"
        : $"Seafloor crashed ({e.GetType().Name}: {e.Message}); no crash log could be written:\n{e}";
}

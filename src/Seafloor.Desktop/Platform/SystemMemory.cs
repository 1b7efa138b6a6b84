using System.Globalization;

namespace Seafloor.Desktop.Platform;

/// <summary>The machine's total memory in megabytes, as the low-memory rule reads it.</summary>
public static class SystemMemory
{
    public static int Megabytes()
    {
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists("/proc/meminfo"))
            {
                var mb = FromMemInfo(File.ReadAllText("/proc/meminfo"));
                if (mb != null) return mb.Value;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // elsewhere the runtime knows the machine's memory (or the limit it runs under)
        return ToMegabytes(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes);
    }

    /// <summary>MemTotal of a /proc/meminfo text, in megabytes; null when it holds none.</summary>
    public static int? FromMemInfo(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kb)) return null;
            return ToMegabytes(kb * 1024L);
        }
        return null;
    }

    private static int ToMegabytes(long bytes) => (int)Math.Clamp(bytes / (1024L * 1024L), 0L, int.MaxValue);
}

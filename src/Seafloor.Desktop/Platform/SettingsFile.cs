using System.Globalization;
using System.Text;
using Seafloor.Engine.Storage;

namespace Seafloor.Desktop.Platform;

/// <summary>
/// The player's settings in the platform's settings folder, apart from the save, so that a fresh game keeps them:
/// <c>key=value</c> lines, read once at start and written whole (through a file beside it, then renamed) at each
/// change. A value that does not read as a number gives the default and says so; lines it does not know are kept.
/// A folder that cannot be written keeps the settings for this run and says so once.
/// </summary>
public sealed class SettingsFile : IKeyValueStore
{
    public const string FileName = "preferences.ini";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly Action<string> _log;
    private readonly HashSet<string> _badSaid = new(StringComparer.Ordinal);
    private bool _writeFailed;

    public string FilePath { get; }

    private SettingsFile(string path, Action<string> log)
    {
        FilePath = path;
        _log = log;
    }

    /// <summary>The platform's settings folder plus seafloor/: XDG_CONFIG_HOME (else ~/.config) on Linux, the roaming
    /// application data folder on Windows, Application Support on macOS.</summary>
    public static string DefaultDir(Func<string, string?>? env = null) =>
        SavePaths.GameFolder(Environment.SpecialFolder.ApplicationData, "XDG_CONFIG_HOME", ".config", env);

    /// <summary>Reads the file (none is an empty set of settings); never fails: an unreadable file is left alone and
    /// the settings start from their defaults.</summary>
    public static SettingsFile Open(string path, Action<string>? log = null)
    {
        var s = new SettingsFile(Path.GetFullPath(path), log ?? Console.WriteLine);
        try
        {
            if (File.Exists(s.FilePath))
            {
                foreach (var raw in File.ReadAllLines(s.FilePath, Encoding.UTF8))
                {
                    var line = raw.Trim();
                    int eq = line.IndexOf('=');
                    if (line.Length == 0 || line[0] == '#' || eq <= 0) continue;
                    s.Put(line[..eq].Trim(), line[(eq + 1)..].Trim());
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s._log($"settings: cannot read {s.FilePath} ({e.Message}); using the defaults for this run");
            // the file holds the player's choices: never overwrite what could not be read
            s._writeFailed = true;
        }
        return s;
    }

    /// <summary>Moves these settings out of an older save: a key the file does not have yet is taken from the save,
    /// and the save's copy is deleted either way (the file's own value wins). Returns the keys taken.</summary>
    public List<string> MoveFrom(SaveStore save, IEnumerable<string> keys)
    {
        var taken = new List<string>();
        foreach (var key in keys)
        {
            if (!save.HasKey(key)) continue;
            if (!HasKey(key))
            {
                // every setting is an integer; a float written by hand is carried as it is
                var f = save.GetFloat(key, float.NaN);
                Set(key, !float.IsNaN(f) ? f.ToString("R", CultureInfo.InvariantCulture) : save.GetInt(key).ToString(CultureInfo.InvariantCulture));
                taken.Add(key);
            }
            save.DeleteKey(key);
        }
        return taken;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        Bad(key, v);
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        Bad(key, v);
        return defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => Set(key, value.ToString("R", CultureInfo.InvariantCulture));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _order.Remove(key);
        Write();
    }

    private void Bad(string key, string value)
    {
        if (_badSaid.Add(key)) _log($"settings: {key}={value} in {FilePath} is not a number; using the default");
    }

    private void Put(string key, string value)
    {
        if (!_values.ContainsKey(key)) _order.Add(key);
        _values[key] = value;
    }

    private void Set(string key, string value)
    {
        ValidateKey(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        Put(key, value);
        _badSaid.Remove(key);
        Write();
    }

    private static void ValidateKey(string key)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        if (key.AsSpan().IndexOfAny("=\r\n#") >= 0 || key.Trim() != key) throw new ArgumentException($"a settings key cannot hold '=', '#', a line break or outer spaces: '{key}'", nameof(key));
    }

    private void Write()
    {
        if (_writeFailed) return;
        var sb = new StringBuilder("# Seafloor's settings, written by the game\n");
        foreach (var key in _order) sb.Append(key).Append('=').Append(_values[key]).Append('\n');
        var tmp = FilePath + ".new";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.WriteAllText(tmp, sb.ToString(), new UTF8Encoding(false));
            // a crash mid-write leaves the old file whole
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            _log($"settings: cannot write {FilePath} ({e.Message}); the settings are kept for this run only");
            try { File.Delete(tmp); } catch (Exception) { }
        }
    }
}

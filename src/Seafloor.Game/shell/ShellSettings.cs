using Seafloor.Engine;

namespace Seafloor.Game.Shell;

/// <summary>
/// Start-up settings, kept in settings.ini beside the save. The connection check's address comes from, in order:
/// the SEAFLOOR_CHECK_URL environment variable (when set, even empty), the file's check_url= line, the default.
/// An empty address skips the check.
/// </summary>
public sealed class ShellSettings
{
    public const string CheckUrlVariable = "SEAFLOOR_CHECK_URL";
    public const string FileName = "settings.ini";
    public const string AnalyticsFileName = "analytics.jsonl";
    /// <summary>A reserved example domain that answers plain HTTP everywhere.</summary>
    public const string DefaultCheckUrl = "http://example.com/";
    public const float DefaultCheckTimeout = 10f;

    public string checkUrl = DefaultCheckUrl;
    /// <summary>Seconds a check may take before it counts as failed.</summary>
    public float checkTimeout = DefaultCheckTimeout;
    /// <summary>Where the settings were read from (null: no file beside the save).</summary>
    public string? settingsPath;
    /// <summary>Where analytics events are written (null: not written, as with an in-memory save).</summary>
    public string? analyticsPath;
    /// <summary>Lines of the file that could not be used, for one log line each.</summary>
    public readonly List<string> problems = new();

    /// <summary>The host's settings: a service set by the platform or a test, else read beside the save once.</summary>
    public static ShellSettings For(GameHost host)
    {
        var s = host.TryGetService<ShellSettings>();
        if (s != null) return s;
        s = Load(host.Save.FilePath, Environment.GetEnvironmentVariable);
        for (int i = 0; i < s.problems.Count; i++) host.Log("settings: " + s.problems[i]);
        host.SetService(s);
        return s;
    }

    /// <summary>Reads the settings for a save at savePath (null: in memory, so no file and no analytics log).</summary>
    public static ShellSettings Load(string? savePath, Func<string, string?> environment)
    {
        var s = new ShellSettings();
        if (!string.IsNullOrEmpty(savePath))
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(savePath)) ?? ".";
            s.settingsPath = Path.Combine(dir, FileName);
            s.analyticsPath = Path.Combine(dir, AnalyticsFileName);
            if (File.Exists(s.settingsPath))
            {
                try { s.Parse(File.ReadAllLines(s.settingsPath)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    s.problems.Add($"cannot read {s.settingsPath} ({e.Message}); using the defaults");
                }
            }
        }
        var env = environment(CheckUrlVariable);
        if (env != null) s.checkUrl = env.Trim();
        s.checkUrl = s.ValidUrl(s.checkUrl);
        return s;
    }

    /// <summary>key=value lines; '#' or ';' start a comment line; unknown keys are reported and ignored.</summary>
    public void Parse(IEnumerable<string> lines)
    {
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#' || line[0] == ';' || line[0] == '[') continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) { problems.Add($"line {n}: expected key=value"); continue; }
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            switch (key)
            {
                case "check_url":
                    checkUrl = value;
                    break;
                case "check_timeout":
                    if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var t) && t > 0f && float.IsFinite(t))
                        checkTimeout = t;
                    else problems.Add($"line {n}: check_timeout must be a positive number of seconds");
                    break;
                default:
                    problems.Add($"line {n}: unknown setting '{key}'");
                    break;
            }
        }
    }

    // An address that is not plain http(s) would fail for ever and keep the dialog up; skipping is the safe side.
    private string ValidUrl(string url)
    {
        if (url.Length == 0) return "";
        if (Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps))
            return url;
        problems.Add($"check address '{url}' is not an http or https address; the connection check is skipped");
        return "";
    }
}

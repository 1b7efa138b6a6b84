using System.Globalization;
using System.Text;

namespace Seafloor.Engine.Platform;

/// <summary>
/// Analytics kept on this machine: each progression event becomes one line of JSON appended to a file.
/// Nothing is sent anywhere. A file that cannot be written is reported once and the game goes on.
/// </summary>
public sealed class JsonlAnalytics : IAnalytics
{
    private readonly Action<string> _log;
    private bool _writeFailedReported;

    public string FilePath { get; }
    public bool Initialized { get; private set; }

    /// <summary>The game version written on every line, so events of different builds can be told apart.</summary>
    public string Version { get; }

    public JsonlAnalytics(string filePath, Action<string>? log = null, string? version = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _log = log ?? Console.Error.WriteLine;
        Version = version ?? GameVersion.Current;
    }

    public void Initialize() => Initialized = true;

    /// <summary>No tracking on this platform: answers "not determined" without asking anyone.</summary>
    public void RequestTrackingAuthorization(Action<TrackingAuthorization> listener) => listener?.Invoke(TrackingAuthorization.NotDetermined);

    /// <summary>No ads here, so there is no revenue to report.</summary>
    public void SubscribeAdRevenue(Action<string> onRevenue) { }

    public void ProgressionEvent(ProgressionStatus status, string name)
    {
        var line = Line(DateTimeOffset.UtcNow, status, name ?? "", Version);
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(FilePath, line + "\n", Utf8NoBom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (_writeFailedReported) return;
            _writeFailedReported = true;
            _log($"analytics: cannot write {FilePath} ({e.Message}); events are dropped");
        }
    }

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public static string StatusName(ProgressionStatus s) => s switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => ((int)s).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>One event as a JSON object: {"time":"…","event":"progression","status":"start","name":"Level_1","version":"0.9.0"}.</summary>
    public static string Line(DateTimeOffset time, ProgressionStatus status, string name, string? version = null)
    {
        var sb = new StringBuilder(96);
        sb.Append("{\"time\":\"").Append(time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        sb.Append("\",\"event\":\"progression\",\"status\":\"").Append(StatusName(status));
        sb.Append("\",\"name\":");
        AppendJsonString(sb, name);
        if (version != null)
        {
            sb.Append(",\"version\":");
            AppendJsonString(sb, version);
        }
        sb.Append('}');
        return sb.ToString();
    }

    private static void AppendJsonString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}

/*
 * Stands in for audio, haptics, analytics and web checks by writing calls into in-memory lists
 * that a test can inspect. InstallRecording creates one set, registers the services on the host
 * and returns the same set, so the test reads what the game called. Tracking and web callbacks are
 * stored until the test answers them, unless answerAtOnce makes a GET finish immediately. Those
 * callbacks run synchronously on the caller's thread, and nothing here takes a lock.
 */
namespace Seafloor.Engine.Platform;

/// <summary>Sound calls kept for tests; a source plays until stopped (clips have no length here).</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public readonly record struct PlayCall(string source, string clip, float volume, bool loop);

    /// <summary>
    /// Holds at most one call per source name, so a second Play on a source replaces the first,
    /// while the plays list keeps both.
    /// </summary>
    private readonly Dictionary<string, PlayCall> _playing = new();
    public readonly List<PlayCall> plays = new();
    public readonly List<string> stops = new();

    public bool Available { get; set; } = true;

    public void Play(string sourceName, string clipName, float volume, bool loop)
    {
        var call = new PlayCall(sourceName, clipName, Math.Clamp(volume, 0f, 1f), loop);
        plays.Add(call);
        // An unavailable device still gets the call logged in plays, but the source does not
        // start. One already playing keeps its old entry.
        if (Available) _playing[sourceName] = call;
    }

    public void Stop(string sourceName)
    {
        // Logged even when the source was not playing, so stops counts requests rather than sounds
        // that ended.
        stops.Add(sourceName);
        _playing.Remove(sourceName);
    }

    public bool IsPlaying(string sourceName) => _playing.ContainsKey(sourceName);

    public void SetVolume(string sourceName, float volume)
    {
        // PlayCall is a value type, so the changed copy must be stored back. The entry in plays
        // keeps its starting volume: after Play at 0.8 and SetVolume at 1.5, plays shows 0.8 and
        // Current shows 1. A source that is not playing is ignored.
        if (_playing.TryGetValue(sourceName, out var c)) _playing[sourceName] = c with { volume = Math.Clamp(volume, 0f, 1f) };
    }

    /// <summary>What a source plays now, if anything.</summary>
    public PlayCall? Current(string sourceName) => _playing.TryGetValue(sourceName, out var c) ? c : null;

    public int CountPlays(string clipName)
    {
        int n = 0;
        foreach (var p in plays) if (p.clip == clipName) n++;
        return n;
    }

    /// <summary>
    /// Available keeps its setting.
    /// </summary>
    public void Clear() { plays.Clear(); stops.Clear(); _playing.Clear(); }
}

public enum HapticKind
{
    Vibrate,
    PopTick,
    PeekTick,
    DefaultVibration,
    Cancel,
}

public sealed class RecordingHaptics : IHaptics
{
    /// <summary>
    /// Only Vibrate carries a duration; the other kinds store 0.
    /// </summary>
    public readonly record struct Call(HapticKind kind, int milliseconds);

    public readonly List<Call> calls = new();

    public void Vibrate(int milliseconds) => calls.Add(new Call(HapticKind.Vibrate, milliseconds));
    public void PopTick() => calls.Add(new Call(HapticKind.PopTick, 0));
    public void PeekTick() => calls.Add(new Call(HapticKind.PeekTick, 0));
    public void DefaultVibration() => calls.Add(new Call(HapticKind.DefaultVibration, 0));
    public void Cancel() => calls.Add(new Call(HapticKind.Cancel, 0));

    public int Count(HapticKind kind)
    {
        int n = 0;
        foreach (var c in calls) if (c.kind == kind) n++;
        return n;
    }

    public void Clear() => calls.Clear();
}

/// <summary>Analytics calls kept for tests; the tracking question waits until the test answers it.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public readonly record struct Progression(ProgressionStatus status, string name);

    private readonly List<Action<TrackingAuthorization>> _trackingListeners = new();
    private readonly List<Action<string>> _revenueListeners = new();

    public int initializeCount { get; private set; }
    public int trackingRequests { get; private set; }
    public readonly List<Progression> progressions = new();

    public int revenueSubscriptions => _revenueListeners.Count;
    public int pendingTrackingRequests => _trackingListeners.Count;

    public void Initialize() => initializeCount++;

    public void RequestTrackingAuthorization(Action<TrackingAuthorization> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        trackingRequests++;
        _trackingListeners.Add(listener);
    }

    public void SubscribeAdRevenue(Action<string> onRevenue)
    {
        ArgumentNullException.ThrowIfNull(onRevenue);
        _revenueListeners.Add(onRevenue);
    }

    public void ProgressionEvent(ProgressionStatus status, string name) => progressions.Add(new Progression(status, name));

    /// <summary>Gives every waiting tracking listener the answer (each hears it once).</summary>
    public void AnswerTracking(TrackingAuthorization answer)
    {
        // The list is copied and emptied before the first call, so a listener that asks again from
        // its callback waits for the next answer instead of being wiped or called in this round.
        var waiting = _trackingListeners.ToArray();
        _trackingListeners.Clear();
        foreach (var l in waiting) l(answer);
    }

    public void ReportAdRevenue(string report)
    {
        // Subscribers stay on the list and hear each later report. The copy lets one subscribe
        // from its callback without breaking the loop; the newcomer first hears the following
        // report.
        foreach (var l in _revenueListeners.ToArray()) l(report);
    }
}

/// <summary>GETs kept as pending requests; a test finishes them with <see cref="Complete"/>.</summary>
public sealed class RecordingWebCheck : IWebCheck
{
    public sealed class Request
    {
        public string url = "";
        public TimeSpan timeout;
        internal Action<string?> onDone = static _ => { };
        public bool done { get; internal set; }
    }

    public readonly List<Request> requests = new();

    /// <summary>When set, every GET finishes at once with <see cref="answerError"/> (null = success).</summary>
    public bool answerAtOnce;
    public string? answerError;

    public IEnumerable<Request> Pending
    {
        // Evaluated lazily over the live list, so a Get made while a caller is still looping makes
        // the next step throw. Copy the result first if completing a request may start another.
        get { foreach (var r in requests) if (!r.done) yield return r; }
    }

    public void Get(string url, TimeSpan timeout, Action<string?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        var r = new Request { url = url ?? "", timeout = timeout, onDone = onDone };
        requests.Add(r);
        // The request is already in the list here, so the callback sees it there. It runs before
        // Get returns, with the answerError set at that moment.
        if (answerAtOnce) Complete(r, answerError);
    }

    /// <summary>Finishes a pending request: error null means it succeeded. A request finishes once.</summary>
    public void Complete(Request request, string? error)
    {
        if (request.done) throw new InvalidOperationException($"request to '{request.url}' already finished");
        // Marked before the callback runs, so a callback that calls CompleteNext moves on to the
        // next request instead of finishing this one twice. If the callback throws, the request
        // still counts as finished.
        request.done = true;
        request.onDone(error);
    }

    /// <summary>Finishes the oldest pending request.</summary>
    public void CompleteNext(string? error)
    {
        // Requests are kept in call order, so the first unfinished one is the oldest. Returning
        // straight after Complete also matters because its callback may add a request, and
        // continuing the loop would then throw.
        foreach (var r in requests)
            if (!r.done) { Complete(r, error); return; }
        throw new InvalidOperationException("no pending web request");
    }
}

/// <summary>The recording services a test host runs with.</summary>
public sealed class RecordingServices
{
    public RecordingAudio audio { get; } = new();
    public RecordingHaptics haptics { get; } = new();
    public RecordingAnalytics analytics { get; } = new();
    public RecordingWebCheck web { get; } = new();
    public Device device { get; } = new();
}

public static class PlatformServices
{
    /// <summary>Registers recording audio, haptics, analytics, web check and a desktop Device on the host.</summary>
    public static RecordingServices InstallRecording(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var s = new RecordingServices();
        host.SetService<IAudioBackend>(s.audio);
        host.SetService<IHaptics>(s.haptics);
        host.SetService<IAnalytics>(s.analytics);
        host.SetService<IWebCheck>(s.web);
        host.SetService(s.device);
        // The set is also registered under its own type, beside the separate services.
        host.SetService(s);
        return s;
    }
}

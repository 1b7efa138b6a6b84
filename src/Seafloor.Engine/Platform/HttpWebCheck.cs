using System.Collections.Concurrent;

namespace Seafloor.Engine.Platform;

/// <summary>
/// The connection check over plain HTTP. The request runs on the thread pool; its answer is handed back on the
/// host's main thread at the input step of a later frame, so game code never runs off the main thread.
/// Any status code counts as an answer: the check asks "is the network there", not "is that page fine".
/// </summary>
public sealed class HttpWebCheck : IWebCheck, IFrameStage, IDisposable
{
    private readonly HttpClient _client;
    private readonly ConcurrentQueue<(Action<string?> onDone, string? error)> _done = new();
    private int _inFlight;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>Requests started and not yet answered (answered = handed to the main thread).</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public HttpWebCheck(GameHost host)
    {
        // the per-request time-out is ours; the client's own would cap it at 100 s
        _client = new HttpClient(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        host.AddStage(this);
    }

    public void Get(string url, TimeSpan timeout, Action<string?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _done.Enqueue((onDone, $"not an http address: '{url}'"));
            Interlocked.Increment(ref _inFlight);
            return;
        }
        if (timeout <= TimeSpan.Zero) timeout = TimeSpan.FromSeconds(10);
        Interlocked.Increment(ref _inFlight);
        _ = Send(uri, timeout, onDone);
    }

    private async Task Send(Uri uri, TimeSpan timeout, Action<string?> onDone)
    {
        string? error = null;
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            error = $"no answer within {timeout.TotalSeconds:0.##} s";
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        _done.Enqueue((onDone, error));
    }

    public void Run(GameHost host)
    {
        while (_done.TryDequeue(out var d))
        {
            Interlocked.Decrement(ref _inFlight);
            try { d.onDone(d.error); }
            catch (Exception e) { host.ReportError(e); }
        }
    }

    public void Dispose() => _client.Dispose();
}

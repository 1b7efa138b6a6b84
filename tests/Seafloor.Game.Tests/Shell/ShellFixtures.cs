using System.Net;
using System.Net.Sockets;
using System.Text;
using Seafloor.Engine;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Platform;

namespace Seafloor.Game.Tests.Shell;

/// <summary>Analytics that remembers the order of the calls it got.</summary>
public sealed class OrderedAnalytics : IAnalytics
{
    public readonly List<string> calls = new();
    public readonly List<(ProgressionStatus status, string name)> events = new();
    /// <summary>
    /// Set this before the request is made, as the listener gets it at once.
    /// </summary>
    public TrackingAuthorization answer = TrackingAuthorization.Denied;

    public void Initialize() => calls.Add("init");
    /// <summary>
    /// Notes the call before running the listener, so anything the listener calls comes after
    /// "tracking" in the list.
    /// </summary>
    public void RequestTrackingAuthorization(Action<TrackingAuthorization> listener) { calls.Add("tracking"); listener(answer); }
    public void SubscribeAdRevenue(Action<string> onRevenue) => calls.Add("adrevenue");
    public void ProgressionEvent(ProgressionStatus status, string name) { calls.Add("event"); events.Add((status, name)); }
}

/// <summary>Passes checks on to another web check and notes the game time of each request.</summary>
public sealed class CountingWebCheck : IWebCheck
{
    private readonly IWebCheck _inner;
    private readonly GameHost _host;
    public readonly List<float> requestTimes = new();
    public readonly List<string?> results = new();

    public CountingWebCheck(GameHost host, IWebCheck inner) { _host = host; _inner = inner; }

    public void Get(string url, TimeSpan timeout, Action<string?> onDone)
    {
        // Noted before the request is passed on, so one that never finishes appears here but not
        // in results.
        requestTimes.Add(_host.Time.time);
        // Stored before onDone runs, so the caller's reaction can already see the result.
        _inner.Get(url, timeout, e => { results.Add(e); onDone(e); });
    }
}

/// <summary>A tiny HTTP server on 127.0.0.1: answers 200, or accepts and never answers.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly bool _hang;
    private readonly List<TcpClient> _held = new();
    private readonly CancellationTokenSource _stop = new();
    public int Port { get; }
    public int Accepted;

    public LocalHttpServer(int port, bool hang)
    {
        _hang = hang;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _listener.Start();
        // Read after Start, because a requested port of 0 gets its real number only then.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Runs in the background, so the constructor returns while connections are being accepted.
        _ = Serve();
    }

    /// <summary>A port on 127.0.0.1 that nothing listens on (connections are refused).</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    public string Url => $"http://127.0.0.1:{Port}/";

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancelling the token or stopping the listener makes the wait throw, which ends the
            // loop.
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            // Counted before the answer, so hung connections are included; atomic because this
            // runs apart from the test's thread.
            Interlocked.Increment(ref Accepted);
            // Keeping the client in the list leaves its connection open, so the caller waits until
            // its own timeout.
            if (_hang) { lock (_held) _held.Add(c); continue; }
            _ = Answer(c);
        }
    }

    private static async Task Answer(TcpClient c)
    {
        using (c)
        {
            var s = c.GetStream();
            var buf = new byte[4096];
            try
            {
                // Reads once and ignores the content, so any path gets the same two-byte "ok".
                _ = await s.ReadAsync(buf);
                var body = "ok"u8.ToArray();
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await s.WriteAsync(head);
                await s.WriteAsync(body);
            }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        // Cancels first so that Serve stops accepting, then closes the held connections.
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}

public static class HostRuns
{
    /// <summary>Runs frames, giving real time to background requests, until condition or wallSeconds pass.
    /// Each frame advances game time by the wall time it took, so a request that is slow on a loaded machine
    /// costs the same in game time as in real time, and retry intervals measured in game time stay true.</summary>
    public static bool RunUntilWall(this HeadlessHost h, Func<bool> condition, float wallSeconds)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (!condition())
        {
            double now = sw.Elapsed.TotalSeconds;
            if (now > wallSeconds) return false;
            h.Host.Frame(Math.Clamp(now - last, 0.0005, 0.1));
            last = now;
            Thread.Sleep(1);
        }
        return true;
    }
}

using System.Net;
using System.Net.Sockets;
using System.Text;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Platform;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Shell;
using Seafloor.Game.Tests.Shell;

namespace Seafloor.Game.Tests.Reliability;

/// <summary>
/// A loopback server that holds every request until the test opens its gate, then answers 500 (or never answers).
/// A frame that waited on the request would wait for the gate, which only the frame loop's own thread opens.
/// </summary>
public sealed class GatedServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<TcpClient> _clients = new();
    private readonly bool _answer;
    public int Accepted;

    public GatedServer(bool answer500)
    {
        _answer = answer500;
        _listener.Start();
        _ = Serve();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public void Open() => _gate.TrySetResult();

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref Accepted);
            lock (_clients) _clients.Add(c);
            if (_answer) _ = Answer(c);
        }
    }

    private async Task Answer(TcpClient c)
    {
        try
        {
            var s = c.GetStream();
            _ = await s.ReadAsync(new byte[4096], _stop.Token);
            await _gate.Task.WaitAsync(_stop.Token);
            var body = "broken"u8.ToArray();
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 500 Internal Server Error\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), _stop.Token);
            await s.WriteAsync(body, _stop.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients) foreach (var c in _clients) c.Dispose();
    }
}

/// <summary>The connection check against a server that refuses, hangs or answers 500: the game plays on meanwhile.</summary>
public class ConnectionStallTests
{
    public enum Server { Refuses, Hangs, Answers500 }

    [Theory]
    [InlineData(Server.Refuses)]
    [InlineData(Server.Hangs)]
    [InlineData(Server.Answers500)]
    public async Task The_game_starts_and_plays_while_the_check_is_unanswered(Server kind)
    {
        // the whole run on a thread of its own: a frame stuck on the request fails the test instead of hanging it
        var run = Task.Factory.StartNew(() => Run(kind), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var first = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(90), TestContext.Current.CancellationToken));
        Assert.True(first == run, "frames stopped while the connection check was out");
        await run;
    }

    private static void Run(Server kind)
    {
        using var server = kind == Server.Refuses ? null : new GatedServer(answer500: kind == Server.Answers500);
        string url = server?.Url ?? $"http://127.0.0.1:{LocalHttpServer.FreePort()}/";
        using var h = new HeadlessHost();
        using var http = new HttpWebCheck(h.Host);
        h.Host.SetService<IWebCheck>(http);
        h.Host.SetService(new ShellSettings { checkUrl = url, checkTimeout = kind == Server.Hangs ? 1f : 30f });
        GameScenes.Register(h.Host);
        h.Host.Scenes.LoadNow(GameScenes.StartupIndex);
        // the home screen, then its Play button
        Assert.True(h.RunUntil(() => HomeCanvas.PlayPressableIn(h.Host), 10f));
        UiManager.Instance!.Play();
        var check = FindCheck(h);

        if (server != null)
        {
            // the request reaches the server and stays open while the game plays
            Assert.True(h.RunUntilWall(() => server.Accepted >= 1, 10f), "the check never reached the server");
            int frames0 = h.Time.frameCount;
            WalkABit(h);
            Assert.True(h.Time.frameCount - frames0 > 60);
            if (kind == Server.Answers500) Assert.True(http.InFlight >= 1, "the request should still be waiting for the gate");
            server.Open();
        }
        else
        {
            WalkABit(h);
        }

        if (kind == Server.Answers500)
        {
            // any status is an answer: the network is there
            Assert.True(h.RunUntilWall(() => check.connected, 20f));
            Assert.False(check.NoInternetDialog!.activeSelf);
        }
        else
        {
            Assert.True(h.RunUntilWall(() => check.failedCalls >= 3, 30f), "the check should fail and retry");
            Assert.True(check.NoInternetDialog!.activeSelf);
            Assert.False(check.connected);
        }
        Assert.Equal(GameState.Play, UiManager.Instance!.StateOfGame);
        Assert.Equal(0, h.Host.ErrorCount);
    }

    /// <summary>Holds W for two seconds (it feeds the same direction as the stick): the diver must walk.</summary>
    private static void WalkABit(HeadlessHost h)
    {
        var diver = h.Scene.FindWithTag("Player")!.transform;
        var stick = diver.sceneObject.GetComponent<Seafloor.Game.Player.FirstPersonController>()!.joystick!;
        // the first task's camera shot holds the stick for a moment once it starts
        h.RunSeconds(3f);
        Assert.True(h.RunUntil(() => stick.enabled, 10f), "the joystick stayed off");
        var from = diver.position;
        h.Input.SetKey(Engine.Input.KeyCode.W, true);
        h.RunSeconds(2f);
        var mid = diver.position;
        var fpc = diver.sceneObject.GetComponent<Seafloor.Game.Player.FirstPersonController>()!;
        Assert.True(Vector3Dist(from, mid) > 1f, $"no walk: die {fpc.die}, stick {fpc.joystick?.directionTouch}, joystick on {fpc.joystick?.enabled}, fpc on {fpc.enabled}, active {fpc.sceneObject.ActiveInHierarchy}, rb {fpc.rb?.isKinematic}, state {UiManager.Instance!.StateOfGame}, moving {fpc.moveAmount}");
        h.Input.SetKey(Engine.Input.KeyCode.W, false);
        Assert.True(System.Numerics.Vector3.Distance(from, diver.position) > 1f, "the diver did not walk");
    }

    private static float Vector3Dist(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);

    private static CheckConnection FindCheck(HeadlessHost h)
    {
        foreach (var o in h.Scene.AllObjects)
            if (o.GetComponent<CheckConnection>() is { } c) return c;
        throw new InvalidOperationException("no connection check in the scene");
    }
}

/*
 * Tests the connection check against a local HTTP server and against a scripted web check. Rig
 * builds the dialog objects and the CheckConnection component on a headless host, and by default
 * wraps the real HTTP check in a counter that records request times and results. Tests with real
 * requests run frames until a condition holds within a wall-clock limit, while the scripted ones
 * decide when each request is answered. A null result means success and a text means failure.
 */
using Seafloor.Engine;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Platform;
using Seafloor.Game.Shell;

namespace Seafloor.Game.Tests.Shell;

public class ConnectionCheckTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost h = new();
        public readonly CheckConnection check;
        public readonly SceneObject dialog, checking, noInternet;
        public readonly HttpWebCheck? http;
        public readonly CountingWebCheck? counting;

        /// <summary>
        /// Passing a web check leaves http and counting null, so only tests that use the default
        /// may read them.
        /// </summary>
        public Rig(string url, IWebCheck? web = null, float retry = 1f, float timeout = 2f)
        {
            if (web == null)
            {
                http = new HttpWebCheck(h.Host);
                counting = new CountingWebCheck(h.Host, http);
                web = counting;
            }
            // The service is registered before the component is added, so its first request
            // already goes to this check.
            h.Host.SetService<IWebCheck>(web);
            var root = h.Scene.Create("Connection");
            dialog = h.Scene.Create("NoInternetDialog", root.transform);
            checking = h.Scene.Create("Checking", dialog.transform);
            noInternet = h.Scene.Create("NoInternetBg", dialog.transform);
            noInternet.SetActive(false);
            dialog.SetActive(false);
            check = root.AddComponent<CheckConnection>();
            check.NoInternetDialog = dialog;
            check.CheckingConnection = checking;
            check.NoInternetBg = noInternet;
            // The fields are filled after AddComponent but before any frame runs, so the first
            // check sees this address and these times.
            check.checkUrl = url;
            check.retryInterval = retry;
            check.timeout = timeout;
        }

        public void Dispose()
        {
            // The host goes first, so no frame can start a request on a disposed HTTP check.
            h.Dispose();
            http?.Dispose();
        }
    }

    [Fact]
    public void Refused_shows_the_dialog_retries_twice_at_once_then_every_interval_and_recovers_when_the_server_comes_up()
    {
        // Nothing listens on this port yet, so requests are refused until a server is started on
        // it below.
        int port = LocalHttpServer.FreePort();
        // an interval well above the time a refused request takes on a loaded machine, so "at once" stays distinct
        using var rig = new Rig($"http://127.0.0.1:{port}/", retry: 2f);
        var c = rig.counting!;
        Assert.True(rig.h.RunUntilWall(() => c.results.Count >= 1, 10f));
        rig.h.Frame();
        Assert.True(rig.dialog.activeSelf);
        Assert.NotNull(c.results[0]);

        Assert.True(rig.h.RunUntilWall(() => c.requestTimes.Count >= 5, 20f));
        var t = c.requestTimes;
        // Five requests give four gaps: two short ones for the immediate retries, then two of at
        // least the 2 s interval. The extra second allows for the time a refusal takes.
        Assert.InRange(t[1] - t[0], 0f, 1f);
        Assert.InRange(t[2] - t[1], 0f, 1f);
        Assert.InRange(t[3] - t[2], 2f, 3f);
        Assert.InRange(t[4] - t[3], 2f, 3f);
        Assert.True(rig.dialog.activeSelf);
        Assert.False(rig.check.connected);

        using var server = new LocalHttpServer(port, hang: false);
        Assert.True(rig.h.RunUntilWall(() => rig.check.connected, 20f));
        Assert.False(rig.dialog.activeSelf);
        Assert.Null(c.results[^1]);
        int requests = c.requestTimes.Count;
        // Three seconds is longer than the retry interval, so a check still running would have
        // sent another request.
        rig.h.RunSeconds(3f);
        Assert.Equal(requests, c.requestTimes.Count);
    }

    [Fact]
    public void Server_up_from_the_start_leaves_the_dialog_hidden()
    {
        using var server = new LocalHttpServer(0, hang: false);
        using var rig = new Rig(server.Url);
        Assert.True(rig.h.RunUntilWall(() => rig.check.connected, 10f));
        Assert.False(rig.dialog.activeSelf);
        Assert.Single(rig.counting!.requestTimes);
        Assert.Equal(1, server.Accepted);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_as_a_failure_while_frames_go_on()
    {
        using var server = new LocalHttpServer(0, hang: true);
        using var rig = new Rig(server.Url, retry: 1f, timeout: 0.3f);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        int framesBefore = rig.h.Time.frameCount;
        Assert.True(rig.h.RunUntilWall(() => rig.counting!.results.Count >= 1, 10f));
        Assert.Contains("no answer", rig.counting!.results[0]);
        // Slightly under the 0.3 s timeout, to leave room for timer rounding.
        Assert.True(sw.Elapsed.TotalSeconds >= 0.25);
        // the frame loop never waited on the request
        Assert.True(rig.h.Time.frameCount - framesBefore > 20);
        rig.h.Frame();
        Assert.True(rig.dialog.activeSelf);
        Assert.True(server.Accepted >= 1);
    }

    /// <summary>
    /// The look changes somewhere from 4 to 5.1 s after QuitGame, so the test looks at 3.9 s, when
    /// nothing may have changed, and at 3.9 + 1.3 = 5.2 s, when it must have.
    /// </summary>
    [Fact]
    public void Quit_switches_a_shown_dialog_to_the_no_internet_look_after_4_to_5_1_s_and_leaves_a_hidden_one()
    {
        var web = new RecordingWebCheck();
        using var rig = new Rig("http://127.0.0.1:1/", web, retry: 60f);
        rig.h.Frame();
        rig.h.Frame();
        // Requests stay open until the test answers them, and the 60 s interval keeps timed
        // retries out of the quit wait.
        web.CompleteNext("refused");
        rig.h.Frame();
        Assert.True(rig.dialog.activeSelf);
        rig.check.QuitGame();
        rig.h.RunSeconds(3.9f);
        Assert.True(rig.checking.activeSelf);
        Assert.False(rig.noInternet.activeSelf);
        rig.h.RunSeconds(1.3f);
        Assert.False(rig.checking.activeSelf);
        Assert.True(rig.noInternet.activeSelf);

        // connection back before the wait ends: the looks stay as they are
        using var rig2 = new Rig("http://127.0.0.1:1/", web = new RecordingWebCheck(), retry: 60f);
        rig2.h.RunFrames(2);
        web.CompleteNext("refused");
        rig2.h.RunFrames(2);
        rig2.check.QuitGame();
        // Answers the retry that followed the refusal with success, which hides the dialog while
        // the quit wait is still running.
        web.CompleteNext(null);
        // Past the 5.1 s upper limit, so a switch that was still coming would have happened by
        // now.
        rig2.h.RunSeconds(5.5f);
        Assert.False(rig2.dialog.activeSelf);
        Assert.True(rig2.checking.activeSelf);
        Assert.False(rig2.noInternet.activeSelf);
    }

    [Fact]
    public void An_empty_address_skips_the_check()
    {
        using var h = new HeadlessHost();
        var c = h.Scene.Create("C").AddComponent<CheckConnection>();
        c.checkUrl = "";
        h.RunFrames(10);
        // The plain host's own web check records requests, so an empty list shows that none was
        // sent.
        Assert.Empty(h.Services.web.requests);
        Assert.Equal(0, c.checksStarted);
    }
}

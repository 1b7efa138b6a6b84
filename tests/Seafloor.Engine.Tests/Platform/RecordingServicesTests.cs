/*
 * Exercises the recording platform services, which keep the calls they get and let a test decide
 * when a callback runs. One test installs the whole set on a host; the others use a single service
 * directly.
 */
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Platform;

namespace Seafloor.Engine.Tests.Platform;

public sealed class RecordingServicesTests
{
    [Fact]
    public void Install_registers_every_service_on_the_host()
    {
        using var h = new HeadlessHost();
        // The returned set and the host must hold the same instances, or a test would inspect
        // objects that the code under test never called.
        var s = PlatformServices.InstallRecording(h.Host);
        Assert.Same(s.audio, h.Host.GetService<IAudioBackend>());
        Assert.Same(s.haptics, h.Host.GetService<IHaptics>());
        Assert.Same(s.analytics, h.Host.GetService<IAnalytics>());
        Assert.Same(s.web, h.Host.GetService<IWebCheck>());
        Assert.Same(s.device, h.Host.GetService<Device>());
        Assert.Equal(RuntimePlatform.Desktop, s.device.platform);
    }

    [Fact]
    public void Audio_knows_what_each_source_plays()
    {
        var a = new RecordingAudio();
        a.Play("music", "loop", 0.5f, loop: true);
        a.Play("sfx", "coin", 2f, loop: false);
        a.Play("sfx", "cut", 1f, loop: false); // restarts the source with the new clip
        Assert.True(a.IsPlaying("music"));
        Assert.Equal("cut", a.Current("sfx")!.Value.clip);
        // The second recorded call is the coin, played with volume 2: the volume is clamped to 1
        // when recorded.
        Assert.Equal(1f, a.plays[1].volume);
        a.Stop("music");
        Assert.False(a.IsPlaying("music"));

        // without a device the calls are still recorded but nothing plays
        var silent = new RecordingAudio { Available = false };
        silent.Play("sfx", "coin", 1f, false);
        Assert.False(silent.IsPlaying("sfx"));
        Assert.Equal(1, silent.CountPlays("coin"));
    }

    [Fact]
    public void A_web_request_waits_for_the_test_and_finishes_once()
    {
        var web = new RecordingWebCheck();
        var results = new List<string?>();
        // Get only queues the request. No callback runs until the test completes it, so the
        // results stay empty here.
        web.Get("https://example.invalid/ping", TimeSpan.FromSeconds(5), r => results.Add(r));
        web.Get("https://example.invalid/two", TimeSpan.FromSeconds(1), r => results.Add(r));
        Assert.Empty(results);
        Assert.Equal(2, web.Pending.Count());

        // Takes the oldest pending request, so its null comes first in the results. Finished
        // requests stay in the list, which is why index 1 still means the second one.
        web.CompleteNext(null);
        web.Complete(web.requests[1], "timed out");
        Assert.Equal(new string?[] { null, "timed out" }, results);
        // Completing a finished request throws, and so does CompleteNext with nothing pending, so
        // a callback cannot run twice unnoticed.
        Assert.Throws<InvalidOperationException>(() => web.Complete(web.requests[0], null));
        Assert.Throws<InvalidOperationException>(() => web.CompleteNext(null));
        Assert.Equal(TimeSpan.FromSeconds(5), web.requests[0].timeout);
    }

    [Fact]
    public void Analytics_records_events_and_answers_tracking_once()
    {
        var a = new RecordingAnalytics();
        a.Initialize();
        var answers = new List<TrackingAuthorization>();
        a.RequestTrackingAuthorization(answers.Add);
        a.ProgressionEvent(ProgressionStatus.Start, "level 1");
        // The first answer uses up the waiting callback. The second finds none, so it neither
        // throws nor adds to the answers.
        a.AnswerTracking(TrackingAuthorization.Denied);
        a.AnswerTracking(TrackingAuthorization.Authorized);
        Assert.Equal(new[] { TrackingAuthorization.Denied }, answers);
        Assert.Equal(1, a.initializeCount);
        Assert.Equal(new RecordingAnalytics.Progression(ProgressionStatus.Start, "level 1"), Assert.Single(a.progressions));
    }
}

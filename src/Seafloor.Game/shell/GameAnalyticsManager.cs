using Seafloor.Engine;
using Seafloor.Engine.Platform;

namespace Seafloor.Game.Shell;

/// <summary>The game's front to analytics: initialisation, tracking consent on iOS, ad revenue, and the level events.</summary>
public sealed class GameAnalyticsManager : Component
{
    public static GameAnalyticsManager? Instance;

    protected override void OnCreate()
    {
        // the first live manager of this host stays; a removed one or one of another host no longer counts
        if (Instance == null || Instance.sceneObject.IsRemoved || Instance.sceneObject.Scene?.Host != Host) Instance = this;
    }

    protected override void OnRemove()
    {
        if (Instance == this) Instance = null;
    }

    private IAnalytics? Analytics => Host.TryGetService<IAnalytics>();

    protected override void OnStart()
    {
        var a = Analytics;
        if (a == null) return;
        a.Initialize();
        if (ShellServices.DeviceOf(Host).platform == RuntimePlatform.IPhonePlayer)
        {
            a.RequestTrackingAuthorization(OnTrackingAnswer);
        }
        else
        {
            a.Initialize();
            // the subscription is a no-op where there are no ads, but the call is part of start-up
            a.SubscribeAdRevenue(OnAdRevenue);
        }
    }

    private void OnTrackingAnswer(TrackingAuthorization answer)
    {
        switch (answer)
        {
            case TrackingAuthorization.NotDetermined: TrackingNotDetermined(); break;
            case TrackingAuthorization.Restricted: TrackingRestricted(); break;
            case TrackingAuthorization.Denied: TrackingDenied(); break;
            default: TrackingAuthorized(); break;
        }
    }

    private static void OnAdRevenue(string report) { }

    public void TrackingNotDetermined() => Analytics?.Initialize();
    public void TrackingRestricted() => Analytics?.Initialize();
    public void TrackingDenied() => Analytics?.Initialize();
    public void TrackingAuthorized() => Analytics?.Initialize();

    public void SendLevelStartEvent(int levelNo) => Send(ProgressionStatus.Start, levelNo);
    public void SendLevelCompleteEvent(int levelNo) => Send(ProgressionStatus.Complete, levelNo);
    public void SendLevelFailEvent(int levelNo) => Send(ProgressionStatus.Fail, levelNo);

    private void Send(ProgressionStatus status, int levelNo) =>
        Analytics?.ProgressionEvent(status, "Level_" + levelNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

using Seafloor.Engine;
using Seafloor.Engine.Platform;

namespace Seafloor.Game.Shell;

/// <summary>
/// Checks the internet with one GET and keeps a no-internet dialog up until a check succeeds. The first two
/// failures retry at once, later ones after <see cref="retryInterval"/>. A check that gets no answer within
/// <see cref="timeout"/> counts as failed, so a hanging server only keeps the dialog up.
/// </summary>
public sealed class CheckConnection : Component
{
    public SceneObject? NoInternetDialog;
    public SceneObject? CheckingConnection;
    public SceneObject? NoInternetBg;

    /// <summary>The address checked; empty skips the check. The start-up scene takes it from the settings.</summary>
    public string checkUrl = ShellSettings.DefaultCheckUrl;
    /// <summary>Seconds (wall clock) a request may take.</summary>
    public float timeout = ShellSettings.DefaultCheckTimeout;
    /// <summary>Seconds of game time between checks after the third failure.</summary>
    public float retryInterval = 5f;

    private string m_ReachabilityText = "";
    private int calls;

    /// <summary>Checks started since the scene started, for tests and the log.</summary>
    public int checksStarted { get; private set; }
    public bool connected { get; private set; }
    /// <summary>The player pressed the notice's OK: it stays away for this run, while the checks go on.</summary>
    public bool dismissed => DismissedOn.TryGetValue(Host, out _);
    // the start-up scene is built again at each restart: the choice belongs to the run, that is the host
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, object> DismissedOn = new();
    private bool _failing;
    internal int failedCalls => calls;
    internal string reachabilityText => m_ReachabilityText;

    protected override void OnStart() => checkForConnectivity();

    private void checkForConnectivity()
    {
        if (string.IsNullOrEmpty(checkUrl)) return;
        if (Host.TryGetService<IWebCheck>() == null) return;
        StartRoutine(checkInternetConnection(OnResult));
    }

    private IEnumerator<Wait?> checkInternetConnection(Action<bool> action)
    {
        var web = Host.GetService<IWebCheck>();
        yield return Wait.EndOfFrame;
        bool finished = false;
        string? error = null;
        checksStarted++;
        web.Get(checkUrl, TimeSpan.FromSeconds(timeout > 0f ? timeout : ShellSettings.DefaultCheckTimeout), e =>
        {
            error = e;
            finished = true;
        });
        yield return Wait.Until(() => finished);
        action(error == null);
    }

    private void OnResult(bool isConnected)
    {
        _failing = !isConnected;
        if (!isConnected)
        {
            ShowNotice();
            calls++;
            if (calls < 3) checkForConnectivity();
            else StartRoutine(WaitForTime());
        }
        else
        {
            connected = true;
            ShowNotice();
        }
    }

    protected override void OnFrame() => ShowNotice();

    /// <summary>Up while checks fail, unless dismissed or a panel of the game is open (it never covers one).</summary>
    private void ShowNotice()
    {
        if (NoInternetDialog == null) return;
        bool up = _failing && !dismissed && !Core.UiManager.AnyPanelOpen();
        if (NoInternetDialog.activeSelf != up) NoInternetDialog.SetActive(up);
    }

    /// <summary>The notice's OK.</summary>
    public void ButtonDismiss()
    {
        DismissedOn.AddOrUpdate(Host, DismissedOn);
        ShowNotice();
    }

    private IEnumerator<Wait?> WaitForTime()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(retryInterval);
        checkForConnectivity();
    }

    /// <summary>The dialog's button: after a few seconds a dialog still up switches to its no-internet look. The app stays open.</summary>
    public void QuitGame() => StartRoutine(ConnectionStatus());

    private IEnumerator<Wait?> ConnectionStatus()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(Rng.Range(4f, 5.1f));
        if (NoInternetDialog != null && NoInternetDialog.activeSelf)
        {
            NoInternetBg?.SetActive(true);
            CheckingConnection?.SetActive(false);
        }
    }

    private void CheckUpdate()
    {
        switch (ShellServices.DeviceOf(Host).internetReachability)
        {
            case NetworkReachability.NotReachable: m_ReachabilityText = "Not Reachable."; break;
            case NetworkReachability.ReachableViaCarrierDataNetwork: m_ReachabilityText = "Reachable via carrier data network."; break;
            case NetworkReachability.ReachableViaLocalAreaNetwork: m_ReachabilityText = "Reachable via Local Area Network."; break;
        }
    }

    internal void CheckUpdateForTests() => CheckUpdate();
}

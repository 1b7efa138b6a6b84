namespace Seafloor.Engine.Platform;

/// <summary>Plays synthesised clips on named sound sources.</summary>
public interface IAudioBackend
{
    /// <summary>Plays clip from its start on a source (restarting it if playing); volume 0..1.</summary>
    void Play(string sourceName, string clipName, float volume, bool loop);
    void Stop(string sourceName);
    bool IsPlaying(string sourceName);
    /// <summary>Changes the volume of what a source plays now (a volume slider moved during the music).</summary>
    void SetVolume(string sourceName, float volume) { }
    /// <summary>False when no audio device could be opened: the game runs silent.</summary>
    bool Available { get; }
}

/// <summary>The player's own files as the platform shows them: the desktop opens the save's folder (the save, the
/// log and crash reports) in its file manager.</summary>
public interface IPlayerFiles
{
    /// <summary>Opens the folder of the save; false when the platform cannot.</summary>
    bool OpenSaveFolder();
}

public interface IHaptics
{
    void Vibrate(int milliseconds);
    void PopTick();
    void PeekTick();
    void DefaultVibration();
    void Cancel();
}

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

public enum TrackingAuthorization
{
    NotDetermined,
    Restricted,
    Denied,
    Authorized,
}

public interface IAnalytics
{
    void Initialize();
    /// <summary>Asks the user for tracking authorisation; the listener gets the answer.</summary>
    void RequestTrackingAuthorization(Action<TrackingAuthorization> listener);
    /// <summary>Subscribes to ad revenue reports (a no-op on platforms without ads).</summary>
    void SubscribeAdRevenue(Action<string> onRevenue);
    void ProgressionEvent(ProgressionStatus status, string name);
}

/// <summary>One plain GET; the callback says whether it failed (null error = success). Never blocks the frame.</summary>
public interface IWebCheck
{
    void Get(string url, TimeSpan timeout, Action<string?> onDone);
}

public enum RuntimePlatform
{
    Desktop,
    IPhonePlayer,
    Android,
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Facts about the device the game runs on.</summary>
public sealed class Device
{
    public int systemMemorySize = 8192;
    public RuntimePlatform platform = RuntimePlatform.Desktop;
    public NetworkReachability internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    /// <summary>The platform reports a touch screen (the desktop does not).</summary>
    public bool touchSupported;
}

using Seafloor.Engine;
using Seafloor.Engine.Platform;

namespace Seafloor.Game.Shell;

/// <summary>The platform services the start-up scene needs, with the ones a real run gets by default.</summary>
public static class ShellServices
{
    private static readonly Device DefaultDevice = new();

    public static Device DeviceOf(GameHost host) => host.TryGetService<Device>() ?? DefaultDevice;

    /// <summary>
    /// A run with a save on disk gets the HTTP connection check and the analytics log beside the save, unless the
    /// platform set its own. An in-memory save (tests) gets neither: no traffic, no files.
    /// </summary>
    public static void EnsureInstalled(GameHost host)
    {
        if (host.Save.FilePath == null) return;
        var settings = ShellSettings.For(host);
        // an empty address skips the check, and with it the client
        if (settings.checkUrl.Length > 0 && host.TryGetService<IWebCheck>() == null) host.SetService<IWebCheck>(new HttpWebCheck(host));
        if (host.TryGetService<IAnalytics>() == null && settings.analyticsPath != null)
            host.SetService<IAnalytics>(new JsonlAnalytics(settings.analyticsPath, host.Log));
    }
}

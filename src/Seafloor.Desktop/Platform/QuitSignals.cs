using System.Runtime.InteropServices;
using Seafloor.Engine;

namespace Seafloor.Desktop.Platform;

/// <summary>
/// Ctrl-C (SIGINT) and SIGTERM end the game as its Quit button does: the loop sees the host's quit request, plays
/// its last frame (which stamps the close time) and the save is closed on the way out. A second signal while the
/// first is still being handled ends the process at once, in case the game no longer answers.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly GameHost _host;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public QuitSignals(GameHost host)
    {
        _host = host;
        foreach (var s in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(s, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>The first signal received, or null.</summary>
    public PosixSignal? Received { get; private set; }

    /// <summary>What a shell expects of a program ended by the signal: 128 + its number (130, 143).</summary>
    public static int ExitCodeFor(PosixSignal s) => s == PosixSignal.SIGTERM ? 143 : 130;

    public static string NameOf(PosixSignal s) => s == PosixSignal.SIGTERM ? "SIGTERM" : "SIGINT";

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return; // not cancelled: the runtime ends the process
        context.Cancel = true;
        Received = context.Signal;
        _host.QuitRequested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

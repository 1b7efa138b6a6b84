using System.ComponentModel;
using System.Diagnostics;
using Seafloor.Engine.Platform;

namespace Seafloor.Desktop.Platform;

/// <summary>Opens the save's folder in the platform's file manager, for the settings panel's Save folder button.</summary>
public sealed class SaveFolder(string dir, Action<string> log) : IPlayerFiles
{
    public string Dir { get; } = dir;

    public bool OpenSaveFolder()
    {
        // the folder is handed over as one argument, never through a shell
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(Dir);
            using var p = Process.Start(psi);
            log($"opened the save folder {Dir}");
            return p != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log($"cannot open the save folder {Dir} ({opener}: {e.Message})");
            return false;
        }
    }
}

using System.Runtime.InteropServices;

namespace Seafloor.Desktop.Platform;

/// <summary>
/// The Windows build is a windowed program, so a double-click opens no terminal. Started from one, it writes there all
/// the same (--help, --version, the log's lines): it joins the terminal of the program that started it. Output that
/// is already going somewhere (a pipe, a file) is left as it is.
/// </summary>
public static partial class WindowsConsole
{
    private const int StdOutput = -11, StdError = -12, ParentProcess = -1;

    public static void JoinParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        bool outFree = !Usable(GetStdHandle(StdOutput)), errFree = !Usable(GetStdHandle(StdError));
        if (!outFree && !errFree) return;
        if (!AttachConsole(ParentProcess)) return; // started from the desktop: nowhere to write, and no need
        var console = CreateFileW("CONOUT$", 0x40000000 /* write */, 0x2 /* share write */, 0, 3 /* open existing */, 0, 0);
        if (!Usable(console)) return;
        if (outFree) SetStdHandle(StdOutput, console);
        if (errFree) SetStdHandle(StdError, console);
    }

    private static bool Usable(nint handle) => handle != 0 && handle != -1;

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Seafloor.Desktop.Platform;

/// <summary>
/// Takes F12 from the window library before it sees it. Left to itself the library writes screenshot000.png… into the
/// working folder on F12 and records a GIF there on Ctrl+F12, beside the game's own shot in the pictures folder; it
/// has no switch for either. So F12 is caught on its way in and counted here, and every other key goes on as before:
/// on Windows the window's message handler is wrapped (the system's own way), on Linux the window's key callback.
/// </summary>
public static unsafe partial class CaptureKeys
{
    private const int F12 = (int)KeyboardKey.F12;
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _libraryKey;
    private static nint _libraryWndProc;
    private static int _presses;
    private static bool _taken;

    /// <summary>True once F12 is caught before the library (its own capture can no longer run).</summary>
    public static bool Taken => _taken;

    /// <summary>Catches F12 for the open window; false (and nothing changed) where that cannot be done.</summary>
    public static bool Take()
    {
        if (_taken) return true;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        if (OperatingSystem.IsWindows()) _taken = TakeFromWndProc(window);
        else if (OperatingSystem.IsLinux()) _taken = TakeFromKeyCallback(window);
        return _taken;
    }

    // on Windows the handle is the window's own (HWND)
    private static bool TakeFromWndProc(nint hwnd)
    {
        const int WndProcIndex = -4;
        _libraryWndProc = GetWindowLongPtrW(hwnd, WndProcIndex);
        if (_libraryWndProc == 0) return false;
        return SetWindowLongPtrW(hwnd, WndProcIndex, (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&OnMessage) != 0;
    }

    [UnmanagedCallersOnly]
    private static nint OnMessage(nint hwnd, uint message, nint wParam, nint lParam)
    {
        const uint KeyDown = 0x100, KeyUp = 0x101, SysKeyDown = 0x104, SysKeyUp = 0x105;
        const nint VkF12 = 0x7B;
        if (wParam == VkF12 && message is KeyDown or KeyUp or SysKeyDown or SysKeyUp)
        {
            // bit 30 is set on a held key's repeats: they take no more shots
            if (message is KeyDown or SysKeyDown && ((long)lParam & (1L << 30)) == 0) _presses++;
            return 0;
        }
        return CallWindowProcW(_libraryWndProc, hwnd, message, wParam, lParam);
    }

    // on Linux the handle is the window library's own window record, whose input callbacks are found by their shape
    private static bool TakeFromKeyCallback(nint window)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "EndDrawing", out var code)) return false;
        // never read past the memory the record lies in
        int slots = (int)Math.Min(512, MappedBytesFrom(window) / sizeof(nint));
        var record = (nint*)window;
        int slot = FindKeySlot(new ReadOnlySpan<nint>(record, slots), code);
        if (slot < 0) return false;
        _libraryKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)record[slot];
        record[slot] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey;
        return true;
    }

    /// <summary>How many bytes from an address to the end of the readable mapping it lies in (0 when it lies in none).</summary>
    internal static long MappedBytesFrom(nint address)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int dash = line.IndexOf('-'), space = line.IndexOf(' ');
                if (dash < 0 || space < dash || space + 1 >= line.Length || line[space + 1] != 'r') continue;
                ulong lo = ulong.Parse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber);
                ulong hi = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber);
                if ((ulong)address >= lo && (ulong)address < hi) return (long)(hi - (ulong)address);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException) { }
        return 0;
    }

    /// <summary>
    /// Where the window keeps its key callback: the first run of input callbacks (mouse button, cursor position, cursor
    /// enter, scroll, key, character, then an unset character-with-modifiers one, then the drop callback), each pointing
    /// into the window library's own code near <paramref name="libraryCode"/>. -1 when there is none in the first
    /// pointers given. The search stops at the first run, so it reads nothing past it.
    /// </summary>
    internal static int FindKeySlot(ReadOnlySpan<nint> window, nint libraryCode)
    {
        bool Ours(nint p) => p != 0 && Math.Abs((long)p - libraryCode) < 16L << 20;
        for (int i = 0; i + 8 <= window.Length; i++)
        {
            if (Ours(window[i]) && Ours(window[i + 1]) && Ours(window[i + 2]) && Ours(window[i + 3])
                && Ours(window[i + 4]) && Ours(window[i + 5]) && window[i + 6] == 0 && Ours(window[i + 7])) return i + 4;
        }
        return -1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (key == F12)
        {
            // a held key's repeats take no more shots
            if (action == Press) _presses++;
            return;
        }
        _libraryKey(window, key, scancode, action, mods);
    }

    /// <summary>True once for each F12 press since the last call (the window library's own reading when the key
    /// could not be taken).</summary>
    public static bool ShotPressed()
    {
        if (!_taken) return Raylib.IsKeyPressed(KeyboardKey.F12);
        if (_presses == 0) return false;
        _presses--;
        return true;
    }

    [LibraryImport("user32.dll")]
    private static partial nint GetWindowLongPtrW(nint hwnd, int index);

    [LibraryImport("user32.dll")]
    private static partial nint SetWindowLongPtrW(nint hwnd, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint hwnd, uint message, nint wParam, nint lParam);

    /// <summary>Forgets the wrapped callback when the window closes (a later window wraps its own).</summary>
    public static void Release()
    {
        _taken = false;
        _presses = 0;
        _libraryKey = null;
        _libraryWndProc = 0;
    }
}

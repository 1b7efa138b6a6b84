using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Seafloor.Desktop.Platform;

/// <summary>
/// Takes F12 from the window library before it sees it. Left to itself the library writes screenshot000.png… into the
/// working folder on F12 and records a GIF there on Ctrl+F12, beside the game's own shot in the pictures folder; it
/// has no switch for either. So the window's key callback is wrapped: F12 is counted here and never passed on, every
/// other key goes to the library as before.
/// </summary>
public static unsafe class CaptureKeys
{
    private const int F12 = (int)KeyboardKey.F12;
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _libraryKey;
    private static int _presses;
    private static bool _taken;

    /// <summary>True once the key callback is wrapped (the library's own capture can no longer run).</summary>
    public static bool Taken => _taken;

    /// <summary>Wraps the open window's key callback; false (and nothing changed) when its callbacks cannot be found.</summary>
    public static bool Take()
    {
        if (_taken) return true;
        var window = (nint*)Raylib.GetWindowHandle();
        if (window == null || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "EndDrawing", out var code)) return false;
        int slot = FindKeySlot(new ReadOnlySpan<nint>(window, 512), code);
        if (slot < 0) return false;
        _libraryKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)window[slot];
        window[slot] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey;
        _taken = true;
        return true;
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

    /// <summary>Forgets the wrapped callback when the window closes (a later window wraps its own).</summary>
    public static void Release()
    {
        _taken = false;
        _presses = 0;
        _libraryKey = null;
    }
}

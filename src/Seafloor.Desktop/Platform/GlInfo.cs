using System.Runtime.InteropServices;

namespace Seafloor.Desktop.Platform;

/// <summary>The GL that draws the window, as the driver names it (asked of the current context).</summary>
public static unsafe class GlInfo
{
    private const uint Vendor = 0x1F00, Renderer = 0x1F01, Version = 0x1F02;

    /// <summary>"OpenGL VERSION on RENDERER (VENDOR)"; "OpenGL unknown" where the GL library cannot be asked.</summary>
    public static string Describe()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return "OpenGL unknown";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) return "OpenGL unknown";
            var get = (delegate* unmanaged<uint, byte*>)fn;
            string Ask(uint what) => Marshal.PtrToStringUTF8((nint)get(what)) ?? "?";
            return $"OpenGL {Ask(Version)} on {Ask(Renderer)} ({Ask(Vendor)})";
        }
        finally { NativeLibrary.Free(lib); }
    }
}

using System.Runtime.InteropServices;

namespace Game.Desktop;

/// <summary>
/// Raylib crashes instead of failing when it cannot open a window, so on Linux the display and the
/// OpenGL library are tried first and a missing one is reported in one line.
/// </summary>
internal static unsafe class DisplayCheck
{
    public const string NoDisplay =
        "no display found: run under a desktop session, or install xvfb (apt-get install xvfb) and use xvfb-run";

    /// <summary>Null when a window can be opened; otherwise what is missing.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return NoDisplay;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "cannot open a window: the X11 client library is missing (apt-get install libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1)";
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            nint handle = open(null);
            if (handle == 0) return $"cannot open display {display}: " + NoDisplay;
            close(handle);
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "cannot open a window: no OpenGL library (apt-get install libgl1 libgl1-mesa-dri)";
        NativeLibrary.Free(gl);
        return null;
    }
}

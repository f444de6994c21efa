using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Game.Desktop;

/// <summary>One button or key event as the X server delivered it, in window pixels.</summary>
internal readonly record struct WindowInputEvent(WindowInputKind Kind, int Button, float X, float Y);

internal enum WindowInputKind : byte { ButtonDown, ButtonUp, KeyDown }

/// <summary>
/// Sees every mouse button and key event of the game window's X connection as Xlib reads it, so a press
/// and release that arrive between two frames are both kept (raylib only keeps the button state at the
/// end of the frame). Xlib's own converter still runs first and the window library gets every event as
/// before; this only takes a note. The connection is the one of the current GLX context, which is the
/// window's.
/// </summary>
internal static unsafe class X11InputEvents
{
    private const int KeyPress = 2, KeyRelease = 3, ButtonPress = 4, ButtonRelease = 5;
    private const int MaxQueued = 4096;

    private static readonly Lock Gate = new();
    private static readonly List<WindowInputEvent> Queue = [];
    private static readonly bool[] KeysDown = new bool[256];
    private static readonly nint[] Previous = new nint[6];
    private static nint _display;

    public static bool Active { get; private set; }

    /// <summary>Hooks the current GLX context's X connection; false where there is none (other systems, EGL).</summary>
    public static bool TryInstall()
    {
        if (Active) return true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var current)
            || !NativeLibrary.TryGetExport(x11, "XESetWireToEvent", out var setP)) return false;
        nint display = ((delegate* unmanaged[Cdecl]<nint>)current)();
        if (display == 0) return false;
        var set = (delegate* unmanaged[Cdecl]<nint, int, nint, nint>)setP;
        nint hook = (nint)(delegate* unmanaged[Cdecl]<nint, byte*, byte*, int>)&OnWireEvent;
        foreach (int type in (ReadOnlySpan<int>)[KeyPress, KeyRelease, ButtonPress, ButtonRelease])
        {
            nint old = set(display, type, hook);
            // Without Xlib's converter to hand on to, the event would be lost: put it back and give up.
            if (old == 0 || old == hook)
            {
                if (old == 0) set(display, type, 0);
                return false;
            }
            Previous[type] = old;
        }
        _display = display;
        Active = true;
        return true;
    }

    /// <summary>Moves the events noted since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<WindowInputEvent> into)
    {
        lock (Gate)
        {
            into.AddRange(Queue);
            Queue.Clear();
        }
    }

    // Bool (*)(Display*, XEvent* out, xEvent* wire): Xlib's converter fills the XEvent; its layout on LP64:
    // type at 0, x at 64, y at 68, state at 80, button or keycode at 84.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnWireEvent(nint display, byte* xevent, byte* wire)
    {
        int type = wire[0] & 0x7F;
        nint previous = type is >= KeyPress and <= ButtonRelease ? Previous[type] : 0;
        if (previous == 0) return 0;
        int kept = ((delegate* unmanaged[Cdecl]<nint, byte*, byte*, int>)previous)(display, xevent, wire);
        if (kept == 0 || display != _display) return kept;
        int x = *(int*)(xevent + 64), y = *(int*)(xevent + 68);
        uint detail = *(uint*)(xevent + 84);
        lock (Gate)
        {
            if (Queue.Count >= MaxQueued) return kept;
            switch (type)
            {
                case ButtonPress: Queue.Add(new WindowInputEvent(WindowInputKind.ButtonDown, (int)detail, x, y)); break;
                case ButtonRelease: Queue.Add(new WindowInputEvent(WindowInputKind.ButtonUp, (int)detail, x, y)); break;
                case KeyPress:
                    // Held keys repeat as presses; only the first one is a new key.
                    if (detail < 256 && !KeysDown[detail])
                    {
                        KeysDown[detail] = true;
                        Queue.Add(new WindowInputEvent(WindowInputKind.KeyDown, (int)detail, x, y));
                    }
                    break;
                case KeyRelease:
                    if (detail < 256) KeysDown[detail] = false;
                    break;
            }
        }
        return kept;
    }
}

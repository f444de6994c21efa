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
/// window's. Xlib also reads events while it flushes, e.g. at the end of the window library's own poll:
/// those wait in Xlib's queue until the next poll, so they are held back until then and a click never
/// overtakes a key that raylib has not reported yet.
/// </summary>
internal static unsafe class X11InputEvents
{
    private const int KeyPress = 2, KeyRelease = 3, ButtonPress = 4, ButtonRelease = 5;
    private const int MaxQueued = 4096;

    private static readonly Lock Gate = new();
    // Every button and key press and release as read, with key releases, so the events still waiting in
    // Xlib's queue can be counted off its end.
    private static readonly List<(WindowInputKind Kind, bool Up, uint Detail, int X, int Y)> Queue = [];
    private static readonly bool[] KeysDown = new bool[256];
    private static readonly nint[] Previous = new nint[6];
    private static nint _display;
    private static delegate* unmanaged[Cdecl]<nint, byte*, nint, nint, int> _checkIfEvent;
    private static int _waiting;

    public static bool Active { get; private set; }

    /// <summary>Hooks the current GLX context's X connection; false where there is none (other systems, EGL).</summary>
    public static bool TryInstall()
    {
        if (Active) return true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var current)) return false;
        return TryInstall(((delegate* unmanaged[Cdecl]<nint>)current)());
    }

    /// <summary>Hooks the given Xlib connection (the window's, or a test's own).</summary>
    internal static bool TryInstall(nint display)
    {
        if (Active) return display == _display;
        if (display == 0 || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        if (!NativeLibrary.TryGetExport(x11, "XESetWireToEvent", out var setP)
            || !NativeLibrary.TryGetExport(x11, "XCheckIfEvent", out var checkP)) return false;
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
        _checkIfEvent = (delegate* unmanaged[Cdecl]<nint, byte*, nint, nint, int>)checkP;
        _display = display;
        Active = true;
        return true;
    }

    /// <summary>Gives Xlib its own converters back (a test's connection that is about to close).</summary>
    internal static void Uninstall()
    {
        if (!Active) return;
        nint x11 = NativeLibrary.Load("libX11.so.6");
        var set = (delegate* unmanaged[Cdecl]<nint, int, nint, nint>)NativeLibrary.GetExport(x11, "XESetWireToEvent");
        foreach (int type in (ReadOnlySpan<int>)[KeyPress, KeyRelease, ButtonPress, ButtonRelease]) set(_display, type, Previous[type]);
        Active = false;
        _display = 0;
        lock (Gate)
        {
            Queue.Clear();
            Array.Clear(KeysDown);
        }
    }

    /// <summary>
    /// Moves the events the window library has taken from Xlib since the last call into
    /// <paramref name="into"/>, oldest first. Call on the window's thread, between polls.
    /// </summary>
    public static void Drain(List<WindowInputEvent> into)
    {
        int waiting = WaitingInXlib();
        lock (Gate)
        {
            int taken = Math.Max(0, Queue.Count - waiting);
            for (int i = 0; i < taken; i++)
            {
                var (kind, up, detail, x, y) = Queue[i];
                if (kind != WindowInputKind.KeyDown)
                    into.Add(new WindowInputEvent(up ? WindowInputKind.ButtonUp : WindowInputKind.ButtonDown, (int)detail, x, y));
                else if (detail < 256)
                {
                    // Held keys repeat as presses; only the first one is a new key.
                    if (!up && !KeysDown[detail]) into.Add(new WindowInputEvent(WindowInputKind.KeyDown, (int)detail, x, y));
                    KeysDown[detail] = !up;
                }
            }
            Queue.RemoveRange(0, taken);
        }
    }

    /// <summary>How many of the noted events are still in Xlib's queue, not yet handed to the window library.</summary>
    private static int WaitingInXlib()
    {
        if (!Active) return 0;
        _waiting = 0;
        XEventBuffer unused;
        // The predicate never matches, so this only walks the queue (reading what the server has sent too).
        _checkIfEvent(_display, (byte*)&unused, (nint)(delegate* unmanaged[Cdecl]<nint, byte*, nint, int>)&CountWaiting, 0);
        return _waiting;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CountWaiting(nint display, byte* xevent, nint arg)
    {
        int type = *(int*)xevent;
        // A key press with no keycode is one Xlib's input method put back itself; it was never noted.
        if (type is ButtonPress or ButtonRelease || (type is KeyPress or KeyRelease && *(uint*)(xevent + 84) != 0)) _waiting++;
        return 0;
    }

    [InlineArray(24)]
    private struct XEventBuffer { private long _element; }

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
            var kind = type is KeyPress or KeyRelease ? WindowInputKind.KeyDown : WindowInputKind.ButtonDown;
            Queue.Add((kind, type is KeyRelease or ButtonRelease, detail, x, y));
        }
        return kept;
    }
}

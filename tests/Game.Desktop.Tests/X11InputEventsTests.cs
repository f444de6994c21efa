using System.Runtime.InteropServices;

namespace Game.Desktop.Tests;

/// <summary>
/// The hook on a connection of our own to a private Xvfb: events Xlib has read but the window library
/// has not taken yet (Xlib reads while it flushes) must wait, or a click overtakes the key before it.
/// </summary>
[Collection(PrivateDisplays.Name)]
public sealed unsafe class X11InputEventsTests
{
    private const int KeyPress = 2, KeyRelease = 3, ButtonPress = 4;

    [Fact]
    public void Events_still_in_Xlibs_queue_wait_for_the_next_drain_and_keep_their_order()
    {
        if (Environment.GetEnvironmentVariable("GAME_SKIP_WINDOW_TESTS") == "1" || !OperatingSystem.IsLinux()) return;
        using var xvfb = VirtualDisplay.TryStart();
        Assert.True(xvfb != null, "Xvfb is needed for this test: scripts/install-deps.sh --tests installs it");
        nint display = XOpenDisplay(xvfb.Name);
        Assert.NotEqual(0, display);
        try
        {
            nint window = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 100, 100, 0, 0, 0);
            Assert.True(X11InputEvents.TryInstall(display));
            // A key, the same key again while held, its release, then a click.
            Send(display, window, KeyPress, 38, 1);
            Send(display, window, KeyPress, 38, 2);
            Send(display, window, KeyRelease, 38, 3);
            Send(display, window, ButtonPress, 1, 4);
            XSync(display, 0);
            Assert.Equal(4, XEventsQueued(display, 0));

            var got = new List<WindowInputEvent>();
            X11InputEvents.Drain(got);
            Assert.Empty(got);

            var seen = new List<string>();
            var ev = stackalloc long[24];
            for (int i = 0; i < 4; i++)
            {
                XNextEvent(display, ev);
                got.Clear();
                X11InputEvents.Drain(got);
                seen.AddRange(got.Select(e => $"{e.Kind} {e.Button}"));
            }
            Assert.Equal(["KeyDown 38", "ButtonDown 1"], seen);
            Assert.Equal(10, (int)got[0].X);
        }
        finally
        {
            X11InputEvents.Uninstall();
            XCloseDisplay(display);
        }
    }

    // XKeyEvent / XButtonEvent on LP64: type 0, send_event 16, display 24, window 32, root 40, time 56,
    // x 64, y 68, keycode or button 84, same_screen 88.
    private static void Send(nint display, nint window, int type, uint detail, long time)
    {
        var ev = stackalloc byte[192];
        new Span<byte>(ev, 192).Clear();
        *(int*)ev = type;
        *(nint*)(ev + 24) = display;
        *(nint*)(ev + 32) = window;
        *(nint*)(ev + 40) = XDefaultRootWindow(display);
        *(long*)(ev + 56) = time;
        *(int*)(ev + 64) = 10;
        *(int*)(ev + 68) = 20;
        *(uint*)(ev + 84) = detail;
        *(int*)(ev + 88) = 1;
        // No event mask: the event goes to the window's own client, which is us.
        Assert.NotEqual(0, XSendEvent(display, window, 0, 0, ev));
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint w, uint h, uint border, nuint borderColor, nuint background);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(nint display, nint window, int propagate, nint mask, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")] private static extern int XEventsQueued(nint display, int mode);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(nint display, long* ev);
}

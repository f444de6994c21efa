using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Game.Desktop;

/// <summary>
/// Raylib crashes instead of failing when it cannot open a window (it goes on to ask a window that does not
/// exist for its monitor), so on Linux the display, GLX and a usable OpenGL visual are tried first, and a
/// failure while the window is being made (a display that went away after the check) is caught as it
/// happens and reported in one line.
/// </summary>
internal static unsafe class DisplayCheck
{
    public const string NoDisplay =
        "no display found: run under a desktop session, or install xvfb (apt-get install xvfb) and use xvfb-run";

    private const string NoOpenGl =
        "the display has no usable OpenGL (GLX); install libgl1-mesa-dri, or start Xvfb with GLX enabled";

    private const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDrawableType = 0x8010, GlxWindowBit = 0x1,
        GlxDoublebuffer = 5, GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10;

    /// <summary>Null when a window can be opened; otherwise what is missing.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return NoDisplay;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "cannot open a window: the X11 client library is missing (apt-get install libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1)";
        nint gl = 0;
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out gl))
                return "cannot open a window: no OpenGL library (apt-get install libgl1 libgl1-mesa-dri)";
            return ProbeDisplay(x11, gl, display);
        }
        finally
        {
            // A held connection needs both libraries until it is closed (GLX hooks its close).
            if (_probeConnection == 0)
            {
                if (gl != 0) NativeLibrary.Free(gl);
                NativeLibrary.Free(x11);
            }
        }
    }

    private static string? ProbeDisplay(nint x11, nint gl, string display)
    {
        EnterNative();
        try
        {
            return ProbeDisplayNative(x11, gl, display);
        }
        finally
        {
            _inNative = false;
        }
    }

    private static string? ProbeDisplayNative(nint x11, nint gl, string display)
    {
        if (!TryExport(x11, "XOpenDisplay", out var openP) || !TryExport(x11, "XCloseDisplay", out var closeP)
            || !TryExport(x11, "XSetErrorHandler", out var setErrP) || !TryExport(x11, "XFree", out var freeP))
            return "cannot open a window: the X11 client library is incomplete";
        if (!TryExport(gl, "glXQueryExtension", out var queryExtP) || !TryExport(gl, "glXQueryVersion", out var queryVerP)
            || !TryExport(gl, "glXChooseFBConfig", out var chooseP))
            return "cannot open a window: the OpenGL library has no GLX";
        var open = (delegate* unmanaged[Cdecl]<byte*, nint>)openP;
        var close = (delegate* unmanaged[Cdecl]<nint, int>)closeP;
        var setErrorHandler = (delegate* unmanaged[Cdecl]<nint, nint>)setErrP;
        var free = (delegate* unmanaged[Cdecl]<void*, int>)freeP;
        var queryExtension = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)queryExtP;
        var queryVersion = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)queryVerP;
        var chooseConfig = (delegate* unmanaged[Cdecl]<nint, int, int*, int*, void*>)chooseP;

        // An X protocol error would end the process through Xlib's default handler; count it instead.
        nint previous = setErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&IgnoreXError);
        nint handle = 0;
        try
        {
            handle = open(null);
            if (handle == 0) return $"cannot open display {display}: " + NoDisplay;
            int errorBase, eventBase, major = 0, minor = 0;
            if (queryExtension(handle, &errorBase, &eventBase) == 0 || queryVersion(handle, &major, &minor) == 0)
                return $"cannot open a window on {display}: " + NoOpenGl;
            // The window library needs GLX 1.3 and an RGBA, double-buffered, window-capable visual.
            if (major < 1 || (major == 1 && minor < 3))
                return $"cannot open a window on {display}: GLX {major}.{minor} is too old (1.3 is needed); " + NoOpenGl;
            int* attributes = stackalloc int[]
            {
                GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoublebuffer, 1,
                GlxRedSize, 1, GlxGreenSize, 1, GlxBlueSize, 1, 0,
            };
            int count = 0;
            void* configs = chooseConfig(handle, XDefaultScreen(x11, handle), attributes, &count);
            if (configs != null) free(configs);
            if (configs == null || count == 0)
                return $"cannot open a window on {display}: no double-buffered RGBA visual; " + NoOpenGl;
            // Held until the window has its own connection: a server whose last client leaves resets
            // (Xvfb, xvfb-run), and a window opened during that reset finds no display.
            _probeConnection = handle;
            _closeDisplay = close;
            handle = 0;
            return null;
        }
        finally
        {
            if (handle != 0) close(handle);
            setErrorHandler(previous);
        }
    }

    private static nint _probeConnection;
    private static delegate* unmanaged[Cdecl]<nint, int> _closeDisplay;

    private static void CloseProbeConnection()
    {
        if (_probeConnection == 0) return;
        _closeDisplay(_probeConnection);
        _probeConnection = 0;
    }

    private static int XDefaultScreen(nint x11, nint display) =>
        TryExport(x11, "XDefaultScreen", out var p) ? ((delegate* unmanaged[Cdecl]<nint, int>)p)(display) : 0;

    private static bool TryExport(nint library, string name, out nint address) => NativeLibrary.TryGetExport(library, name, out address);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreXError(nint display, nint error) => 0;

    // --- While the window is being made -------------------------------------------------------------------

    private static string _display = "";
    private static nint _x11;
    private static nint _previousIoHandler;

    // The window library's errors that leave it without a window; raylib does not stop at them.
    private static readonly int[] FatalGlfwErrors = [65537, 65542, 65543, 65545, 65550];

    /// <summary>
    /// Watches window creation: a window-library error that means no window, or a lost X connection, prints
    /// the reason in one line and exits with 1 before raylib can crash on it. Nothing is saved yet then.
    /// </summary>
    public static void BeginWindowCreation()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        _display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        Raylib.SetTraceLogCallback(&OnRaylibLog);
        if (NativeLibrary.TryLoad("libX11.so.6", out _x11)
            && NativeLibrary.TryGetExport(_x11, "XSetIOErrorHandler", out var set))
            _previousIoHandler = ((delegate* unmanaged[Cdecl]<nint, nint>)set)((nint)(delegate* unmanaged[Cdecl]<nint, int>)&OnLostConnection);
        try
        {
            InstallCrashGuard();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // An older C library: no guard, the checks before still hold.
        }
    }

    /// <summary>Runs raylib's window creation with a crash inside it turned into the one-line message.</summary>
    public static void CreateWindow(Action create)
    {
        EnterNative();
        try
        {
            create();
        }
        finally
        {
            _inNative = false;
        }
    }

    /// <summary>The window is up (or raylib said no cleanly): raylib's own log and Xlib's handlers again.</summary>
    public static void EndWindowCreation()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        RemoveCrashGuard();
        CloseProbeConnection();
        Raylib.SetTraceLogCallback(null);
        if (_x11 != 0 && NativeLibrary.TryGetExport(_x11, "XSetIOErrorHandler", out var set))
            ((delegate* unmanaged[Cdecl]<nint, nint>)set)(_previousIoHandler);
    }

    /// <summary>Whether a raylib log line during window creation means the window is not coming.</summary>
    internal static bool IsFatalWindowMessage(string text)
    {
        if (text.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)) return true;
        if (text.StartsWith("SYSTEM: Failed to initialize Platform", StringComparison.Ordinal)) return true;
        const string prefix = "GLFW: Error: ";
        if (!text.StartsWith(prefix, StringComparison.Ordinal)) return false;
        int end = text.IndexOf(' ', prefix.Length);
        return int.TryParse(end < 0 ? text[prefix.Length..] : text[prefix.Length..end], out int code) && FatalGlfwErrors.Contains(code);
    }

    /// <summary>The one line for a window-library error: its own description, then what to do.</summary>
    internal static string WindowFailure(string display, string text)
    {
        int d = text.IndexOf("Description: ", StringComparison.Ordinal);
        string why = d >= 0 ? text[(d + "Description: ".Length)..].Trim() : text.Trim();
        bool glx = why.Contains("GLX", StringComparison.Ordinal) || why.Contains("context", StringComparison.OrdinalIgnoreCase)
            || why.Contains("pixel format", StringComparison.OrdinalIgnoreCase);
        return $"cannot open a window on {display}: {why}; " + (glx ? NoOpenGl : NoDisplay);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLog(int level, sbyte* format, sbyte* args)
    {
        string text = Format(format, args);
        if (IsFatalWindowMessage(text)) Stop(WindowFailure(_display, text));
        // The sound device opens beside the window and says in its own line when there is none.
        if (text.StartsWith("AUDIO:", StringComparison.Ordinal)) return;
        string label = (TraceLogLevel)level switch
        {
            TraceLogLevel.Trace => "TRACE", TraceLogLevel.Debug => "DEBUG", TraceLogLevel.Info => "INFO",
            TraceLogLevel.Warning => "WARNING", TraceLogLevel.Error => "ERROR", _ => "FATAL",
        };
        Console.Out.WriteLine($"{label}: {text}");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnLostConnection(nint display)
    {
        Stop($"cannot open a window: the connection to display {_display} was lost while the window was being made; " + NoDisplay);
        return 0;
    }

    private static void Stop(string message)
    {
        Console.Out.Flush();
        Console.Error.WriteLine(message);
        Console.Error.Flush();
        // Straight out: raylib's next step would crash, and there is nothing to save before the first frame.
        QuickExit(1);
    }

    // --- A crash inside the window library or the GL driver ----------------------------------------------
    // When the X server goes away halfway through, the GL driver can read a reply that never came and
    // crash. While the probe or the window creation is inside those native calls, such a crash is the lost
    // display: say so.
    // Crashes anywhere else go on to the handler that was there before (the runtime's).

    private const int SigSegv = 11, SigBus = 7, SaSigInfo = 4;
    private static volatile bool _inNative;
    // The probe may run on another thread than the window's creation: the guard watches the one inside.
    private static volatile int _nativeThread;
    private static byte* _crashMessage;
    private static int _crashMessageLength;
    private static readonly SigAction* Saved = (SigAction*)NativeMemory.AllocZeroed((nuint)(2 * sizeof(SigAction)));
    private static bool _guarded;

    // glibc's struct sigaction on 64-bit Linux.
    [StructLayout(LayoutKind.Sequential)]
    private struct SigAction
    {
        public nint Handler;
        public fixed ulong Mask[16];
        public int Flags;
        public nint Restorer;
    }

    private static void InstallCrashGuard()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || _guarded) return;
        var text = Encoding.UTF8.GetBytes($"cannot open a window: the display {_display} went away while the window was being made; " + NoDisplay + "\n");
        _crashMessage = (byte*)NativeMemory.Alloc((nuint)text.Length);
        text.CopyTo(new Span<byte>(_crashMessage, text.Length));
        _crashMessageLength = text.Length;
        // Also finds out whether the C library has gettid (older ones do not: no guard then).
        _nativeThread = GetTid();
        var action = new SigAction { Handler = (nint)(delegate* unmanaged[Cdecl]<int, void*, void*, void>)&OnCrash, Flags = SaSigInfo };
        if (SigActionCall(SigSegv, &action, &Saved[0]) != 0) return;
        if (SigActionCall(SigBus, &action, &Saved[1]) != 0)
        {
            SigActionCall(SigSegv, &Saved[0], null);
            return;
        }
        _guarded = true;
    }

    private static void EnterNative()
    {
        if (_guarded) _nativeThread = GetTid();
        _inNative = true;
    }

    private static void RemoveCrashGuard()
    {
        if (!_guarded) return;
        SigActionCall(SigSegv, &Saved[0], null);
        SigActionCall(SigBus, &Saved[1], null);
        _guarded = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCrash(int signal, void* info, void* context)
    {
        if (_inNative && GetTid() == _nativeThread)
        {
            Write(2, _crashMessage, (nuint)_crashMessageLength);
            QuickExit(1);
        }
        var previous = &Saved[signal == SigSegv ? 0 : 1];
        if ((previous->Flags & SaSigInfo) != 0 && previous->Handler > 1)
        {
            ((delegate* unmanaged[Cdecl]<int, void*, void*, void>)previous->Handler)(signal, info, context);
            return;
        }
        if (previous->Handler > 1)
        {
            ((delegate* unmanaged[Cdecl]<int, void>)previous->Handler)(signal);
            return;
        }
        // No handler before ours: put the default back; the fault happens again and ends the process as usual.
        var fallback = new SigAction();
        SigActionCall(signal, &fallback, null);
    }

    [DllImport("libc", EntryPoint = "sigaction")]
    private static extern int SigActionCall(int signal, SigAction* action, SigAction* old);

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    [DllImport("libc", EntryPoint = "write")]
    private static extern nint Write(int fd, byte* buffer, nuint count);

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void QuickExit(int code);

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int VsnPrintF(byte* buffer, nuint size, sbyte* format, sbyte* args);

    private static string Format(sbyte* format, sbyte* args)
    {
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int n = VsnPrintF(buffer, size, format, args);
        if (n < 0) return new string(format);
        return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
    }
}

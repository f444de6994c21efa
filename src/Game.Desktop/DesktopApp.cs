using System.Diagnostics;
using Game.Runtime;
using Raylib_cs;

namespace Game.Desktop;

/// <summary>The desktop program: reads the command line and settings, opens the window and runs the game.</summary>
internal static class DesktopApp
{
    public static int Run(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.WriteIcon != null)
        {
            var problem = IconFile.Write(options.WriteIcon);
            if (problem != null) Console.Error.WriteLine($"error: {problem}");
            return problem == null ? 0 : 1;
        }

        var log = new ConsoleLog();
        string dataDir;
        try
        {
            dataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : UserDataFolder.For(GameApp.DataFolderName);
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot use the data folder '{options.DataDir}': {e.Message}");
            return 2;
        }

        // A wrong scene name is reported before any window opens.
        string sceneName = options.Scene ?? GameApp.FirstScene;
        var probe = new Engine();
        RegisterScenes(probe);
        if (!probe.Scenes.IsRegistered(sceneName))
        {
            Console.Error.WriteLine($"error: no scene named '{sceneName}'; scenes: {string.Join(", ", probe.Scenes.Names.Order(StringComparer.Ordinal))}");
            return 2;
        }

        var settings = DesktopSettings.Load(dataDir, log);
        if (options.Server != null) settings["server"] = options.Server;

        using var folderLock = new DataFolderLock(dataDir);
        if (!folderLock.TryTake() && folderLock.HeldElsewhere)
        {
            Console.Error.WriteLine($"error: the game is already running with the data folder {dataDir}");
            return 1;
        }
        FilePreferenceStore preferences;
        try
        {
            preferences = new FilePreferenceStore(Path.Combine(dataDir, "prefs.json"), log);
        }
        catch (SaveUnreadableException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
        // Without the lock nothing is written; each save asks for it again.
        preferences.WriteGate = () => folderLock.TryTake() ? null : folderLock.Problem;
        if (folderLock.Problem != null) preferences.Report(folderLock.Problem);

        DisplayCheck.BeginWindowCreation();
        var displayProblem = DisplayCheck.Problem();
        if (displayProblem != null)
        {
            DisplayCheck.EndWindowCreation();
            Console.Error.WriteLine(displayProblem);
            return 1;
        }

        Raylib.SetTraceLogLevel(RaylibLogLevel(TraceLogLevel.Warning));
        var flags = ConfigFlags.ResizableWindow;
        if (!options.NoVsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        DisplayCheck.CreateWindow(() => Raylib.InitWindow((int)Scene.CanvasWidth, (int)Scene.CanvasHeight, GameApp.Title));
        DisplayCheck.EndWindowCreation();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplay);
            return 1;
        }
        Raylib.SetTraceLogLevel(RaylibLogLevel(TraceLogLevel.Error));
        try
        {
            Raylib.SetWindowMinSize(320, 180);
            // Escape belongs to the game (closing text fields), not to Raylib's quit key.
            Raylib.SetExitKey(KeyboardKey.Null);
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(options.NoVsync ? 0 : Math.Max(refresh, 60));
            return RunWindow(options, sceneName, dataDir, settings, preferences, log);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // GAME_RAYLIB_LOG=info shows Raylib's own start-up report (GL driver, display) when a window misbehaves.
    private static TraceLogLevel RaylibLogLevel(TraceLogLevel normal) =>
        Environment.GetEnvironmentVariable("GAME_RAYLIB_LOG") == "info" ? TraceLogLevel.Info : normal;

    private static void RegisterScenes(Engine engine)
    {
        GameApp.Register(engine);
        DesktopScenes.Register(engine);
    }

    private static readonly ArtCache Art = new(GameApp.Sprites, GameApp.Sounds);

    private static PixelImage? Picture(string key) =>
        key.StartsWith(DesktopArt.Prefix, StringComparison.Ordinal) ? DesktopArt.Create(key) : Art.CreatePicture(key);

    private static int RunWindow(DesktopOptions options, string sceneName, string dataDir, Dictionary<string, string> settings,
        FilePreferenceStore preferences, ILog log)
    {
        var font = GlyphAtlas.ChooseFont(settings.GetValueOrDefault("font"), log);
        using var pages = new TexturePages();
        using var atlas = new GlyphAtlas(font, pages, log);
        using var textures = new SpriteTextures(pages, Picture, log);
        using var painter = new Painter(pages.White);
        var texts = new TextDrawer(painter, atlas, new TextLayoutCache(atlas));
        var renderer = new NodeRenderer(painter, new ImageDrawer(painter, textures), texts, new KeyHintDrawer(painter, texts, atlas));
        var audio = RaylibAudioDevice.Open(Art, log);
        using var stopPrewarm = new CancellationTokenSource();
        var prewarm = Art.Prewarm(Game.Art.ArtKeys.AllSounds(), Game.Art.ArtKeys.AllPictures(), log, stopPrewarm.Token);
        var capture = new FrameCapture(log);
        using var http = new NetHttpClient();

        var platform = new Game.Runtime.Platform
        {
            Preferences = preferences,
            Random = SeededRandom.CreateSecure(),
            Audio = audio,
            Http = http,
            Ads = new NoAdvertising(),
            Share = new ClipboardShare(log),
            Urls = new SystemUrlOpener(log),
            ScreenCapture = capture,
            Log = log,
            DataDirectory = dataDir,
            Settings = settings,
        };
        var engine = new Engine(platform);
        RegisterScenes(engine);
        engine.Scenes.LoadNow(sceneName);

        var input = new InputRouter();
        // Half a second for the window to report where the cursor rests, so no button lights on its own.
        engine.Input.HoverFromStep = StepClock.StepsPerSecond / 2;
        var clock = new StepClock();
        var stats = new FrameStats();
        long stepsLeft = options.Frames ?? (options.ListButtons ? 1 : long.MaxValue);
        long stepsDone = 0;
        long last = Stopwatch.GetTimestamp();
        using var quit = QuitSignals.Register();
        try
        {
            while (!Raylib.WindowShouldClose() && !quit.Requested)
            {
                long start = Stopwatch.GetTimestamp();
                double elapsed = Stopwatch.GetElapsedTime(last, start).TotalSeconds;
                last = start;

                var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                input.Poll(engine.Input, box);
                if (input.FullScreenPressed) Raylib.ToggleBorderlessWindowed();

                long steps = Math.Min(clock.Advance(elapsed), stepsLeft);
                // A cursor gone from the window leaves no button lit at the edge it crossed.
                if (!Raylib.IsCursorOnScreen()) engine.Input.PointerLeave();
                for (long i = 0; i < steps; i++)
                {
                    ScriptedPresses.Apply(options.Presses, engine, stepsDone + 1, log);
                    engine.Step();
                    stepsDone++;
                }
                stepsLeft -= steps;
                bool done = stepsLeft <= 0;
                if (done && options.Screenshot != null) capture.Capture(options.Screenshot);
                (audio as RaylibAudioDevice)?.Update();

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer.Render(engine, box);
                capture.WritePending(box);
                Raylib.EndDrawing();

                stats.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (done) break;
            }
            if (stepsLeft > 0 && options.Screenshot != null)
            {
                // Closed by the user: picture the screen as it was left.
                var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                capture.Capture(options.Screenshot);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer.Render(engine, box);
                capture.WritePending(box);
                Raylib.EndDrawing();
            }
            if (options.ListButtons && engine.Scenes.Current is { } shown)
                foreach (var line in ScriptedPresses.Describe(shown)) Console.WriteLine(line);
            // Leaving normally (close button, Alt+F4, a signal, the end of --frames): the running screen
            // saves what it holds before the store is flushed. A step that threw leaves this out.
            engine.Shutdown();
        }
        finally
        {
            engine.Preferences.Flush();
            stopPrewarm.Cancel();
            prewarm.Wait(TimeSpan.FromSeconds(2));
            (audio as IDisposable)?.Dispose();
        }
        if (options.Stats) Console.WriteLine(stats.Format());
        return 0;
    }
}

using System.Diagnostics;
using Game.Runtime;
using Raylib_cs;

namespace Game.Desktop;

/// <summary>The desktop program: reads the command line and settings, opens the window and runs the game.</summary>
internal static class DesktopApp
{
    public static int Run(string[] args)
    {
        // The display check loads the GL driver, a good part of opening the window: it starts first, on its own
        // thread beside the command line, the settings, the scene check and the save, and the window waits for it.
        var checkingDisplay = Task.Factory.StartNew(() =>
        {
            DisplayCheck.BeginWindowCreation();
            var problem = DisplayCheck.Problem();
            StartTrace.Mark("display check");
            return problem;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // Leaving before the window: the check's connection and handlers go with it.
        int Leave(int code)
        {
            checkingDisplay.Wait();
            DisplayCheck.EndWindowCreation();
            return code;
        }

        DesktopOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return Leave(2);
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return Leave(0);
        }
        if (options.WriteIcon != null)
        {
            var problem = IconFile.Write(options.WriteIcon);
            if (problem != null) Console.Error.WriteLine($"error: {problem}");
            return Leave(problem == null ? 0 : 1);
        }
        StartTrace.Mark("parsed");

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
            return Leave(2);
        }

        // The settings, and then the font (finding, reading and checking it takes as long as the window takes
        // to open), are read on another thread beside the scene check and the window.
        var loadingSettings = Task.Run(() =>
        {
            var read = DesktopSettings.Load(dataDir, log);
            StartTrace.Mark("settings read");
            return read;
        });
        var choosingFont = loadingSettings.ContinueWith(t =>
        {
            var font = GlyphAtlas.ChooseFont(t.Result.GetValueOrDefault(Game.Core.ClientSettings.FontKey), log);
            StartTrace.Mark("font chosen");
            return font;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        // The save too (its checksum loads the crypto library), after the data folder's lock: a second copy
        // on the same folder stops before reading it.
        using var folderLock = new DataFolderLock(dataDir);
        var readingSave = Task.Run<(FilePreferenceStore? Store, string? Error)>(() =>
        {
            if (!folderLock.TryTake() && folderLock.HeldElsewhere)
                return (null, $"error: the game is already running with the data folder {dataDir}");
            try
            {
                var store = new FilePreferenceStore(Path.Combine(dataDir, "prefs.json"), log);
                StartTrace.Mark("save read");
                return (store, null);
            }
            catch (SaveUnreadableException e)
            {
                return (null, $"error: {e.Message}");
            }
        });
        // Not cut short while it may be writing the first settings file.
        int Stop(int code)
        {
            loadingSettings.Wait();
            ((IAsyncResult)readingSave).AsyncWaitHandle.WaitOne();
            return Leave(code);
        }

        // A wrong scene name is reported before any window opens.
        string sceneName = options.Scene ?? GameApp.FirstScene;
        var probe = new Engine();
        RegisterScenes(probe);
        StartTrace.Mark("scene check");
        if (!probe.Scenes.IsRegistered(sceneName))
        {
            Console.Error.WriteLine($"error: no scene named '{sceneName}'; scenes: {string.Join(", ", probe.Scenes.Names.Order(StringComparer.Ordinal))}");
            return Stop(2);
        }

        // Pictures are drawn in the background from here on, so the first screen's are ready with the window.
        Art.PrewarmPictures(Game.Art.ArtKeys.AllPictures(), PrewarmThreads, log, StopPrewarm.Token);
        StartTrace.Mark("pictures started");
        // The code that draws the first frame is compiled meanwhile too (the display check and the window
        // take most of the start).
        _ = CodeWarmer.StartDrawing(log, StopPrewarm.Token);

        var (preferences, saveError) = readingSave.GetAwaiter().GetResult();
        if (preferences == null)
        {
            Console.Error.WriteLine(saveError);
            return Stop(1);
        }
        // Without the lock nothing is written; each save asks for it again.
        preferences.WriteGate = () => folderLock.TryTake() ? null : folderLock.Problem;
        if (folderLock.Problem != null) preferences.Report(folderLock.Problem);

        var displayProblem = checkingDisplay.GetAwaiter().GetResult();
        if (displayProblem != null)
        {
            Console.Error.WriteLine(displayProblem);
            return Stop(1);
        }

        Raylib.SetTraceLogLevel(RaylibLogLevel(TraceLogLevel.Warning));
        // The sound device and the random seed do not need the window; they are ready when it is.
        var openingAudio = Task.Run(() => RaylibAudioDevice.Open(Art.Handover, log));
        var seeding = Task.Run(SeededRandom.CreateSecure);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.NoVsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        DisplayCheck.CreateWindow(() => Raylib.InitWindow((int)Scene.CanvasWidth, (int)Scene.CanvasHeight, GameApp.Title));
        StartTrace.Mark("window");
        DisplayCheck.EndWindowCreation();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplay);
            loadingSettings.Wait();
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
            var settings = loadingSettings.GetAwaiter().GetResult();
            if (options.Server != null) settings[Game.Core.ClientSettings.ServerKey] = options.Server;
            return RunWindow(options, sceneName, dataDir, settings, preferences, new(choosingFont, openingAudio, seeding), log);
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
    private static readonly CancellationTokenSource StopPrewarm = new();
    // A few threads: enough to have a screen's pictures within a few frames, leaving cores to the window.
    private static int PrewarmThreads => Math.Clamp(Environment.ProcessorCount - 1, 1, 3);

    private static bool Picture(string key, bool wait, out PackedPicture? picture)
    {
        if (key.StartsWith(DesktopArt.Prefix, StringComparison.Ordinal))
        {
            picture = DesktopArt.Create(key) is { } own ? PackedPicture.Pack(own) : null;
            return true;
        }
        if (!wait) return Art.TryTakePicture(key, out picture);
        picture = Art.TakePicture(key);
        return true;
    }

    // The longest the last frame is kept on screen while a new screen's pictures are made; then they are made at once.
    private const double MaxHoldMs = 1000;

    /// <summary>What is made on other threads while the window opens.</summary>
    private sealed record StartWork(Task<FontFile?> Font, Task<IAudioDevice> Audio, Task<SeededRandom> Seeded);

    private static int RunWindow(DesktopOptions options, string sceneName, string dataDir, Dictionary<string, string> settings,
        FilePreferenceStore preferences, StartWork early, ILog log)
    {
        var font = early.Font.GetAwaiter().GetResult();
        StartTrace.Mark("font taken");
        using var pages = new TexturePages();
        using var atlas = new GlyphAtlas(font, pages, log);
        using var textures = new SpriteTextures(pages, Picture, log);
        using var painter = new Painter(pages.White);
        var text = new TextDrawer(painter, atlas, new TextLayoutCache(atlas));
        var renderer = new NodeRenderer(painter, new ImageDrawer(painter, textures), text, new KeyHintDrawer(painter, text, atlas));
        var audio = early.Audio.GetAwaiter().GetResult();
        // Sounds are made only when there is a device to play them.
        var prewarmSounds = audio is RaylibAudioDevice ? Art.PrewarmSounds(Game.Art.ArtKeys.AllSounds(), log, StopPrewarm.Token) : Task.CompletedTask;
        var capture = new FrameCapture(log);
        using var http = new NetHttpClient();

        var platform = new Game.Runtime.Platform
        {
            Preferences = preferences,
            Random = early.Seeded.GetAwaiter().GetResult(),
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
        StartTrace.Mark("first scene made");

        var input = new InputRouter();
        // Half a second for the window to report where the cursor rests, so no button lights on its own.
        engine.Input.HoverFromStep = StepClock.StepsPerSecond / 2;
        var clock = new StepClock();
        var stats = new FrameStats();
        long stepsLeft = options.Frames ?? (options.ListButtons ? 1 : long.MaxValue);
        long stepsDone = 0;
        long last = Stopwatch.GetTimestamp();
        using var quit = QuitSignals.Register();
        long holdStart = 0;
        bool holding = false, shotAsked = false;
        Task? warmCode = null;
        try
        {
            while (!Raylib.WindowShouldClose() && !quit.Requested)
            {
                long start = Stopwatch.GetTimestamp();
                double elapsed = Stopwatch.GetElapsedTime(last, start).TotalSeconds;
                last = start;

                var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                // While a new screen waits for its pictures the game does not move on.
                if (!holding)
                {
                    input.Poll(engine.Input, box);
                    if (input.FullScreenPressed) Raylib.ToggleBorderlessWindowed();
                    // A cursor gone from the window leaves no button lit at the edge it crossed.
                    if (!Raylib.IsCursorOnScreen()) engine.Input.PointerLeave();
                    int speed = engine.Time.StepsPerFrame;
                    long steps = Math.Min(clock.Advance(elapsed, speed), stepsLeft);
                    for (long i = 0; i < steps; i++)
                    {
                        ScriptedPresses.Apply(options.Presses, engine, stepsDone + 1, log);
                        engine.Step();
                        stepsDone++;
                        stepsLeft--;
                        // A battle that paused itself for a panel gets no more fast-forward steps this frame.
                        if (engine.Time.StepsPerFrame < speed) break;
                    }
                }
                double logicMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                bool done = stepsLeft <= 0;
                if (done && options.Screenshot != null && !shotAsked)
                {
                    capture.Capture(options.Screenshot);
                    shotAsked = true;
                }
                (audio as RaylibAudioDevice)?.Update();

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                textures.BeginFrame();
                renderer.Render(engine, box);
                if (textures.Waiting)
                {
                    // Some pictures of this screen are still being made: the last frame stays up (nothing is
                    // swapped) rather than a screen with holes, and the window keeps answering.
                    if (!holding) holdStart = start;
                    holding = true;
                    textures.WaitForPictures = Stopwatch.GetElapsedTime(holdStart).TotalMilliseconds > MaxHoldMs;
                    painter.TakeCounts();
                    text.TakeGlyphCount();
                    Raylib.PollInputEvents();
                    Thread.Sleep(1);
                    continue;
                }
                if (holding)
                {
                    stats.AddHold(Stopwatch.GetElapsedTime(holdStart, start).TotalMilliseconds);
                    holding = false;
                    textures.WaitForPictures = false;
                }
                bool shot = capture.HasPending;
                capture.WritePending(box);
                Raylib.EndDrawing();

                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (stats.FirstFrameMs == null)
                {
                    StartTrace.Mark("first frame");
                    stats.FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                    StartTrace.Print();
                }
                // Once the first screen is up (so it does not compete with the start-up).
                warmCode ??= CodeWarmer.Start(log, StopPrewarm.Token);
                var (quads, pixels) = painter.TakeCounts();
                long glyphs = text.TakeGlyphCount();
                // Writing a PNG is not the game's frame time.
                if (shot) stats.Skip();
                else stats.Add(ms, stepsDone, engine.Scenes.Current?.Name, new DrawLoad(quads, glyphs, pixels), logicMs);
                if (done) break;
            }
            if (stepsLeft > 0 && options.Screenshot != null)
            {
                // Closed by the user: picture the screen as it was left.
                var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                textures.WaitForPictures = true;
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
            StopPrewarm.Cancel();
            prewarmSounds.Wait(TimeSpan.FromSeconds(2));
            (audio as IDisposable)?.Dispose();
        }
        if (options.Stats) Console.WriteLine(stats.Format());
        return 0;
    }
}

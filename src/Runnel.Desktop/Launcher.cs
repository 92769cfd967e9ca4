using System.Diagnostics;
using System.Globalization;
using Runnel.Engine;
using Runnel.Engine.Nrbf;
using Runnel.Game;
using Runnel.Game.Autoplay;
using Runnel.Game.Composition;
using Runnel.Game.Level;

namespace Runnel.Desktop;

/// <summary>Builds the chosen scene and runs it in a window or headless.</summary>
public static class Launcher
{
    /// <summary>
    /// Runs the scene that --scene names, or, given <paramref name="compose"/>, that scene instead (a tool's own scene
    /// in this host); composing returns the game's parts, which only the game scene has.
    /// </summary>
    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr, Func<Scene, GameSceneParts?>? compose = null)
    {
        // The game's atlas and font, read ahead while a window's scene is being made (see RunWindow); a headless run
        // reads them as it composes.
        var assets = new GameAssets();
        bool readAhead = compose == null && !options.headless;
        compose ??= scene => SceneCatalog.Compose(options.scene, scene, options, readAhead ? assets : null);
        // One level played by the bot needs no data folder: every replay runs on a scratch folder of its own.
        if (options.autoplay && (options.level != null || options.levelFile != null)) return PlayOneLevel(options, stdout, stderr);
        string dataPath;
        try
        {
            dataPath = DataDirectory.ResolveAndCreate(options.dataDir, GameIdentity.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return CannotStart("The data folder could not be created", $"The data folder could not be created: {e.Message}", options, stderr);
        }

        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryAcquire(dataPath);
        }
        catch (DataFolderLockException e)
        {
            return CannotStart("The data folder cannot be used", e.Message, options, stderr);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CannotStart("The data folder cannot be written",
                $"The data folder '{dataPath}' cannot be written ({e.Message}), so nothing could be saved; the game does not start", options, stderr);
        }
        if (folderLock == null)
        {
            string message = $"Runnel is already running with the data folder '{dataPath}'; close it first, or give another --data-dir";
            stderr.WriteLine(message);
            if (!options.headless) MessageWindow.TryShow("Runnel is already running", message, options.frames);
            return 1;
        }
        using (folderLock)
        {
            if (readAhead) _ = Task.Run(() => SceneCatalog.ReadAhead(options.scene, assets, Storage.DefaultAssetsPath, RaylibRenderer.Prefetch));
            CheckListing(dataPath, stderr);
            // Ahead-of-time code needs no warming.
            bool warm = readAhead && System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled;
            return RunLocked(options, compose, warmFirstFrames: warm, dataPath, stdout, stderr);
        }
    }

    /// <summary>
    /// The game cannot start: the message goes to the terminal and, for a player who started it from an icon, to a
    /// message window too.
    /// </summary>
    static int CannotStart(string title, string message, RunOptions options, TextWriter stderr)
    {
        stderr.WriteLine(message);
        if (!options.headless) MessageWindow.TryShow(title, message, options.frames);
        return 1;
    }

    /// <summary>
    /// A folder that may be written but not listed still plays (saves are found by name); only the clean-up of
    /// leftover temporary files needs the listing, so the player is told once and the game goes on.
    /// </summary>
    static void CheckListing(string dataPath, TextWriter stderr)
    {
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(dataPath).GetEnumerator();
            entries.MoveNext();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"The data folder '{dataPath}' cannot be listed ({e.Message}); the game plays, but leftover temporary files stay");
        }
    }

    /// <summary>The bot plays one level headless and prints its line: exit 0 when it won, 1 when not.</summary>
    static int PlayOneLevel(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        string assets = Storage.DefaultAssetsPath;
        byte[]? file = null;
        int level = 0;
        if (options.levelFile is { } path)
        {
            try
            {
                file = SmallFile.ReadAllBytes(path);
                LevelFile.Read(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NrbfFormatException or InvalidDataException)
            {
                stderr.WriteLine($"The level file '{path}' cannot be played: {e.Message}");
                return 1;
            }
        }
        else
        {
            int count = LevelAsset.LoadFolder(Path.Combine(assets, "levels")).Length;
            if (options.level > count)
            {
                stderr.WriteLine($"--level must be from 1 to {count}, the levels the game ships");
                return Cli.BadArguments;
            }
            level = options.level!.Value - 1;
        }
        var report = AutoplayBot.PlayLevel(assets, level, file, conditions: new PlayConditions(seed: AutoplaySeed(options)));
        stdout.WriteLine(report.Line);
        return report.won ? 0 : 1;
    }

    /// <summary>The bot plans on games of this seed, so the game it plays has it too unless --seed says otherwise.</summary>
    static int AutoplaySeed(RunOptions options) => options.seed ?? new PlayConditions().seed;

    static AutoplayDriver? NewAutoplay(RunOptions options, Scene scene, GameSceneParts? parts, TextWriter stdout)
    {
        if (!options.autoplay) return null;
        if (parts == null) throw new InvalidOperationException("autoplay needs the game scene");
        return new AutoplayDriver(scene, parts, Storage.DefaultAssetsPath, AutoplaySeed(options), planInBackground: !options.headless,
            report => stdout.WriteLine(report.Line), options.plans != null ? new PlanBook(options.plans) : null);
    }

    static int RunLocked(RunOptions options, Func<Scene, GameSceneParts?> compose, bool warmFirstFrames, string dataPath, TextWriter stdout, TextWriter stderr)
    {
        using var signals = new QuitSignals();
        using var logFile = OpenLog(dataPath, stderr);
        // A headless run is over too soon for the JIT to optimise the frame; a throwaway copy of the scene warms it
        // first. A window's frames are paced, so its own first seconds warm it.
        var stats = options.stats ? new FrameStats(waitForQuietJit: !options.headless) : null;
        if (stats != null && options.headless) WarmUp(options, compose);
        Action<string> logSink = line =>
        {
            stderr.WriteLine(line);
            logFile?.WriteLine(line);
        };
        if (!options.headless) return RunWindow(options, compose, warmFirstFrames, dataPath, signals, logSink, stats, stdout, stderr);

        var scene = NewScene(options, dataPath, logSink);
        signals.Attach(scene);
        var parts = compose(scene);
        var autoplay = NewAutoplay(options, scene, parts, stdout);
        var host = autoplay != null ? new HeadlessHost(scene, PlaySession.FrameTime) : new HeadlessHost(scene);
        int? attempts = autoplay == null ? null : options.attempts ?? (options.stats ? RunOptions.DefaultStatsAttempts : null);
        if (autoplay != null && attempts is { } count) PlanAhead(autoplay, host, count);
        int frames = options.frames ?? (attempts != null ? int.MaxValue
            : autoplay != null ? RunOptions.DefaultAutoplayFrames : RunOptions.DefaultHeadlessFrames);
        int ended = 0;
        for (int i = 0; i < frames && !host.stopped && (attempts == null || autoplay!.attempts < attempts); i++)
        {
            stats?.BeginFrame();
            autoplay?.BeforeFrame();
            host.Step();
            autoplay?.AfterFrame();
            stats?.EndFrame();
            // Outside the measured frame: reading the working set allocates.
            if (attempts != null && autoplay!.attempts != ended)
            {
                ended = autoplay.attempts;
                if (ended == WorkingSetAttempt || ended == attempts)
                    stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"attempt={ended} working_set_mb={Environment.WorkingSet / (1024.0 * 1024.0):0.0}"));
            }
        }
        scene.End();
        if (stats != null) stdout.WriteLine(stats.Summary());
        return 0;
    }

    /// <summary>
    /// The window's start: the scene is made and composed on a worker (its images decoded as soon as it names them)
    /// while the window opens on this thread, the longest part of the start; the window then waits for the scene.
    /// </summary>
    static int RunWindow(RunOptions options, Func<Scene, GameSceneParts?> compose, bool warmFirstFrames, string dataPath, QuitSignals signals,
        Action<string> logSink, FrameStats? stats, TextWriter stdout, TextWriter stderr)
    {
        // The game's first frames meet code the precompiled build cannot hold (the framework's generics over the game's
        // types): a throwaway copy of the scene, on a scratch folder, plays a few frames on a thread of its own while
        // the window opens, so that code is compiled before the window's first frame needs it (about 25 ms sooner).
        // Its own thread, which ends with it, so the controllers it sets on that thread end too.
        Thread? warming = null;
        if (warmFirstFrames)
        {
            warming = new Thread(() => WarmUp(options, compose, WindowWarmUpFrames)) { IsBackground = true, Name = "Warm-up" };
            warming.Start();
        }
        try
        {
            return OpenAndRun(options, compose, dataPath, signals, logSink, stats, stdout, stderr);
        }
        finally
        {
            // Done long before any window closes; waited for so that its scratch folder is gone when the game is.
            warming?.Join();
        }
    }

    static int OpenAndRun(RunOptions options, Func<Scene, GameSceneParts?> compose, string dataPath, QuitSignals signals,
        Action<string> logSink, FrameStats? stats, TextWriter stdout, TextWriter stderr)
    {
        var made = new TaskCompletionSource<Scene>(TaskCreationOptions.RunContinuationsAsynchronously);
        var composing = Task.Run(() =>
        {
            Scene scene;
            try
            {
                scene = NewScene(options, dataPath, logSink);
                signals.Attach(scene);
                scene.rendering.imageNamed = RaylibRenderer.Prefetch;
            }
            catch (Exception e)
            {
                made.SetException(e);
                throw;
            }
            made.SetResult(scene);
            return compose(scene);
        });
        Scene Made() => made.Task.GetAwaiter().GetResult();

        DesktopHost window;
        try
        {
            window = new DesktopHost(Made, options, () => NewAutoplay(options, Made(), composing.GetAwaiter().GetResult(), stdout));
        }
        catch (WindowSizeException e)
        {
            stderr.WriteLine(e.Message);
            return Cli.BadArguments;
        }
        using (window) window.Run(stats);
        if (stats != null) stdout.WriteLine(stats.Summary());
        return 0;
    }

    /// <summary>
    /// SIGTERM (a logout, a system shutting down, kill), SIGINT (Ctrl+C) and SIGHUP (the terminal closed) end the game
    /// as Quit does: the frame finishes, the window's place is written, the lock released, exit code 0. A signal that
    /// comes before the scene exists quits it as soon as it does. A second signal ends the process at once, for a
    /// game that no longer answers.
    /// </summary>
    sealed class QuitSignals : IDisposable
    {
        readonly List<System.Runtime.InteropServices.PosixSignalRegistration> _registrations = new(3);
        readonly object _gate = new();
        Scene? _scene;
        bool _signalled;

        public QuitSignals()
        {
            foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGINT,
                System.Runtime.InteropServices.PosixSignal.SIGHUP })
            {
                try
                {
                    _registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, OnSignal));
                }
                catch (PlatformNotSupportedException)
                {
                    // A system without that signal simply never sends it.
                }
            }
        }

        void OnSignal(System.Runtime.InteropServices.PosixSignalContext context)
        {
            lock (_gate)
            {
                if (_signalled) return;
                _signalled = true;
                context.Cancel = true;
                _scene?.application.Quit();
            }
        }

        /// <summary>The scene a signal quits from now on.</summary>
        public void Attach(Scene scene)
        {
            lock (_gate)
            {
                _scene = scene;
                if (_signalled) scene.application.Quit();
            }
        }

        public void Dispose()
        {
            foreach (var r in _registrations) r.Dispose();
        }
    }

    /// <summary>The attempt after which the working set is printed first: the run has settled by then.</summary>
    const int WorkingSetAttempt = 20;

    /// <summary>
    /// Boots the game to its main menu and plans the attempts' levels before the first measured frame, then clears
    /// the planner's garbage, so the frames that follow are the game's alone.
    /// </summary>
    static void PlanAhead(AutoplayDriver autoplay, HeadlessHost host, int attempts)
    {
        host.Step(); // the boot runs in the first frame
        if (!host.RunUntil(() => autoplay.pilot.onMainMenu || host.stopped, 600)) throw new InvalidOperationException("the main menu never came up");
        // Quit (a signal) before the menu came up: there is nothing to plan for.
        if (host.stopped) return;
        autoplay.PlanAhead(attempts, Environment.ProcessorCount);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>Runs the chosen scene headless in a scratch folder for the frames given, else until the JIT has gone quiet (or a few seconds pass).</summary>
    static void WarmUp(RunOptions options, Func<Scene, GameSceneParts?> compose, int? frames = null)
    {
        // A scratch folder as the bot's are: one a killed run leaves behind is swept by a later run.
        string scratch = BotScratch.NewPath();
        try
        {
            var scene = NewScene(options, scratch, null);
            compose(scene);
            var host = new HeadlessHost(scene);
            var probe = new FrameStats(capacity: 1);
            var clock = Stopwatch.StartNew();
            for (int i = 0; (frames == null ? !probe.warm : i < frames) && !host.stopped && clock.Elapsed.TotalSeconds < MaxWarmUpSeconds; i++)
            {
                probe.BeginFrame();
                host.Step();
                probe.EndFrame();
            }
        }
        finally
        {
            BotScratch.Remove(scratch);
        }
    }

    const double MaxWarmUpSeconds = 5;

    /// <summary>The menu's first frames: the scene's start and a few updates and draw lists.</summary>
    const int WindowWarmUpFrames = 3;

    static Scene NewScene(RunOptions options, string dataPath, Action<string>? logSink) =>
        new(new SceneOptions
        {
            dataPath = dataPath,
            assetsPath = Storage.DefaultAssetsPath,
            seed = options.autoplay ? AutoplaySeed(options) : options.seed ?? Environment.TickCount,
            // The window reports its real size before the first frame.
            screenWidth = options.width ?? RunOptions.DefaultWidth,
            screenHeight = options.height ?? RunOptions.DefaultHeight,
            // Every scene here is a portrait one: a landscape window shows it in a portrait viewport.
            minViewportAspect = ScreenInfo.PortraitMinAspect,
            maxViewportAspect = ScreenInfo.PortraitMaxAspect,
            platform = options.headless ? RuntimePlatform.Headless : CurrentPlatform(),
            recordLog = false,
            // The desktop's rewarded ads are the game's own offline promotion, shown in its window.
            ads = s => new HouseAdService(s, GameIdentity.HouseAd),
            logSink = logSink,
        });

    /// <summary>The log of this run: best effort, a failure to open or to write it is said once and the game goes on.</summary>
    static LogFile? OpenLog(string dataPath, TextWriter stderr)
    {
        var log = LogFile.Open(Path.Combine(dataPath, "runnel.log"), stderr.WriteLine, out string? problem);
        if (problem != null) stderr.WriteLine($"The log file could not be opened ({problem}); the log goes to the terminal only");
        return log;
    }

    static RuntimePlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}

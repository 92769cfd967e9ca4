using Runnel.Engine;
using Runnel.Game;

namespace Runnel.Desktop;

/// <summary>Builds the chosen scene and runs it in a window or headless.</summary>
public static class Launcher
{
    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        string dataPath;
        try
        {
            dataPath = DataDirectory.ResolveAndCreate(options.dataDir, GameIdentity.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            stderr.WriteLine($"The data folder could not be created: {e.Message}");
            return 1;
        }

        using var logFile = OpenLog(dataPath, stderr);
        var scene = new Scene(new SceneOptions
        {
            dataPath = dataPath,
            assetsPath = Storage.DefaultAssetsPath,
            seed = options.seed ?? Environment.TickCount,
            screenWidth = options.width,
            screenHeight = options.height,
            platform = options.headless ? RuntimePlatform.Headless : CurrentPlatform(),
            recordLog = false,
            // The desktop's rewarded ads are the game's own offline promotion, shown in its window.
            ads = s => new HouseAdService(s, GameIdentity.HouseAd),
            logSink = line =>
            {
                stderr.WriteLine(line);
                logFile?.WriteLine(line);
            },
        });
        SceneCatalog.Compose(options.scene, scene, options);

        var stats = options.stats ? new FrameStats() : null;
        if (options.headless)
        {
            var host = new HeadlessHost(scene);
            int frames = options.frames ?? RunOptions.DefaultHeadlessFrames;
            for (int i = 0; i < frames && !host.stopped; i++)
            {
                stats?.BeginFrame();
                host.Step();
                stats?.EndFrame();
            }
        }
        else
        {
            using var window = new DesktopHost(scene, options);
            window.Run(stats);
        }
        if (stats != null) stdout.WriteLine(stats.Summary());
        return 0;
    }

    static StreamWriter? OpenLog(string dataPath, TextWriter stderr)
    {
        try
        {
            return new StreamWriter(Path.Combine(dataPath, "runnel.log"), append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"The log file could not be opened: {e.Message}");
            return null;
        }
    }

    static RuntimePlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}

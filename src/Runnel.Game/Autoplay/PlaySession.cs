using Runnel.Engine;
using Runnel.Game.Composition;
using Runnel.Game.Level;

namespace Runnel.Game.Autoplay;

/// <summary>
/// The whole game scene, headless, set up to play one level: booted on a data folder of its own, the level
/// chosen, and the run started by pressing the main menu's play button as a player would. The bot replays
/// attempts on it; taps are the game's own tap key, pressed on chosen frames of the run.
/// </summary>
public sealed class PlaySession : IDisposable
{
    /// <summary>The headless frame time the bot plays at: one physics step a frame.</summary>
    public const float FrameTime = 1f / 50f;

    readonly bool _ownsData;
    int _level;

    public Scene scene { get; }
    public HeadlessHost host { get; }
    public GameSceneParts parts { get; }
    public AutoPilot pilot { get; }
    public string dataPath { get; }

    /// <param name="assetsPath">The game's assets folder.</param>
    /// <param name="levelFile">A level file to play instead of the shipped level list (played as level 1).</param>
    /// <param name="dataPath">A data folder to play on (its saves are used and written); none: a temporary one.</param>
    /// <param name="conditions">The tutorial, seed and screen of the game the taps are meant for.</param>
    public PlaySession(string assetsPath, byte[]? levelFile = null, string? dataPath = null, PlayConditions? conditions = null)
    {
        var c = conditions ?? new PlayConditions();
        _ownsData = dataPath == null;
        this.dataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "runnel-bot-" + Guid.NewGuid().ToString("N"));
        scene = new Scene(new SceneOptions
        {
            dataPath = this.dataPath,
            assetsPath = assetsPath,
            seed = c.seed,
            screenWidth = c.screenWidth,
            screenHeight = c.screenHeight,
            minViewportAspect = ScreenInfo.PortraitMinAspect,
            maxViewportAspect = ScreenInfo.PortraitMaxAspect,
        });
        // Every replay meets the lessons (or none) alike, whatever an earlier replay on this folder left behind.
        scene.preferences.SetInt("Tutorial", c.tutorial ? 0 : 1);
        parts = GameScene.Compose(scene);
        if (levelFile != null) parts.levelObjectControl.textLevelData = [new LevelAsset("level", levelFile)];
        host = new HeadlessHost(scene, FrameTime);
        pilot = new AutoPilot(scene, parts, FrameTime);
        host.Step(); // the boot runs in the first frame
        host.RunUntil(() => pilot.onMainMenu, 600);
    }

    public int levelCount => parts.levelObjectControl.textLevelData.Length;

    /// <summary>Sets the attempt up for a level (0 is the first) without saving, as a returning player would find it.</summary>
    public void SetUpLevel(int level)
    {
        _level = level;
        parts.dataControl.getMainData().currentLevel = level;
        parts.sceneControl.InitializeSceneControl();
        host.RunUntil(() => pilot.onMainMenu, 600);
    }

    /// <summary>A run that has not gained this much ground in <see cref="StallFrames"/> frames is stuck (at a wall).</summary>
    public const float StallDistance = 0.5f;
    public const int StallFrames = 60;
    /// <summary>The most frames the main menu may take to start the run.</summary>
    const int StartFrames = 120;

    /// <summary>
    /// Plays the attempt set up by <see cref="SetUpLevel"/> from its start, the pilot pressing play and then the tap
    /// key on the given run frames (and any lesson panel the fixed time after it opens), until it is won or lost (a
    /// run stuck at a wall counts as lost) or the frame limit. Each attempt must start from a freshly booted session:
    /// the physics carry state across a reset, so only a fresh scene replays exactly.
    /// </summary>
    public SimResult Play(IReadOnlyList<int> taps, int frameLimit)
    {
        pilot.Plan(taps);
        for (int i = 0; i < StartFrames && !pilot.running; i++)
        {
            pilot.BeforeFrame();
            if (!pilot.running) host.Step();
        }
        if (!pilot.running) throw new InvalidOperationException($"the run of level {_level + 1} did not start");
        float bestX = parts.player.transform.position.X;
        int bestFrame = 0;
        for (int f = 1; ; f++)
        {
            if (f > frameLimit) return new SimResult(RunOutcome.Running, frameLimit);
            host.Step(); // run frame f - 1, its input reported by the pilot
            if (pilot.won) return new SimResult(RunOutcome.Won, f);
            if (pilot.lost) return new SimResult(RunOutcome.Lost, f);
            float x = parts.player.transform.position.X;
            // A lesson holds the game still; that is not being stuck.
            if (x > bestX + StallDistance || scene.time.timeScale == 0f) { bestX = Math.Max(bestX, x); bestFrame = f; }
            else if (f - bestFrame > StallFrames) return new SimResult(RunOutcome.Lost, f);
            pilot.BeforeFrame();
        }
    }

    public void Dispose()
    {
        if (!_ownsData) return;
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>What the planned game is like besides its level: the lessons, the seed and the screen it plays on.</summary>
public sealed record PlayConditions(bool tutorial = false, int seed = 1, int screenWidth = 540, int screenHeight = 960);

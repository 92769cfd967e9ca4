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
    // An attempt has been played since the last set-up.
    bool _played;

    public Scene scene { get; }
    public HeadlessHost host { get; }
    public GameSceneParts parts { get; }
    public AutoPilot pilot { get; }
    public string dataPath { get; }

    /// <param name="assetsPath">The game's assets folder.</param>
    /// <param name="levelFile">A level file to play instead of the shipped level list (played as level 1).</param>
    /// <param name="dataPath">A data folder to play on (its saves are used and written); none: a temporary one.</param>
    /// <param name="conditions">The tutorial, seed and screen of the game the taps are meant for.</param>
    /// <param name="assets">Assets already read, shared with the other games of the process; none: this game reads its files.</param>
    /// <param name="drawLists">Whether the frames list their quads; a game nobody looks at goes without.</param>
    public PlaySession(string assetsPath, byte[]? levelFile = null, string? dataPath = null, PlayConditions? conditions = null,
        GameAssets? assets = null, bool drawLists = true)
    {
        var c = conditions ?? new PlayConditions();
        _conditions = c;
        _ownsData = dataPath == null;
        this.dataPath = dataPath ?? BotScratch.NewPath();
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
        SetConditions();
        float frameTime = FrameTimeAt(c.gameSpeed);
        scene.rendering.buildDrawLists = drawLists;
        parts = GameScene.Compose(scene, assets: assets);
        if (levelFile != null) parts.levelObjectControl.textLevelData = [new LevelAsset("level", levelFile)];
        host = new HeadlessHost(scene, frameTime);
        pilot = new AutoPilot(scene, parts, frameTime);
        host.Step(); // the boot runs in the first frame
        host.RunUntil(() => pilot.onMainMenu, 600);
        _bootedAt = scene.time.Read();
    }

    readonly PlayConditions _conditions;
    // The clock when the booted game's menu first came up: every attempt is set up from this moment.
    readonly GameTime.Reading _bootedAt;

    void SetConditions()
    {
        // Every replay meets the lessons (or none) alike, whatever an earlier replay (a last lesson marks them done)
        // left behind.
        scene.preferences.SetInt(PreferenceKeys.Tutorial, _conditions.tutorial ? 0 : 1);
        // The Assist speed: a slower game gets longer real frames, so that each frame is still one step of game time.
        scene.preferences.SetInt(PreferenceKeys.GameSpeed, _conditions.gameSpeed);
    }

    public int levelCount => parts.levelObjectControl.textLevelData.Length;

    /// <summary>The real frame time whose game time at this speed (percent) is exactly <see cref="FrameTime"/>.</summary>
    public static float FrameTimeAt(int gameSpeed)
    {
        float speed = gameSpeed / 100f;
        float t = FrameTime / speed;
        // The clock multiplies in single precision: find the frame time whose product is the step itself.
        while (t * speed < FrameTime) t = MathF.BitIncrement(t);
        while (MathF.BitDecrement(t) * speed >= FrameTime) t = MathF.BitDecrement(t);
        return t;
    }

    /// <summary>
    /// Sets the attempt up for a level (0 is the first) without saving, as a returning player would find it: from
    /// the menu of a game just booted, or from wherever the last attempt on this game stopped (dead, won, stuck or
    /// still running), which plays exactly as on a game booted for it. What an attempt leaves behind is ended: the
    /// routines still waiting (the death's slow motion and its wait for the menu, the win's tally), the key the pilot
    /// held, a runner still alive, the time scale, the effects; the clock is set back to the moment the booted game's menu came up, so
    /// the steps fall as they did then; and the game sets the attempt up as it does after every death, its physics
    /// world built again from the set-up alone.
    /// </summary>
    public void SetUpLevel(int level)
    {
        _level = level;
        _played = false;
        pilot.Reset();
        scene.routines.StopEvery();
        // A run left alive (stuck, or stopped at its limit) is over, as when a player leaves it for the menu: the
        // runner set up again stands still until the next run starts.
        parts.player.isAlive = false;
        scene.time.SetBack(_bootedAt);
        SetConditions();
        parts.dataControl.getMainData().currentLevel = level;
        parts.sceneControl.ResetGame();
        if (!host.RunUntil(() => pilot.onMainMenu, 600)) throw new InvalidOperationException($"the menu of level {level + 1} never came up");
    }

    /// <summary>A run that has not gained this much ground in <see cref="StallFrames"/> frames is stuck (at a wall).</summary>
    public const float StallDistance = 0.5f;
    public const int StallFrames = 60;
    /// <summary>The most frames the main menu may take to start the run.</summary>
    const int StartFrames = 120;

    /// <summary>
    /// Plays the attempt set up by <see cref="SetUpLevel"/> from its start, the pilot pressing play and then the tap
    /// key on the given run frames (and any lesson panel the fixed time after it opens), until it is won or lost (a
    /// run stuck at a wall counts as lost) or the frame limit. Another attempt on the same game is set up again first.
    /// </summary>
    public SimResult Play(IReadOnlyList<int> taps, int frameLimit)
    {
        if (_played) SetUpLevel(_level);
        _played = true;
        pilot.Plan(taps);
        for (int i = 0; i < StartFrames && !pilot.running; i++)
        {
            pilot.BeforeFrame();
            if (!pilot.running) host.Step();
        }
        if (!pilot.running) throw new InvalidOperationException($"the run of level {_level + 1} did not start");
        _bestX = parts.player.transform.position.X;
        _bestFrame = 0;
        _runFrame = 1;
        return Continue(frameLimit);
    }

    // Where the run played by Play stands: the next run frame to step, and the furthest the runner got, and when.
    int _runFrame;
    float _bestX;
    int _bestFrame;

    /// <summary>
    /// Plays on a run that <see cref="Play"/> (or an earlier call of this) stopped at its frame limit, up to a later
    /// limit: the same as playing it again from the start with that limit, without the frames already played.
    /// </summary>
    public SimResult Continue(int frameLimit)
    {
        for (int f = _runFrame; ; f++)
        {
            _runFrame = f;
            if (f > frameLimit) return new SimResult(RunOutcome.Running, frameLimit);
            host.Step(); // run frame f - 1, its input reported by the pilot
            if (pilot.won) return new SimResult(RunOutcome.Won, f);
            if (pilot.lost) return new SimResult(RunOutcome.Lost, f);
            float x = parts.player.transform.position.X;
            // A lesson holds the game still; that is not being stuck.
            if (x > _bestX + StallDistance || scene.time.timeScale == 0f) { _bestX = Math.Max(_bestX, x); _bestFrame = f; }
            else if (f - _bestFrame > StallFrames) return new SimResult(RunOutcome.Lost, f);
            pilot.BeforeFrame();
        }
    }

    public void Dispose()
    {
        if (!_ownsData) return;
        BotScratch.Remove(dataPath);
    }
}

/// <summary>What the planned game is like besides its level: the lessons, the seed and the screen it plays on.</summary>
/// <param name="gameSpeed">The Assist game speed in percent the game runs at.</param>
public sealed record PlayConditions(bool tutorial = false, int seed = 1, int screenWidth = 540, int screenHeight = 960, int gameSpeed = 100);

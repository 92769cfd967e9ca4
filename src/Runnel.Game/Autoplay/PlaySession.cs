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
    int _runStart;
    int _level;

    public Scene scene { get; }
    public HeadlessHost host { get; }
    public GameSceneParts parts { get; }
    public string dataPath { get; }

    /// <param name="assetsPath">The game's assets folder.</param>
    /// <param name="levelFile">A level file to play instead of the shipped level list (played as level 1).</param>
    /// <param name="dataPath">A data folder to play on (its saves are used and written); none: a temporary one.</param>
    /// <param name="tutorialDone">Marks the tutorial as done, so the run is the plain level.</param>
    public PlaySession(string assetsPath, byte[]? levelFile = null, string? dataPath = null, bool tutorialDone = true, int seed = 1)
    {
        _ownsData = dataPath == null;
        this.dataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "runnel-bot-" + Guid.NewGuid().ToString("N"));
        scene = new Scene(new SceneOptions
        {
            dataPath = this.dataPath,
            assetsPath = assetsPath,
            seed = seed,
            minViewportAspect = ScreenInfo.PortraitMinAspect,
            maxViewportAspect = ScreenInfo.PortraitMaxAspect,
        });
        if (tutorialDone && !scene.preferences.HasKey("Tutorial")) scene.preferences.SetInt("Tutorial", 1);
        parts = GameScene.Compose(scene);
        if (levelFile != null) parts.levelObjectControl.textLevelData = [new LevelAsset("level", levelFile)];
        host = new HeadlessHost(scene, FrameTime);
        host.Step(); // the boot runs in the first frame
        host.RunUntil(OnMainMenu, 600);
    }

    public int levelCount => parts.levelObjectControl.textLevelData.Length;

    /// <summary>The main menu is up and the fade has cleared: a player can press play.</summary>
    public bool OnMainMenu() =>
        parts.ui.panelMainMenu.activeInHierarchy && !parts.ui.panelFade.activeInHierarchy;

    /// <summary>Sets the attempt up for a level (0 is the first) without saving, as a returning player would find it.</summary>
    public void SetUpLevel(int level)
    {
        _level = level;
        parts.dataControl.getMainData().currentLevel = level;
        parts.sceneControl.InitializeSceneControl();
        host.RunUntil(OnMainMenu, 600);
    }

    /// <summary>Presses play through the interface and runs the frame it takes effect.</summary>
    public void PressPlay()
    {
        var button = parts.ui.panelMainMenu.transform.Find("Play")?.gameObject.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException("the main menu has no Play button");
        var centre = scene.ui.CanvasToScreen(button.worldRect.center);
        host.Tap(host.frame, centre);
        host.RunUntil(() => parts.player.isAlive, 10);
        _runStart = host.frame;
    }

    /// <summary>Frames since the run started.</summary>
    public int runFrame => host.frame - _runStart;

    public bool won => parts.dataControl.getMainData().currentLevel != _level;
    public bool lost => parts.deadPlayer.gameObject.activeSelf;

    /// <summary>A run that has not gained this much ground in <see cref="StallFrames"/> frames is stuck (at a wall).</summary>
    public const float StallDistance = 0.5f;
    public const int StallFrames = 60;

    /// <summary>
    /// Plays the attempt set up by <see cref="SetUpLevel"/> from its start, pressing play and then the tap key on
    /// the given run frames, until it is won or lost (a run stuck at a wall counts as lost) or the frame limit.
    /// Each attempt must start from a freshly booted session: the physics carry state across a reset, so only a
    /// fresh scene replays exactly.
    /// </summary>
    public SimResult Play(IReadOnlyList<int> taps, int frameLimit)
    {
        PressPlay();
        int next = 0;
        float bestX = parts.player.transform.position.X;
        int bestFrame = 0;
        while (runFrame < frameLimit)
        {
            while (next < taps.Count && taps[next] < runFrame) next++;
            if (next < taps.Count && taps[next] == runFrame) host.Press(host.frame, Key.A);
            host.Step();
            if (won) return new SimResult(RunOutcome.Won, runFrame);
            if (lost) return new SimResult(RunOutcome.Lost, runFrame);
            float x = parts.player.transform.position.X;
            if (x > bestX + StallDistance) { bestX = x; bestFrame = runFrame; }
            else if (runFrame - bestFrame > StallFrames) return new SimResult(RunOutcome.Lost, runFrame);
        }
        return new SimResult(RunOutcome.Running, runFrame);
    }

    public void Dispose()
    {
        if (!_ownsData) return;
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

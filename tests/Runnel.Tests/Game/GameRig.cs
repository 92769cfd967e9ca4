using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Composition;

namespace Runnel.Tests.Game;

/// <summary>
/// The whole game scene as the desktop composes it, headless, on a temporary data folder of its own (or a given
/// one), with the real physics, level files, art and sounds. Tests of the game's behaviours run on it.
/// Tests that use it join the "DataControl" collection: the game's controllers publish themselves in static fields.
/// </summary>
public sealed class GameRig : IDisposable
{
    readonly bool _ownsData;

    public GameRig(int width = 540, int height = 960, string? dataPath = null, bool tutorialDone = false,
        int seed = 1, float frameTime = 1f / 60f, Func<Scene, IAdService>? ads = null, bool boot = true,
        RuntimePlatform platform = RuntimePlatform.Headless, bool withQuit = false)
    {
        _ownsData = dataPath == null;
        this.dataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "runnel-game-" + Guid.NewGuid().ToString("N"));
        scene = new Scene(new SceneOptions
        {
            dataPath = this.dataPath,
            assetsPath = RepoPaths.Assets,
            seed = seed,
            screenWidth = width,
            screenHeight = height,
            minViewportAspect = ScreenInfo.PortraitMinAspect,
            maxViewportAspect = ScreenInfo.PortraitMaxAspect,
            recordLog = true,
            clock = () => new DateTime(2026, 12, 23, 10, 15, 0),
            ads = ads,
            platform = platform,
        });
        if (tutorialDone) scene.preferences.SetInt(PreferenceKeys.Tutorial, 1);
        parts = GameScene.Compose(scene, withQuit);
        host = new HeadlessHost(scene, frameTime);
        if (boot) Boot();
    }

    public Scene scene { get; }
    public HeadlessHost host { get; }
    public GameSceneParts parts { get; }
    public string dataPath { get; }

    public UIGame ui => parts.ui;
    public PlayerControl player => parts.player;
    public MainData mainData => parts.dataControl.getMainData();

    /// <summary>Runs the first frame (the boot) and on until the main menu can be used.</summary>
    public void Boot()
    {
        host.Step();
        Assert.True(host.RunUntil(OnMainMenu, 600), "the main menu never came up");
    }

    /// <summary>The main menu is up and the fade has cleared.</summary>
    public bool OnMainMenu() => ui.panelMainMenu.activeInHierarchy && !ui.panelFade.activeInHierarchy;

    /// <summary>The screen position of the middle of an interface element, found by its path below the canvas.</summary>
    public Vector2 ScreenPositionOf(string path)
    {
        var element = parts.canvas.transform.Find(path)?.gameObject.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"no interface element '{path}'");
        return scene.ui.CanvasToScreen(element.worldRect.center);
    }

    /// <summary>Taps an interface element as a player would (down this frame, up the next) and runs those frames.</summary>
    public void Press(string path)
    {
        host.Tap(host.frame, ScreenPositionOf(path));
        host.RunFrames(2);
    }

    /// <summary>The game's tap key on this frame (the desktop's Space, Enter and pad A arrive as it).</summary>
    public void TapKey() => host.Press(host.frame, Key.A);

    /// <summary>Presses play on the main menu and runs until the character runs.</summary>
    public void StartRun()
    {
        Press("MainMenu/Play");
        Assert.True(host.RunUntil(() => player.isAlive, 10), "the run did not start");
    }

    public void Dispose()
    {
        if (!_ownsData) return;
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

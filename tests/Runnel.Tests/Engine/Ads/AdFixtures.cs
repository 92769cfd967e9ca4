using Runnel.Engine;

namespace Runnel.Tests.Engine.Ads;

/// <summary>A headless scene (540 x 960 window, 60 frames a second) with the given ad service, in a temporary folder.</summary>
internal sealed class AdScene : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runnel-ads-" + Guid.NewGuid().ToString("N"));

    public AdScene(Func<Scene, IAdService>? ads)
    {
        scene = new Scene(new SceneOptions
        {
            dataPath = _dir,
            assetsPath = RepoPaths.Assets,
            seed = 1,
            recordLog = true,
            ads = ads,
        });
        host = new HeadlessHost(scene);
    }

    public Scene scene { get; }
    public HeadlessHost host { get; }

    public T Service<T>() where T : IAdService => (T)scene.ads;

    /// <summary>Runs frames until the condition holds; fails the test after the budget.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600, string what = "the condition")
    {
        Assert.True(host.RunUntil(condition, maxFrames), $"{what} did not happen within {maxFrames} frames");
    }

    /// <summary>The screen position of an interface element's centre.</summary>
    public Vector2 ScreenCentre(Component element) =>
        scene.ui.CanvasToScreen(element.gameObject.GetComponent<RectTransform>()!.worldRect.center);

    /// <summary>Taps a screen position in the next frame and runs that frame and the lift.</summary>
    public void TapNow(Vector2 screen)
    {
        host.Tap(host.frame, screen);
        host.RunFrames(2);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The two services that make ads; the scripted one answers at once, the house one on its own clock.</summary>
public enum AdKind { House, Scripted }

internal static class AdKinds
{
    /// <summary>A promotion of a made-up game, with sprites the shipped atlas has.</summary>
    public static HouseAdLook Look => new() { title = "Meadow Hop", icon = "icon", panel = "ui_panel", button = "ui_button", closeButton = "ui_button_orange" };

    public static Func<Scene, IAdService> Factory(AdKind kind) => kind switch
    {
        AdKind.House => s => new HouseAdService(s, Look) { loadSeconds = 0.25f, rewardSeconds = 1f },
        _ => s => new ScriptedAdService(s),
    };
}

/// <summary>
/// Records what ads report and in which phase: every entry notes the frame and whether it ran inside the scene's
/// frame on the game's context (which only the frame loop installs).
/// </summary>
internal sealed class AdLog
{
    readonly Scene _scene;
    public readonly List<string> entries = new();
    public readonly List<(string what, int frame, bool onGameContext)> details = new();

    public AdLog(Scene scene) => _scene = scene;

    public void Add(string what)
    {
        entries.Add(what);
        details.Add((what, _scene.time.frameCount, SynchronizationContext.Current == _scene.mainThread));
    }

    public void Watch(IRewardedAd ad)
    {
        ad.OnUserRewarded += (sender, _) => Add(ReferenceEquals(sender, ad) ? "rewarded" : "rewarded by another");
        ad.OnClosed += (sender, _) => Add(ReferenceEquals(sender, ad) ? "closed" : "closed by another");
        ad.OnFailedLoad += (sender, _) => Add(ReferenceEquals(sender, ad) ? "failed load" : "failed load by another");
    }
}

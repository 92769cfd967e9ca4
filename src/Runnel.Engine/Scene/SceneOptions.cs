namespace Runnel.Engine;

/// <summary>What a host tells a new scene about its surroundings.</summary>
public sealed class SceneOptions
{
    /// <summary>The folder for saves and preferences; created when missing.</summary>
    public required string dataPath { get; init; }
    public string assetsPath { get; init; } = Storage.DefaultAssetsPath;
    /// <summary>The random seed; a fixed default, so that two runs given the same input repeat each other.</summary>
    public int seed { get; init; }
    public int screenWidth { get; init; } = 540;
    public int screenHeight { get; init; } = 960;
    /// <summary>
    /// The viewport's narrowest and widest aspect (see <see cref="ScreenInfo"/>); by default the whole window. A
    /// portrait game sets <see cref="ScreenInfo.PortraitMinAspect"/> and <see cref="ScreenInfo.PortraitMaxAspect"/>.
    /// </summary>
    public float minViewportAspect { get; init; }
    public float maxViewportAspect { get; init; } = float.PositiveInfinity;
    public RuntimePlatform platform { get; init; } = RuntimePlatform.Headless;
    /// <summary>Where log lines go besides the recorder (the desktop prints and files them).</summary>
    public Action<string>? logSink { get; init; }
    /// <summary>Keep every log line for assertions.</summary>
    public bool recordLog { get; init; }
    /// <summary>
    /// Let exceptions from game code pass out of the frame instead of logging them and going on; for tests that
    /// want a fault to fail loudly.
    /// </summary>
    public bool rethrowExceptions { get; init; }
    /// <summary>The clock used to date set-aside damaged files; tests fix it.</summary>
    public Func<DateTime>? clock { get; init; }
    /// <summary>Makes the scene's rewarded-ad service (the desktop's house ad, a test's scripted one); none: no service.</summary>
    public Func<Scene, IAdService>? ads { get; init; }
}

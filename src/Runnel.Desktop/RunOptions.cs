namespace Runnel.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record RunOptions
{
    public string? dataDir { get; init; }
    public int width { get; init; } = 540;
    public int height { get; init; } = 960;
    public bool fullscreen { get; init; }
    public bool headless { get; init; }
    /// <summary>Frames to run before exiting; null runs until the window closes (headless: a default count).</summary>
    public int? frames { get; init; }
    public string? screenshot { get; init; }
    public int? seed { get; init; }
    public string scene { get; init; } = SceneCatalog.Game;
    public bool stats { get; init; }

    public const int DefaultHeadlessFrames = 600;
}

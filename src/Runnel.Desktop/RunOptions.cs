namespace Runnel.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record RunOptions
{
    public string? dataDir { get; init; }
    /// <summary>Window size and fullscreen from the command line; null where it said nothing (the window is then as last left).</summary>
    public int? width { get; init; }
    public int? height { get; init; }
    public bool? fullscreen { get; init; }
    public bool headless { get; init; }
    /// <summary>Frames to run before exiting; null runs until the window closes (headless: a default count).</summary>
    public int? frames { get; init; }
    public string? screenshot { get; init; }
    public int? seed { get; init; }
    public string scene { get; init; } = SceneCatalog.Game;
    public bool stats { get; init; }
    /// <summary>The game plays itself: the bot plans each level's taps and plays them through the interface.</summary>
    public bool autoplay { get; init; }
    /// <summary>With autoplay headless: the one level to play (numbered from 1, as the menu shows them).</summary>
    public int? level { get; init; }
    /// <summary>With autoplay headless: a level file to play instead of a shipped level.</summary>
    public string? levelFile { get; init; }
    /// <summary>With autoplay headless: the attempts to play, planned before the first frame, every third one lost on purpose.</summary>
    public int? attempts { get; init; }
    /// <summary>With autoplay: the file the bot keeps its plans in, across runs.</summary>
    public string? plans { get; init; }

    public const int DefaultHeadlessFrames = 600;
    /// <summary>Headless autoplay plays on for this many frames (five minutes of game) unless --frames says otherwise.</summary>
    public const int DefaultAutoplayFrames = 15000;
    /// <summary>Headless autoplay with --stats plays this many attempts unless --attempts says otherwise.</summary>
    public const int DefaultStatsAttempts = 200;
    public const int DefaultWidth = 540, DefaultHeight = 960;
}

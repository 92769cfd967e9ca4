using Runnel.Game.Level;

namespace Runnel.Game.Composition;

public static partial class GameTuning
{
    /// <summary>x at which a level's first element begins; the shipped first level is drawn for 0.</summary>
    public const int levelStartAt = 0;

    /// <summary>Depth added below every ground block, so no block shows its bottom edge.</summary>
    public const float platformExtras = 20f;

    /// <summary>Surface table of the level streaming: height h at h, its top at h + 0.5 and its corn at h + 1.</summary>
    public static readonly float[] yPositions = LevelHeights.yPositions;

    // Ring sizes: more than the most objects of each kind that are ever in view or in the two scene widths ahead at
    // once, over every shipped level at every scene width (9, 10, 11), with random enemies on every block that may
    // carry one, plus the tutorial enemy. A test measures those counts from the level files (26 blocks, 10 spike
    // rows, 9 enemies, 3 springs, 20 corn) and keeps these, about a quarter more, above them.
    public const int platformRingSize = 32;
    public const int spikeRingSize = 13;
    public const int enemyRingSize = 12;
    public const int springRingSize = 5;
    public const int coinRingSize = 25;

    // Effect pools: an effect is left shown until its copy comes round again, so each pool holds more than can play
    // at once. Landings come at most about twice a second and their dust lasts under a second; corn is taken up to
    // about four a second at the run's 5 units per second; enemies are stomped a few seconds apart.
    public const int effectDirtPoolSize = 4;
    public const int effectPuffPoolSize = 4;
    public const int effectSplashPoolSize = 2;
    public const int effectHitPoolSize = 2;
    public const int effectCoinPoolSize = 6;
    public const int effectEnemyDiePoolSize = 4;
    public const int effectEnemyDieBPoolSize = 1;
    public const int effectCratePoolSize = 1;
    public const int effectConfettiPoolSize = 1;
}

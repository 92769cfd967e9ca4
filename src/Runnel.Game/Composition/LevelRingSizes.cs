namespace Runnel.Game.Composition;

/// <summary>
/// How many objects each ring of level pieces holds. The game's (<see cref="Game"/>) hold more than any shipped level
/// shows at once; a scene composed with smaller rings shows their reuse sooner, one with far larger rings lets the
/// level's real need be measured.
/// </summary>
public sealed record LevelRingSizes(int platforms, int spikes, int enemies, int springs, int coins)
{
    public static readonly LevelRingSizes Game = new(GameTuning.platformRingSize, GameTuning.spikeRingSize,
        GameTuning.enemyRingSize, GameTuning.springRingSize, GameTuning.coinRingSize);
}

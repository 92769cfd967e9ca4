namespace Runnel.Game.Composition;

/// <summary>The tags the composition gives the scene's objects, by which the runner tells what it touched.</summary>
public static class Tags
{
    public const string Player = "Player";
    /// <summary>A ground block: the runner lands on its top and dies against its side.</summary>
    public const string Ground = "Ground";
    /// <summary>A spike row: touching it ends the attempt.</summary>
    public const string Death = "Death";
    public const string Enemy = "Enemy";
    public const string Spring = "Spring";
    public const string Coin = "Coin";
    /// <summary>The goal's trigger.</summary>
    public const string Finish = "Finish";
    public const string Water = "Water";
}

/// <summary>The effect pools' tags: the composition fills a pool under each, the behaviours spawn from it by name.</summary>
public static class Effects
{
    public const string Dirt = "EffectDirt";
    public const string Puff = "EffectPuff";
    public const string Splash = "EffectSplash";
    public const string Hit = "EffectHit";
    public const string Coin = "EffectCoin";
    public const string EnemyDie = "EffectEnemyDie";
    public const string EnemyDieB = "EffectEnemyDieB";
    public const string Crate = "EffectCrate";
    public const string Confetti = "EffectConfetti";
}

namespace Runnel.Game.Composition;

/// <summary>
/// The game's sounds by name: each is a WAV of that name under assets/sounds, loaded by the composition, and played
/// by <see cref="SoundManager.PlayOneShot"/> under the same name. A new sound is a name here, a clip field on the
/// sound manager with its line in PlayOneShot, and its line in the composition's BuildSound.
/// </summary>
public static class SoundNames
{
    public const string CoinCollect = "CoinCollect";
    public const string Jump = "Jump";
    public const string Land = "Land";
    public const string WinSound = "WinSound";
    public const string Spring = "Spring";
    public const string Splash = "Splash";
    public const string Squish = "Squish";
    public const string EnemyHit = "EnemyHit";
    public const string WallHit = "WallHit";
    public const string UIClick = "UIClick";
}

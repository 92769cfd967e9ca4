using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// Plays the game's short sounds by name, each once over whatever is already playing, unless the player has
/// switched sound off. It also carries the master volume of the options panel.
/// </summary>
public class SoundManager : Behaviour
{
    // One game per thread: the bot plays many games at once, each on a thread of its own.
    [ThreadStatic] static SoundManager? _instance;
    public static SoundManager instance { get => _instance!; set => _instance = value; }

    public AudioSource audSource = null!;
    public AudioClip coinCollect = null!;
    public AudioClip jump = null!;
    public AudioClip land = null!;
    public AudioClip winSound = null!;
    public AudioClip spring = null!;
    public AudioClip splash = null!;
    public AudioClip squish = null!;
    public AudioClip enemyHit = null!;
    public AudioClip wallHit = null!;
    public AudioClip UIClick = null!;

    public bool soundOff;

    public const int MaxVolume = 100;

    protected override void Awake()
    {
        instance = this;
    }

    public void PlayOneShot(string _type)
    {
        if (soundOff) return;
        // Compared in a fixed order, exactly and with letter case; an unknown name plays nothing.
        AudioClip? clip = _type switch
        {
            Composition.SoundNames.CoinCollect => coinCollect,
            Composition.SoundNames.UIClick => UIClick,
            Composition.SoundNames.EnemyHit => enemyHit,
            Composition.SoundNames.Jump => jump,
            Composition.SoundNames.Land => land,
            Composition.SoundNames.WinSound => winSound,
            Composition.SoundNames.Spring => spring,
            Composition.SoundNames.Splash => splash,
            Composition.SoundNames.Squish => squish,
            Composition.SoundNames.WallHit => wallHit,
            _ => null,
        };
        // A sound the scene left without a clip is simply not heard.
        if (clip != null) audSource.PlayOneShot(clip);
    }

    public void TurnOnSound() => soundOff = false;

    public void TurnOffSound() => soundOff = true;

    /// <summary>The master volume in percent as stored, clamped to 0 … 100.</summary>
    public int GetVolume() => Math.Clamp(PlayerPrefs.GetInt(PreferenceKeys.Volume, MaxVolume), 0, MaxVolume);

    /// <summary>Stores the master volume (clamped to 0 … 100 percent) and applies it to everything the game plays.</summary>
    public void SetVolume(int percent)
    {
        percent = Math.Clamp(percent, 0, MaxVolume);
        PlayerPrefs.SetInt(PreferenceKeys.Volume, percent);
        ApplyVolume();
    }

    /// <summary>Applies the stored master volume; at boot, before the first sound.</summary>
    public void ApplyVolume() => scene.audio.masterVolume = GetVolume() / (float)MaxVolume;
}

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

    /// <summary>The preference that keeps the master volume, in percent (0 to 100); absent means full volume.</summary>
    public const string VolumeKey = "Volume";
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
            "CoinCollect" => coinCollect,
            "UIClick" => UIClick,
            "EnemyHit" => enemyHit,
            "Jump" => jump,
            "Land" => land,
            "WinSound" => winSound,
            "Spring" => spring,
            "Splash" => splash,
            "Squish" => squish,
            "WallHit" => wallHit,
            _ => null,
        };
        // A sound the scene left without a clip is simply not heard.
        if (clip != null) audSource.PlayOneShot(clip);
    }

    public void TurnOnSound() => soundOff = false;

    public void TurnOffSound() => soundOff = true;

    /// <summary>The master volume in percent as stored, clamped to 0 … 100.</summary>
    public int GetVolume() => Math.Clamp(PlayerPrefs.GetInt(VolumeKey, MaxVolume), 0, MaxVolume);

    /// <summary>Stores the master volume (clamped to 0 … 100 percent) and applies it to everything the game plays.</summary>
    public void SetVolume(int percent)
    {
        percent = Math.Clamp(percent, 0, MaxVolume);
        PlayerPrefs.SetInt(VolumeKey, percent);
        ApplyVolume();
    }

    /// <summary>Applies the stored master volume; at boot, before the first sound.</summary>
    public void ApplyVolume() => scene.audio.masterVolume = GetVolume() / (float)MaxVolume;
}

namespace Runnel.Engine;

/// <summary>Plays clips as one-shots that overlap each other and whatever else is playing.</summary>
public sealed class AudioSource : Component
{
    /// <summary>0 to 1, multiplied with each one-shot's own scale.</summary>
    public float volume = 1f;
    /// <summary>A muted source plays nothing, and nothing is recorded for it.</summary>
    public bool mute;


    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (mute) return;
        float v = Math.Clamp(volume * volumeScale, 0f, 1f);
        if (float.IsNaN(v)) v = 0f;
        scene.audio.PlayOneShot(clip, v);
    }
}

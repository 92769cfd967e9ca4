using Runnel.Engine;
using Runnel.Game.Composition;

namespace Runnel.Game;

/// <summary>
/// The options' Assist section: the game speed (100% to 70%), kept in the preferences. The whole game runs slower
/// in game time; corn, unlocks and progress count as at full speed. The heads-up display marks a slower game.
/// </summary>
public partial class UIGame
{
    public const string AssistText = "Assist";
    public const string GameSpeedPrefix = "Game speed ";

    /// <summary>The Assist section's button, which says the speed and steps to the next.</summary>
    public Text txtGameSpeed = null!;
    /// <summary>The heads-up display's small mark of a game running under full speed.</summary>
    public GameObject speedMark = null!;
    public Text txtSpeedMark = null!;

    /// <summary>The stored speed; one that is not among the offered speeds counts as full speed.</summary>
    public int StoredGameSpeed()
    {
        int p = PlayerPrefs.GetInt(PreferenceKeys.GameSpeed, 100);
        return Array.IndexOf(GameTuning.gameSpeedPercents, p) >= 0 ? p : 100;
    }

    /// <summary>Sets the clock to the stored speed; at start-up and after every change.</summary>
    public void ApplyStoredGameSpeed()
    {
        int p = StoredGameSpeed();
        Time.speed = p / 100f;
        if (txtGameSpeed != null) SetPercentText(txtGameSpeed, GameSpeedPrefix, p);
        if (txtSpeedMark != null) SetPercentText(txtSpeedMark, "", p);
    }

    /// <summary>The Assist button: the next slower speed, from the slowest back to full speed.</summary>
    public void StepGameSpeed()
    {
        var speeds = GameTuning.gameSpeedPercents;
        int i = Array.IndexOf(speeds, StoredGameSpeed());
        PlayerPrefs.SetInt(PreferenceKeys.GameSpeed, speeds[(i + 1) % speeds.Length]);
        ApplyStoredGameSpeed();
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    /// <summary>The mark follows the clock itself (the bot always plays at full speed, whatever is stored).</summary>
    void ShowSpeedMark()
    {
        bool slow = Time.speed < 1f;
        if (speedMark != null && speedMark.activeSelf != slow) speedMark.SetActive(slow);
    }

    /// <summary>"prefix" + a whole percent + "%", written without making a string.</summary>
    static void SetPercentText(Text text, string prefix, int percent)
    {
        Span<char> chars = stackalloc char[64];
        prefix.AsSpan().CopyTo(chars);
        int n = prefix.Length;
        percent.TryFormat(chars[n..], out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        n += written;
        chars[n++] = '%';
        text.SetText(chars[..n]);
    }
}

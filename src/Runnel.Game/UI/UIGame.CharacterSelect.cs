using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// The character select's and the message's widgets and words (the screens are <see cref="CharacterSelectScreen"/>
/// and <see cref="MessageScreen"/>), the boot's set-up of the interface, and the advertisement's answers.
/// </summary>
public partial class UIGame
{
    public const string UnlockCharacterKind = "UnlockCharacter";
    public const string UnlockForText = "Unlock for: ";
    public const string NotEnoughCornText = "Not enough corn for this character";
    public const string UnlockFailedText = "Unlock failed";
    public const string CharacterUnlockedText = "Character unlocked!";
    public const string WatchAdText = "watch ad";

    /// <summary>At boot: the stored sound setting, the portraits on the buttons, then the buttons' state.</summary>
    public void LoadUIElements()
    {
        options.ApplyStoredSoundSetting();
        characterSelect.LoadPortraits();
        ShowStartupNotice();
    }

    /// <summary>The slot behind a locked character's portrait, the lock on it, and the advertisement price's colour.</summary>
    public Sprite? slotSprite, slotLockedSprite;
    public Color costColor, adCostColor;

    public void ButtonUnlockRandomChar()
    {
        DataControl.instance.UnlockCharacterRandom();
    }

    /// <summary>The message panel's close, the character's portrait on it, and where its text stands with and without one.</summary>
    public RectTransform messageClose = null!;
    public Image messagePortrait = null!;
    public float messageButtonOffset, messageTextTop, messageTextMiddle;

    /// <summary>The advertisement paid out: the noted character is unlocked and selected.</summary>
    public void FinishUnlock()
    {
        RewardedAdFinished(true);
        message.Open(CharacterUnlockedText, confirm: false, portraitOf: rewardedAdInt);
    }

    /// <summary>The advertisement was not ready, failed or was closed before its reward.</summary>
    public void UnlockFailed()
    {
        RewardedAdFinished(false);
        message.Open(UnlockFailedText, confirm: false);
    }
}

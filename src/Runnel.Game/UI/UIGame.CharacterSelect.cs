using System.Globalization;
using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// The character select screen: one button per character, selecting, buying with banked corn after a confirmation,
/// winning advertisement characters, and the message panel that answers each of these.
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
        ApplyStoredSoundSetting();
        for (int i = 0; i < btnCharacterSelect.Length; i++)
        {
            if (i >= characterSprites.Length) continue;
            var portrait = btnCharacterSelect[i].GetComponent<Image>();
            if (portrait != null) portrait.sprite = characterSprites[i];
        }
        RefreshCharacterSelectButtons();
        ShowStartupNotice();
    }

    /// <summary>Redraws every button from the character records; the buttons keep no state of their own.</summary>
    public void RefreshCharacterSelectButtons()
    {
        var data = DataControl.instance;
        for (int i = 0; i < btnCharacterSelect.Length; i++)
        {
            var r = data.getCharacterData(i);
            var button = btnCharacterSelect[i];
            if (r.index < 0)
            {
                // No character for this slot.
                button.gameObject.SetActive(false);
                continue;
            }
            // Locked and unlocked characters both stay tappable: the tap decides what happens.
            if (r.unlocked)
            {
                button.interactable = true;
                SetCost(i, "");
            }
            else
            {
                button.enabled = true;
                SetCost(i, r.adUnlock ? WatchAdText : r.cost.ToString(CultureInfo.InvariantCulture));
            }
            ShowLock(i, !r.unlocked, r.adUnlock);
        }

        int selected = data.getMainData().currentCharacter;
        if (selected >= 0 && selected < btnCharacterSelect.Length && charSelectHighlight != null)
            charSelectHighlight.transform.SetParent(btnCharacterSelect[selected].transform, worldPositionStays: false);
    }

    /// <summary>The slot behind a locked character's portrait, the lock on it, and the advertisement price's colour.</summary>
    public Sprite? slotSprite, slotLockedSprite;
    public Color costColor, adCostColor;

    void ShowLock(int i, bool locked, bool adUnlock)
    {
        var portrait = btnCharacterSelect[i].transform;
        portrait.Find("Lock")?.gameObject.SetActive(locked);
        if (portrait.parent?.gameObject.GetComponent<Image>() is { } slot && slotSprite != null)
            slot.sprite = locked && slotLockedSprite != null ? slotLockedSprite : slotSprite;
        if (i < charCost.Length) charCost[i].color = adUnlock ? adCostColor : costColor;
    }

    void SetCost(int i, string text)
    {
        if (i < charCost.Length) charCost[i].text = text;
    }

    public void OpenCharacterSelect()
    {
        GameControl.instance.CheckRewardedAdState();
        RefreshCharacterSelectButtons();
        panelCharSelect.SetActive(true);
        panelMainMenu.SetActive(false);
        PlayerPrefs.SetInt(PreferenceKeys.CanBuy, 0);
        charNotice.SetActive(false);
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public void CloseCharacterSelect()
    {
        panelCharSelect.SetActive(false);
        panelMainMenu.SetActive(true);
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public void ButtonSelectChar(int _char)
    {
        var data = DataControl.instance;
        var r = data.getCharacterData(_char);
        if (r.unlocked)
        {
            data.SelectCharacter(_char);
            DressPlayer();
            RefreshCharacterSelectButtons();
            SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
        }
        else if (r.adUnlock)
        {
            rewardedAdInt = _char;
            rewardedAdString = UnlockCharacterKind;
            GameControl.instance.GetComponent<AdMediation>()?.ShowRewardedAd();
            SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
        }
        else if (data.getMainData().coins < r.cost)
        {
            MessageNotEnoughMoney();
        }
        else
        {
            rewardedAdInt = _char;
            SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
            ShowMessage(UnlockForText + r.cost.ToString(CultureInfo.InvariantCulture), confirm: true, portraitOf: _char);
        }
    }

    /// <summary>The runner wears the newly selected character at once.</summary>
    static void DressPlayer()
    {
        // A scene without a runner (the character select on its own) has nobody to dress.
        var player = SceneControl.instance?.ctrlPlayer;
        player?.SetPlayerSprites();
    }

    public void PurchaseToUnlockConfirm()
    {
        var data = DataControl.instance;
        data.PurchaseCharacter(rewardedAdInt);
        startCoinCount = data.getMainData().coins;
        txtWinTotalCoin.SetNumber(startCoinCount);
        RefreshCharacterSelectButtons();
        UpdateCoins();
        messageObj.SetActive(false);
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
        ButtonSelectChar(rewardedAdInt);
    }

    public void ButtonUnlockRandomChar()
    {
        DataControl.instance.UnlockCharacterRandom();
    }

    public void MessageNotEnoughMoney() => ShowMessage(NotEnoughCornText, confirm: false);

    /// <summary>The message panel's close, the character's portrait on it, and where its text stands with and without one.</summary>
    public RectTransform messageClose = null!;
    public Image messagePortrait = null!;
    public float messageButtonOffset, messageTextTop, messageTextMiddle;

    /// <summary>
    /// One message: with the confirm the close stands beside it, alone it stands in the middle; the portrait shows
    /// which character the message is about.
    /// </summary>
    void ShowMessage(string text, bool confirm, int portraitOf = -1)
    {
        messageTxt.text = text;
        messageConfirmObj.SetActive(confirm);
        var close = messageClose.anchoredPosition;
        messageClose.anchoredPosition = new Vector2(confirm ? messageButtonOffset : 0f, close.Y);
        bool portrait = portraitOf >= 0 && portraitOf < characterSprites.Length;
        messagePortrait.gameObject.SetActive(portrait);
        if (portrait) messagePortrait.sprite = characterSprites[portraitOf];
        var at = messageTxt.rectTransform.anchoredPosition;
        messageTxt.rectTransform.anchoredPosition = new Vector2(at.X, portrait ? messageTextTop : messageTextMiddle);
        messageObj.SetActive(true);
    }

    public void CloseMessage()
    {
        messageObj.SetActive(false);
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public void RewardedAdFinished(bool _reward)
    {
        if (!_reward || rewardedAdString != UnlockCharacterKind) return;
        DataControl.instance.UnlockCharacterReward(rewardedAdInt);
        ButtonSelectChar(rewardedAdInt);
        RefreshCharacterSelectButtons();
    }

    /// <summary>The advertisement paid out: the noted character is unlocked and selected.</summary>
    public void FinishUnlock()
    {
        RewardedAdFinished(true);
        ShowMessage(CharacterUnlockedText, confirm: false, portraitOf: rewardedAdInt);
    }

    /// <summary>The advertisement was not ready, failed or was closed before its reward.</summary>
    public void UnlockFailed()
    {
        RewardedAdFinished(false);
        ShowMessage(UnlockFailedText, confirm: false);
    }
}

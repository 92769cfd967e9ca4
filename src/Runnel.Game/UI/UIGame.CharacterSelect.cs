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
    public const string NotEnoughCornText = "Not Enough Corn to Purchase Character";
    public const string UnlockFailedText = "Unlock Failed";
    public const string CharacterUnlockedText = "Character Unlocked";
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
        }

        int selected = data.getMainData().currentCharacter;
        if (selected >= 0 && selected < btnCharacterSelect.Length && charSelectHighlight != null)
            charSelectHighlight.transform.SetParent(btnCharacterSelect[selected].transform, worldPositionStays: false);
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
        PlayerPrefs.SetInt("CanBuy", 0);
        charNotice.SetActive(false);
        SoundManager.instance.PlayOneShot("UIClick");
    }

    public void CloseCharacterSelect()
    {
        panelCharSelect.SetActive(false);
        panelMainMenu.SetActive(true);
        SoundManager.instance.PlayOneShot("UIClick");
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
            SoundManager.instance.PlayOneShot("UIClick");
        }
        else if (r.adUnlock)
        {
            rewardedAdInt = _char;
            rewardedAdString = UnlockCharacterKind;
            GameControl.instance.GetComponent<AdMediation>()?.ShowRewardedAd();
            SoundManager.instance.PlayOneShot("UIClick");
        }
        else if (data.getMainData().coins < r.cost)
        {
            MessageNotEnoughMoney();
        }
        else
        {
            rewardedAdInt = _char;
            SoundManager.instance.PlayOneShot("UIClick");
            messageObj.SetActive(true);
            messageTxt.text = UnlockForText + r.cost.ToString(CultureInfo.InvariantCulture);
            messageConfirmObj.SetActive(true);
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
        SoundManager.instance.PlayOneShot("UIClick");
        ButtonSelectChar(rewardedAdInt);
    }

    public void ButtonUnlockRandomChar()
    {
        DataControl.instance.UnlockCharacterRandom();
    }

    public void MessageNotEnoughMoney()
    {
        messageTxt.text = NotEnoughCornText;
        messageConfirmObj.SetActive(false);
        messageObj.SetActive(true);
    }

    public void CloseMessage()
    {
        messageObj.SetActive(false);
        SoundManager.instance.PlayOneShot("UIClick");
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
        messageConfirmObj.SetActive(false);
        messageTxt.text = CharacterUnlockedText;
        messageObj.SetActive(true);
    }

    /// <summary>The advertisement was not ready, failed or was closed before its reward.</summary>
    public void UnlockFailed()
    {
        RewardedAdFinished(false);
        messageTxt.text = UnlockFailedText;
        messageObj.SetActive(true);
        messageConfirmObj.SetActive(false);
    }
}

using System.Globalization;
using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// The character select, in the main menu's place: one button per character, selecting, buying with banked corn
/// after the message's confirmation, and winning advertisement characters. The back key closes it.
/// </summary>
public sealed class CharacterSelectScreen(UIGame ui) : UIScreen(ui.screens)
{
    public override bool replacesBelow => true;

    public void Open()
    {
        GameControl.instance.CheckRewardedAdState();
        Refresh();
        Show();
        ui.scene.preferences.SetInt(PreferenceKeys.CanBuy, 0);
        ui.charNotice.SetActive(false);
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public void Close()
    {
        Hide();
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public override void Back() => Close();

    /// <summary>At boot: the portraits on the buttons, then the buttons' state.</summary>
    public void LoadPortraits()
    {
        for (int i = 0; i < ui.btnCharacterSelect.Length; i++)
        {
            if (i >= ui.characterSprites.Length) continue;
            var portrait = ui.btnCharacterSelect[i].GetComponent<Image>();
            if (portrait != null) portrait.sprite = ui.characterSprites[i];
        }
        Refresh();
    }

    /// <summary>Redraws every button from the character records; the buttons keep no state of their own.</summary>
    public void Refresh()
    {
        var data = DataControl.instance;
        var buttons = ui.btnCharacterSelect;
        for (int i = 0; i < buttons.Length; i++)
        {
            var r = data.getCharacterData(i);
            var button = buttons[i];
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
                SetCost(i, r.adUnlock ? UIGame.WatchAdText : r.cost.ToString(CultureInfo.InvariantCulture));
            }
            ShowLock(i, !r.unlocked, r.adUnlock);
        }

        int selected = data.getMainData().currentCharacter;
        if (selected >= 0 && selected < buttons.Length && ui.charSelectHighlight != null)
            ui.charSelectHighlight.transform.SetParent(buttons[selected].transform, worldPositionStays: false);
    }

    void ShowLock(int i, bool locked, bool adUnlock)
    {
        var portrait = ui.btnCharacterSelect[i].transform;
        portrait.Find("Lock")?.gameObject.SetActive(locked);
        if (portrait.parent?.gameObject.GetComponent<Image>() is { } slot && ui.slotSprite != null)
            slot.sprite = locked && ui.slotLockedSprite != null ? ui.slotLockedSprite : ui.slotSprite;
        if (i < ui.charCost.Length) ui.charCost[i].color = adUnlock ? ui.adCostColor : ui.costColor;
    }

    void SetCost(int i, string text)
    {
        if (i < ui.charCost.Length) ui.charCost[i].text = text;
    }

    /// <summary>A character's button: an owned one is worn, an advertisement one is played for, a priced one is asked about.</summary>
    public void Select(int character)
    {
        var data = DataControl.instance;
        var r = data.getCharacterData(character);
        if (r.unlocked)
        {
            data.SelectCharacter(character);
            DressPlayer();
            Refresh();
            SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
        }
        else if (r.adUnlock)
        {
            ui.rewardedAdInt = character;
            ui.rewardedAdString = UIGame.UnlockCharacterKind;
            GameControl.instance.GetComponent<AdMediation>()?.ShowRewardedAd();
            SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
        }
        else if (data.getMainData().coins < r.cost)
        {
            ui.message.Open(UIGame.NotEnoughCornText, confirm: false);
        }
        else
        {
            ui.rewardedAdInt = character;
            SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
            ui.message.Open(UIGame.UnlockForText + r.cost.ToString(CultureInfo.InvariantCulture), confirm: true, portraitOf: character);
        }
    }

    /// <summary>The message's confirm: the asked-about character is bought with corn and worn.</summary>
    public void ConfirmPurchase()
    {
        var data = DataControl.instance;
        data.PurchaseCharacter(ui.rewardedAdInt);
        ui.startCoinCount = data.getMainData().coins;
        ui.txtWinTotalCoin.SetNumber(ui.startCoinCount);
        Refresh();
        ui.UpdateCoins();
        ui.message.Hide();
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
        Select(ui.rewardedAdInt);
    }

    /// <summary>The advertisement's end: with its reward the noted character is unlocked and worn.</summary>
    public void RewardedAdFinished(bool reward)
    {
        if (!reward || ui.rewardedAdString != UIGame.UnlockCharacterKind) return;
        DataControl.instance.UnlockCharacterReward(ui.rewardedAdInt);
        Select(ui.rewardedAdInt);
        Refresh();
    }

    /// <summary>The runner wears the newly selected character at once.</summary>
    public static void DressPlayer()
    {
        // A scene without a runner (the character select on its own) has nobody to dress.
        var player = SceneControl.instance?.ctrlPlayer;
        player?.SetPlayerSprites();
    }
}

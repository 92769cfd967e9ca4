using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// The message box over the character select: a price to confirm, not enough corn, an unlock won or failed. The
/// back key closes it.
/// </summary>
public sealed class MessageScreen(UIGame ui) : UIScreen(ui.screens)
{
    public override ScreenLayer layer => ScreenLayer.Dialog;

    /// <summary>
    /// One message: with the confirm the close stands beside it, alone it stands in the middle; the portrait shows
    /// which character the message is about.
    /// </summary>
    public void Open(string text, bool confirm, int portraitOf = -1)
    {
        ui.messageTxt.text = text;
        ui.messageConfirmObj.SetActive(confirm);
        var close = ui.messageClose.anchoredPosition;
        ui.messageClose.anchoredPosition = new Vector2(confirm ? ui.messageButtonOffset : 0f, close.Y);
        bool portrait = portraitOf >= 0 && portraitOf < ui.characterSprites.Length;
        ui.messagePortrait.gameObject.SetActive(portrait);
        if (portrait) ui.messagePortrait.sprite = ui.characterSprites[portraitOf];
        var at = ui.messageTxt.rectTransform.anchoredPosition;
        ui.messageTxt.rectTransform.anchoredPosition = new Vector2(at.X, portrait ? ui.messageTextTop : ui.messageTextMiddle);
        Show();
    }

    public void Close()
    {
        Hide();
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public override void Back() => Close();
}

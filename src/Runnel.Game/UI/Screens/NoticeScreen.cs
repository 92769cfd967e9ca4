namespace Runnel.Game;

/// <summary>
/// The game's notice over everything: a save that could not be read or written, settings that were reset. It
/// stays through a reset to the menu until its OK (or the back key) answers it.
/// </summary>
public sealed class NoticeScreen(UIGame ui) : UIScreen(ui.screens)
{
    public override ScreenLayer layer => ScreenLayer.Notice;
    public override bool staysOverReset => true;

    /// <summary>Shows the notice, below what it says already while it is still up.</summary>
    public void Add(string text)
    {
        ui.txtNotice.text = isOpen ? ui.txtNotice.text + "\n" + text : text;
        Show();
    }

    public void Close()
    {
        Hide();
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public override void Back() => Close();
}

using Runnel.Engine;
using Runnel.Game.Composition;

namespace Runnel.Game;

/// <summary>
/// The level list, in the main menu's place: every level up to the highest one won, its attempts, whether it was
/// won and its best corn; pressing a won level sets up its replay. The back key closes it.
/// </summary>
public sealed class LevelListScreen(UIGame ui) : UIScreen(ui.screens)
{
    public override bool replacesBelow => true;

    /// <param name="showLevel">The level to scroll to; −1: the last rows, where the newest wins are.</param>
    public void Open(int showLevel)
    {
        var records = LevelRecords.instance;
        records.SaveIfChanged();
        float h = GameTuning.levelListRowHeight;
        var content = ui.levelListContent;
        int count = ui.levelListCount = Math.Max(records.highestWon, DataControl.instance.getMainData().currentLevel - 1) + 1;
        ui.levelListEmpty.SetActive(count == 0);
        content.sizeDelta = new Vector2(content.sizeDelta.X, count * h);
        content.anchoredPosition = Vector2.Zero;
        Show();
        float view = ui.levelListScroll.rectTransform.rect.height;
        float room = MathF.Max(0f, count * h - view);
        float top = showLevel < 0 ? room : Math.Clamp((showLevel + 0.5f) * h - view * 0.5f, 0f, room);
        content.anchoredPosition = new Vector2(0f, top);
        var rows = ui.levelListRows;
        for (int i = 0; i < rows.Length; i++) rows[i].shownLevel = -2;
        LayOut();
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public void Close()
    {
        Hide();
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
    }

    public override void Back() => Close();

    /// <summary>A row was pressed: its level, when won, is played again; the menu goes with the list under the fade.</summary>
    public void Choose(int level)
    {
        if (level < 0 || level >= ui.levelListCount || ui.panelFade.activeSelf) return;
        var r = LevelRecords.instance.Get(level);
        if (!r.won && level >= DataControl.instance.getMainData().currentLevel) return;
        ui.replayLevel = level;
        ui.replaying = false;
        // The menu under the list stays hidden: the reset brings it back with the replay set up.
        ui.mainMenu.Hide();
        Hide();
        SoundManager.instance.PlayOneShot(Composition.SoundNames.UIClick);
        ui.ResetGame();
    }

    /// <summary>
    /// Puts the rows where the list is scrolled to: each row stands for the level whose place it has (level i on row
    /// i mod the row count), so a row keeps its level while it is in sight and the keys' focus stays on it.
    /// </summary>
    public void LayOut()
    {
        float h = GameTuning.levelListRowHeight;
        var rows = ui.levelListRows;
        int n = rows.Length;
        int first = Math.Max(0, (int)MathF.Floor(ui.levelListContent.anchoredPosition.Y / h) - 1);
        for (int i = first; i < first + n; i++)
        {
            var row = rows[i % n];
            if (i >= ui.levelListCount)
            {
                if (row.gameObject.activeSelf) row.gameObject.SetActive(false);
                row.shownLevel = -1;
                continue;
            }
            if (!row.gameObject.activeSelf) row.gameObject.SetActive(true);
            if (row.shownLevel == i) continue;
            row.shownLevel = i;
            row.rectTransform.anchoredPosition = new Vector2(0f, -i * h);
            ShowRow(row, i);
        }
    }

    static void ShowRow(LevelListRow row, int level)
    {
        var r = LevelRecords.instance.Get(level);
        // Levels below the saved one were won on the way, whether or not a record of it was kept.
        bool won = r.won || level < DataControl.instance.getMainData().currentLevel;
        row.number.SetNumber(level + 1);
        row.attempts.SetNumber(r.attempts, UIGame.AttemptsPrefix);
        row.won.text = won ? UIGame.WonText : UIGame.NotWonText;
        bool cornKnown = won && r.bestCorn >= 0;
        row.cornIcon.SetActive(cornKnown);
        if (cornKnown) row.corn.SetNumber(r.bestCorn, "x ");
        else row.corn.text = "";
        row.button.interactable = won;
    }
}

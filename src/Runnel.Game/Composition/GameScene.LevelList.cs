/*
 * Builds the hidden level list panel and hands its parts to ui: the scroll view, its content, a
 * fixed set of rows and the message for an empty list. The rows are children of the content, which
 * moves under a masked view, and they get placeholder or empty texts here. It reads the level
 * texts from parts.levelObjectControl, so BuildLevelRings, which loads them, has to run first.
 */
using Runnel.Engine;

namespace Runnel.Game.Composition;

/// <summary>The level list of the practice: a scrolled list of the levels won so far, drawn with a few rows moved round.</summary>
public static partial class GameScene
{
    sealed partial class Builder
    {
        void BuildLevelList(UIGame ui, Transform root)
        {
            var panel = Panel(root, "LevelList", stretch: true);
            // Covers the menu under it, so neither taps nor the keys' focus reach it.
            panel.AddComponent<Image>().color = Dim;
            panel.AddComponent<LevelListView>();
            ui.panelLevelList = panel;
            // Set 16 above the number of level texts: 40 texts give 56. A textLevelData that is
            // still null would throw here.
            parts.levelRecords.expectedLevels = parts.levelObjectControl.textLevelData.Length + 16;

            var box = PanelBox(panel.transform, "Box", new Vector2(0, 20), new Vector2(1000, 1720));
            var title = Label(box.transform, "Title", UIGame.LevelsText, 96, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(800, 130));
            title.outlineColor = Ink;
            title.outlineWidth = 5f;

            // The list: a masked view that scrolls its content; the rows are few and moved round as it scrolls.
            float h = GameTuning.levelListRowHeight;
            // Positions are centres, hence the half height: the view's top edge lies 220 below the
            // box's top and its bottom edge 1480 below. That leaves 240 of the box's 1720 for the
            // Back button.
            var view = Rect(box.transform, "View", new Vector2(0.5f, 1f), new Vector2(0, -220 - 1260 / 2f), new Vector2(900, 1260));
            view.gameObject.AddComponent<Image>().color = new Color(0.3f, 0.22f, 0.2f, 0.15f);
            view.gameObject.AddComponent<Mask>();
            var content = Rect(view.transform, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900, h));
            // With the pivot on the top edge, a change of the content's height extends it
            // downwards and the rows' offsets from the top stay true.
            content.pivot = new Vector2(0.5f, 1f);
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.content = content;
            scroll.vertical = true;
            scroll.horizontal = false;
            ui.levelListScroll = scroll;
            ui.levelListContent = content;

            var rows = new LevelListRow[GameTuning.levelListRows];
            for (int i = 0; i < rows.Length; i++)
            {
                // Row i hangs from i row heights below the content's top. With h at 150, row 2
                // starts at -300 and is 136 high, the missing 14 being the gap to the next row.
                var rect = Rect(content.transform, "Row" + i, new Vector2(0.5f, 1f), new Vector2(0, -i * h), new Vector2(880, h - 14));
                rect.pivot = new Vector2(0.5f, 1f);
                var image = rect.gameObject.AddComponent<Image>();
                image.sprite = S(SpriteNames.UiSlot);
                image.type = Image.Type.Sliced;
                var button = rect.gameObject.AddComponent<Button>();
                button.targetGraphic = image;
                var row = rect.gameObject.AddComponent<LevelListRow>();
                row.button = button;
                // The listener is bound to the row, not to a level number, because the same row
                // stands for different levels as the list scrolls.
                button.onClick.AddListener(row.Press);
                row.number = Label(rect.transform, "Number", "1", 72, new Vector2(0f, 0.5f), new Vector2(95, 0), new Vector2(150, 110));
                row.number.color = PanelText;
                row.attempts = Label(rect.transform, "Attempts", "", 44, new Vector2(0f, 0.5f), new Vector2(330, 0), new Vector2(300, 80));
                row.attempts.color = PanelText;
                row.won = Label(rect.transform, "Won", "", 44, new Vector2(0f, 0.5f), new Vector2(545, 0), new Vector2(180, 80));
                row.won.color = PanelText;
                var cornIcon = Img(rect.transform, "CornIcon", SpriteNames.IconCorn, new Vector2(1f, 0.5f), new Vector2(-195, 0), new Vector2(80, 80));
                row.cornIcon = cornIcon.gameObject;
                row.corn = Label(rect.transform, "Corn", "", 48, new Vector2(1f, 0.5f), new Vector2(-80, 0), new Vector2(150, 80));
                row.corn.color = PanelText;
                // The icon ends 155 from the row's right edge, just where this label begins, so
                // left alignment keeps the count next to it.
                row.corn.alignment = TextAnchor.MiddleLeft;
                rows[i] = row;
            }
            ui.levelListRows = rows;
            // Lies across the view's area, 450 to 750 below the box's top, and is handed over as a
            // whole object that ui can switch.
            var empty = Label(box.transform, "Empty", UIGame.NothingWonText, 56, new Vector2(0.5f, 1f), new Vector2(0, -600), new Vector2(820, 300));
            empty.color = PanelText;
            ui.levelListEmpty = empty.gameObject;
            IconButton(box.transform, "Back", new Vector2(0.5f, 0f), new Vector2(0, 110), CloseButtonSize,
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, SpriteNames.IconClose, 90, ui.CloseLevelList);
            panel.SetActive(false);
        }
    }
}

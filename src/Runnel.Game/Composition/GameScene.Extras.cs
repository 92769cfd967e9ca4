/*
 * Builds the level list, the Assist section of the options and the marks for a replay, a slowed
 * game and an attempt's progress. BuildLevelList makes a screen of its own, while BuildAssist adds
 * to the box it is given. BuildPracticeAndAssistMarks adds to the menu, the heads-up display and
 * the death screen and looks up parts of them by name, so it has to run after those screens are
 * built; BuildInterface calls it last. The parts that change during play are stored in fields of
 * UIGame.
 */
using Runnel.Engine;

namespace Runnel.Game.Composition;

/// <summary>The level list, the options' Assist section, and the marks of a replay, a slower game and an attempt's reach.</summary>
public static partial class GameScene
{
    /// <summary>
    /// The layers of the death screen's bar from back to front: a dark track, the pale best mark
    /// and the opaque bar of this attempt.
    /// </summary>
    static readonly Color BarBack = new(0.3f, 0.22f, 0.2f, 0.6f);
    static readonly Color BestBar = new(1f, 0.9f, 0.6f, 0.55f);
    static readonly Color ReachedBar = new(0.98f, 0.6f, 0.15f, 1f);

    sealed partial class Builder
    {
        /// <summary>
        /// Builds the scrolling list with a fixed set of rows, however many levels there are. Needs
        /// the level texts and the level records to be in parts already, because it sizes the
        /// records from the number of texts.
        /// </summary>
        void BuildLevelList(UIGame ui, Transform root)
        {
            var panel = Panel(root, "LevelList", stretch: true);
            // Covers the menu under it, so neither taps nor the keys' focus reach it.
            panel.AddComponent<Image>().color = new Color(0, 0, 0, 0.45f);
            panel.AddComponent<LevelListView>();
            ui.panelLevelList = panel;
            // The number of level texts plus a margin of 16.
            parts.levelRecords.expectedLevels = parts.levelObjectControl.textLevelData.Length + 16;

            var box = Rect(panel.transform, "Box", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1000, 1720));
            var boxImage = box.gameObject.AddComponent<Image>();
            boxImage.sprite = S(SpriteNames.UiPanel);
            boxImage.type = Image.Type.Sliced;
            var title = Label(box.transform, "Title", UIGame.LevelsText, 96, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(800, 130));
            title.outlineColor = Ink;
            title.outlineWidth = 5f;

            // The list: a masked view that scrolls its content; the rows are few and moved round as it scrolls.
            float h = GameTuning.levelListRowHeight;
            // The offset is that of the view's centre: 220 below the box's top plus half of 1260.
            // The view so ends at 1480 of the box's 1720, and the Back button, whose top is 185
            // above the bottom edge, stays clear of it.
            var view = Rect(box.transform, "View", new Vector2(0.5f, 1f), new Vector2(0, -220 - 1260 / 2f), new Vector2(900, 1260));
            view.gameObject.AddComponent<Image>().color = new Color(0.3f, 0.22f, 0.2f, 0.15f);
            view.gameObject.AddComponent<Mask>();
            var content = Rect(view.transform, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900, h));
            // With the pivot on the top edge, added height extends the content downwards and the
            // first row stays where it is. It starts one row high.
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
                // Row i hangs i row heights below the content's top. Each is 14 units shorter than
                // the step, which leaves the gap between rows.
                var rect = Rect(content.transform, "Row" + i, new Vector2(0.5f, 1f), new Vector2(0, -i * h), new Vector2(880, h - 14));
                rect.pivot = new Vector2(0.5f, 1f);
                var image = rect.gameObject.AddComponent<Image>();
                image.sprite = S(SpriteNames.UiSlot);
                image.type = Image.Type.Sliced;
                var button = rect.gameObject.AddComponent<Button>();
                button.targetGraphic = image;
                var row = rect.gameObject.AddComponent<LevelListRow>();
                row.button = button;
                // The click goes to the row and not to a level number fixed here, because a row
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
                // The icon's right edge and this label's left edge both lie 155 units from the
                // row's right side, so left-aligned text starts right beside the icon.
                row.corn.alignment = TextAnchor.MiddleLeft;
                rows[i] = row;
            }
            ui.levelListRows = rows;
            // A child of the box and not of the content, so the message neither scrolls nor is
            // clipped by the mask.
            var empty = Label(box.transform, "Empty", UIGame.NothingWonText, 56, new Vector2(0.5f, 1f), new Vector2(0, -600), new Vector2(820, 300));
            empty.color = PanelText;
            ui.levelListEmpty = empty.gameObject;
            IconButton(box.transform, "Back", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(240, 150),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, SpriteNames.IconClose, 90, ui.CloseLevelList);
            panel.SetActive(false);
        }

        /// <summary>The options' Assist section, under the volume: its title and the game speed's button.</summary>
        void BuildAssist(UIGame ui, RectTransform box)
        {
            var title = Label(box.transform, "Assist", UIGame.AssistText, 60, new Vector2(0.5f, 1f), new Vector2(0, -760), new Vector2(600, 90));
            title.color = PanelText;
            var speed = TextButton(box.transform, "GameSpeed", UIGame.GameSpeedPrefix + "100%", new Vector2(0.5f, 1f), new Vector2(0, -890), new Vector2(660, 150),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.StepGameSpeed);
            // TextButton returns the button, so its text is fetched through the child named Label.
            // Renaming that child would make this line throw.
            ui.txtGameSpeed = speed.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        }

        /// <summary>
        /// Takes the menu, the heads-up display, the win panel and the death screen from UIGame, so
        /// those fields must be set before the call.
        /// </summary>
        void BuildPracticeAndAssistMarks(UIGame ui, Transform root)
        {
            var menu = ui.panelMainMenu.transform;
            ui.txtMenuLevelLabel = menu.Find("LevelLabel")!.gameObject.GetComponent<Text>()!;
            // The word before the level's number ends where "Level" ended, so the longer "Replay" grows to the left
            // instead of running into the number.
            var label = ui.txtMenuLevelLabel;
            // The text is centred in its rectangle, so it ends half its measured width right of
            // the rectangle's middle. The rectangle is then moved until its right edge lies there.
            // With a middle at -40, a text 180 wide and a rectangle 300 wide, the end is at 50 and
            // the new middle at -100.
            var word = label.rectTransform;
            float end = word.anchoredPosition.X + scene.rendering.font!.MeasureWidth(UIGame.LevelText, label.fontSize) * 0.5f;
            word.anchoredPosition = new Vector2(end - word.sizeDelta.X * 0.5f, word.anchoredPosition.Y);
            // Belongs to the move above: only right-aligned text ends at the edge just placed.
            label.alignment = TextAnchor.MiddleRight;
            // In the top corner opposite the Quit button, out of the way of the keys' walk from Play to the buttons under it.
            TextButton(menu, "Levels", UIGame.LevelsText, new Vector2(1f, 1f), new Vector2(-150, -90), new Vector2(260, 120),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.OpenLevelList);
            var attempts = Label(menu, "CurrentAttempts", UIGame.AttemptsPrefix + "0", 44, new Vector2(0.5f, 1f), new Vector2(0, -735), new Vector2(600, 70));
            attempts.outlineColor = Ink;
            ui.txtCurrentAttempts = attempts;

            var hud = ui.panelGame.transform;
            // Stands below the corn counter, which reaches down to 165 units from the top; this
            // label starts at 170. The speed mark is at the same height on the other side.
            var replay = Label(hud, "Replay", UIGame.ReplayText, 54, new Vector2(0f, 1f), new Vector2(200, -210), new Vector2(300, 80));
            replay.alignment = TextAnchor.MiddleLeft;
            replay.outlineColor = Ink;
            replay.gameObject.SetActive(false);
            ui.replayMark = replay.gameObject;
            var mark = Label(hud, "SpeedMark", "100%", 46, new Vector2(1f, 1f), new Vector2(-100, -210), new Vector2(170, 70));
            mark.outlineColor = Ink;
            mark.gameObject.SetActive(false);
            // The object is kept for switching the mark on and off, the text for changing the
            // percentage.
            ui.speedMark = mark.gameObject;
            ui.txtSpeedMark = mark;

            // The path has to match the names given to these objects when the win panel is built;
            // a miss throws here, at build time.
            ui.winTotal = ui.panelWin.transform.Find("Box/TotalBack")!.gameObject;

            // The death screen: how far this attempt got, over the best so far.
            var box = Rect(ui.panelDie.transform, "Progress", new Vector2(0.5f, 0.5f), new Vector2(0, 420), new Vector2(820, 400));
            var boxImage = box.gameObject.AddComponent<Image>();
            boxImage.sprite = S(SpriteNames.UiPanel);
            boxImage.type = Image.Type.Sliced;
            // Lets taps pass through the box to what lies under it; the images of the bar do the
            // same.
            boxImage.raycastTarget = false;
            var reached = Label(box.transform, "Reached", UIGame.ReachedPrefix + "0%", 80, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(740, 110));
            reached.color = PanelText;
            ui.txtReached = reached;
            var back = Rect(box.transform, "Bar", new Vector2(0.5f, 1f), new Vector2(0, -215), new Vector2(680, 44));
            var backImage = back.gameObject.AddComponent<Image>();
            backImage.sprite = S(SpriteNames.UiWhite);
            backImage.color = BarBack;
            backImage.raycastTarget = false;
            // The best bar is made first, so this attempt's bar is drawn over it. With 40% reached
            // and a best of 70%, orange covers the first 40% and the pale bar shows from there to
            // 70%.
            ui.bestReachedBar = Fill(back.transform, "Best", BestBar);
            ui.reachedBar = Fill(back.transform, "Now", ReachedBar);
            var best = Label(box.transform, "Best", UIGame.BestPrefix + "0%", 56, new Vector2(0.5f, 1f), new Vector2(0, -305), new Vector2(740, 90));
            best.color = PanelText;
            ui.txtBestReached = best;
        }

        /// <summary>
        /// Makes a bar as large as its parent that shows only a share of its width. The share is
        /// not set here but later, through the image returned: at one half, 340 of the track's 680
        /// units are drawn.
        /// </summary>
        Image Fill(Transform parent, string name, Color color)
        {
            var rt = scene.CreateObject(name, parent).AddComponent<RectTransform>();
            rt.Stretch();
            var image = rt.gameObject.AddComponent<Image>();
            image.sprite = S(SpriteNames.UiWhite);
            image.type = Image.Type.Filled;
            image.fillMethod = Image.FillMethod.Horizontal;
            image.color = color;
            image.raycastTarget = false;
            return image;
        }
    }
}

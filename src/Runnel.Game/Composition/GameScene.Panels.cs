/*
 * Makes three full-screen panels for the interface: the end of a level, the choice of character,
 * and a message with a confirm and a close button. Each method lays a dimmed, stretched panel
 * under the given root, fills a box on it through the shared makers, and stores what must change
 * later in fields of the UIGame it is handed, which is how the interface reaches it. Presses go
 * straight to methods of that UIGame, except a character's, which passes through a binding. The
 * panels are left inactive, so none shows until something activates it.
 */
using Runnel.Engine;

namespace Runnel.Game.Composition;

/// <summary>The win panel, the character select and the message box.</summary>
public static partial class GameScene
{
    sealed partial class Builder
    {
        /// <summary>
        /// The rows are placed by fixed distances below the box's top middle and the button by its
        /// distance above the bottom, so a change of the box's height moves the button against the
        /// rows. At 1060 high, the button's 130 from the bottom is 930 from the top, well under the
        /// total at 640.
        /// </summary>
        void BuildWinPanel(UIGame ui, Transform root)
        {
            var win = Panel(root, "WinPanel", stretch: true);
            // The level behind is dimmed as under every other panel.
            win.AddComponent<Image>().color = Dim;
            ui.panelWin = win;
            var box = PanelBox(win.transform, "Box", new Vector2(0, 120), new Vector2(820, 1060));
            // What happened, at the top: "Level 3 complete".
            var heading = Label(box.transform, "Heading", "", 76, new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(760, 110));
            heading.outlineColor = Ink;
            heading.outlineWidth = 5f;
            ui.txtWinHeading = heading;
            Img(box.transform, "CornIcon", SpriteNames.IconCorn, new Vector2(0.5f, 1f), new Vector2(-150, -290), new Vector2(130, 130));
            // A box 320 wide centred at 80 starts at -80, just right of the icon, which ends at
            // -150 + 65 = -85. The left alignment below keeps the text against the icon however
            // many digits it has.
            var levelCoin = Label(box.transform, "LevelCorn", "x 0", 72, new Vector2(0.5f, 1f), new Vector2(80, -290), new Vector2(320, 110));
            levelCoin.alignment = TextAnchor.MiddleLeft;
            levelCoin.color = PanelText;
            ui.txtWinLevelCoin = levelCoin;
            Img(box.transform, "EnemyIcon", SpriteNames.IconEnemy, new Vector2(0.5f, 1f), new Vector2(-150, -450), new Vector2(130, 130));
            var enemies = Label(box.transform, "Enemies", "x 0", 72, new Vector2(0.5f, 1f), new Vector2(80, -450), new Vector2(320, 110));
            enemies.alignment = TextAnchor.MiddleLeft;
            enemies.color = PanelText;
            ui.txtEnemyTxt = enemies;
            var totalBack = Rect(box.transform, "TotalBack", new Vector2(0.5f, 1f), new Vector2(0, -640), new Vector2(520, 130));
            var totalImage = totalBack.gameObject.AddComponent<Image>();
            totalImage.sprite = S(SpriteNames.UiSlot);
            totalImage.type = Image.Type.Sliced;
            Img(totalBack.transform, "CornIcon", SpriteNames.IconCorn, new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(100, 100));
            // Shifted right to clear the icon: in a slot 520 wide the icon's centre is at -260 +
            // 80 = -180 and its right edge at -130, exactly where this label's box begins (40 -
            // 170).
            var total = Label(totalBack.transform, "Total", "0", 72, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(340, 110));
            total.color = PanelText;
            ui.txtWinTotalCoin = total;
            // The one button says where it goes: on to the next level.
            var restart = TextButton(box.transform, "Restart", UIGame.NextLevelText, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(500, 170),
                SpriteNames.UiButtonOrange, SpriteNames.UiButtonOrangePressed, ui.ResetGame);
            // The button is switched off by itself as well as with the panel, so activating
            // panelWin does not bring it up; btnRestart has to be activated too.
            restart.gameObject.SetActive(false);
            ui.btnRestart = restart.gameObject;
            win.SetActive(false);
        }

        /// <summary>
        /// Lays the characters out in a grid, one slot each, with the frame that marks the selected
        /// one and a close button. It needs at least one column, as the index is divided by it, and
        /// at least one character, as the frame is first hung on button 0.
        /// </summary>
        void BuildCharacterSelect(UIGame ui, Transform root)
        {
            var panel = Panel(root, "CharacterSelect", stretch: true);
            panel.AddComponent<Image>().color = Dim;
            ui.panelCharSelect = panel;
            var box = PanelBox(panel.transform, "Box", new Vector2(0, 40), new Vector2(1000, 1640));
            int n = SpriteNames.CharacterCount, columns = GameTuning.characterColumns;
            // These arrays run in parallel: index i is the same character in the buttons, prices,
            // portraits and bindings. They are sized here because the loop below fills them by
            // index.
            ui.btnCharacterSelect = new Button[n];
            ui.charCost = new Text[n];
            ui.characterSprites = new Sprite[n];
            parts.characterBindings = new CharacterButtonBinding[n];
            const float cell = 220f, rowStep = 290f;
            for (int i = 0; i < n; i++)
            {
                // Slots fill row by row, and (columns - 1) / 2 centres the columns on the box.
                // With four columns, character 5 falls in column 1 of row 1: x = (1 - 1.5) * 230 =
                // -115, y = -170 - 290 = -460.
                int col = i % columns, row = i / columns;
                var slot = Rect(box.transform, "Slot" + i, new Vector2(0.5f, 1f),
                    new Vector2((col - (columns - 1) / 2f) * (cell + 10), -170 - row * rowStep), new Vector2(cell, cell));
                var slotImage = slot.gameObject.AddComponent<Image>();
                slotImage.sprite = S(SpriteNames.UiSlot);
                slotImage.type = Image.Type.Sliced;
                // The slot is only a backing; the tap belongs to the portrait's button on top of
                // it.
                slotImage.raycastTarget = false;
                // The button's own image is the portrait; the price sits under the slot.
                var portrait = Rect(slot.transform, "Character" + i, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(170, 170));
                var image = portrait.gameObject.AddComponent<Image>();
                image.sprite = S(SpriteNames.CharacterPortrait(i));
                var button = portrait.gameObject.AddComponent<Button>();
                button.targetGraphic = image;
                // The binding receives this slot's index as a value. A lambda over i would share
                // the loop's single variable and find it at n once the loop has ended.
                var binding = new CharacterButtonBinding(ui, i);
                button.onClick.AddListener(binding.Select);
                parts.characterBindings[i] = binding;
                ui.btnCharacterSelect[i] = button;
                ui.characterSprites[i] = S(SpriteNames.CharacterPortrait(i));
                var lockMark = Img(portrait.transform, "Lock", SpriteNames.IconLock, new Vector2(1f, 1f), new Vector2(-18, -18), new Vector2(64, 64));
                lockMark.raycastTarget = false;
                lockMark.gameObject.SetActive(false);
                // No wider than its slot, so neighbouring prices ("watch ad" beside "watch ad") keep a gap between them.
                var cost = Label(slot.transform, "Cost", "", 40, new Vector2(0.5f, 0f), new Vector2(0, -30), new Vector2(cell - 10, 60));
                // The price stays on one line, since the box is 60 high and a second line at size
                // 40 would not fit.
                cost.wrap = false;
                cost.color = PanelText;
                ui.charCost[i] = cost;
            }
            ui.slotSprite = S(SpriteNames.UiSlot);
            ui.slotLockedSprite = S(SpriteNames.UiSlotLocked);
            ui.costColor = PanelText;
            // The characters won by watching an advertisement say so in the advertisement's orange.
            ui.adCostColor = new Color(0.93f, 0.45f, 0.1f);
            // The selection frame; the interface moves it under the selected character's button.
            var highlight = Rect(ui.btnCharacterSelect[0].transform, "Highlight", new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(236, 236));
            // The frame's -8 undoes the portrait's +8, so it is centred on the slot, and at 236
            // against the slot's 220 it stands out by 8 on each side. An offset changed on the
            // portrait must be changed here too.
            var highlightImage = highlight.gameObject.AddComponent<Image>();
            highlightImage.sprite = S(SpriteNames.UiHighlight);
            highlightImage.type = Image.Type.Sliced;
            highlightImage.raycastTarget = false;
            ui.charSelectHighlight = highlight.gameObject;
            IconButton(box.transform, "Close", new Vector2(0.5f, 0f), new Vector2(0, 70), CloseButtonSize,
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, SpriteNames.IconClose, 90, ui.CloseCharacterSelect);
            panel.SetActive(false);
        }

        /// <summary>
        /// The text heights and the button offset are stored in the interface as well as used here,
        /// so whatever rearranges the box later works from the same numbers.
        /// </summary>
        void BuildMessage(UIGame ui, Transform root)
        {
            var message = Panel(root, "Message", stretch: true);
            message.AddComponent<Image>().color = Dim;
            var box = PanelBox(message.transform, "Box", Vector2.Zero, new Vector2(860, 720));
            // The text stands at the top over a character's portrait, in the box's upper middle without one.
            ui.messageTextTop = -150f;
            ui.messageTextMiddle = -230f;
            // Starts at the height for a message without a portrait, which matches the portrait
            // being switched off below.
            var text = Label(box.transform, "Text", "", 60, new Vector2(0.5f, 1f), new Vector2(0, ui.messageTextMiddle), new Vector2(740, 200));
            text.color = PanelText;
            ui.messageTxt = text;
            var portrait = Img(box.transform, "Portrait", SpriteNames.CharacterPortrait(0), new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(190, 190));
            portrait.gameObject.SetActive(false);
            ui.messagePortrait = portrait;
            ui.messageButtonOffset = 150f;
            // The offset has to be set before the two buttons are made, because both read it:
            // confirm lands at x = -150 and close at +150, an even pair about the middle.
            var confirm = IconButton(box.transform, "Confirm", new Vector2(0.5f, 0f), new Vector2(-ui.messageButtonOffset, 110), CloseButtonSize,
                SpriteNames.UiButtonOrange, SpriteNames.UiButtonOrangePressed, SpriteNames.IconCorn, 90, ui.PurchaseToUnlockConfirm);
            ui.messageConfirmObj = confirm.gameObject;
            var close = IconButton(box.transform, "Close", new Vector2(0.5f, 0f), new Vector2(ui.messageButtonOffset, 110), CloseButtonSize,
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, SpriteNames.IconClose, 90, ui.CloseMessage);
            // Close is kept by its rect, through which it can be moved, while confirm is kept as
            // an object, which can be switched off.
            ui.messageClose = close.rectTransform;
            message.SetActive(false);
            ui.messageObj = message;
        }
    }
}

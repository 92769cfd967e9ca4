using Runnel.Engine;

namespace Runnel.Game.Composition;

/// <summary>The marks of a replay, a slower game and an attempt's reach, on the menu, the heads-up display and the death screen.</summary>
public static partial class GameScene
{
    static readonly Color BarBack = new(0.3f, 0.22f, 0.2f, 0.6f);
    static readonly Color BestBar = new(1f, 0.9f, 0.6f, 0.55f);
    static readonly Color ReachedBar = new(0.98f, 0.6f, 0.15f, 1f);

    sealed partial class Builder
    {
        void BuildPracticeAndAssistMarks(UIGame ui, Transform root)
        {
            var menu = ui.panelMainMenu.transform;
            ui.txtMenuLevelLabel = menu.Find("LevelLabel")!.gameObject.GetComponent<Text>()!;
            // The word before the level's number ends where "Level" ended, so the longer "Replay" grows to the left
            // instead of running into the number.
            var label = ui.txtMenuLevelLabel;
            var word = label.rectTransform;
            float end = word.anchoredPosition.X + scene.rendering.font!.MeasureWidth(UIGame.LevelText, label.fontSize) * 0.5f;
            word.anchoredPosition = new Vector2(end - word.sizeDelta.X * 0.5f, word.anchoredPosition.Y);
            label.alignment = TextAnchor.MiddleRight;
            // In the top corner opposite the Quit button and as wide, out of the way of the keys' walk from Play to the
            // buttons under it, its focus ring clear of the title's last letter.
            TextButton(menu, "Levels", UIGame.LevelsText, new Vector2(1f, 1f), new Vector2(-130, -90), new Vector2(220, 120),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.OpenLevelList);
            // Between the corn meter and Play, clear of the focus ring drawn around Play.
            var attempts = Label(menu, "CurrentAttempts", UIGame.AttemptsPrefix + "0", 30, new Vector2(0.5f, 1f), new Vector2(0, -716), new Vector2(600, 40));
            attempts.outlineColor = Ink;
            ui.txtCurrentAttempts = attempts;

            var hud = ui.panelGame.transform;
            var replay = Label(hud, "Replay", UIGame.ReplayText, 54, new Vector2(0f, 1f), new Vector2(200, -210), new Vector2(300, 80));
            replay.alignment = TextAnchor.MiddleLeft;
            replay.outlineColor = Ink;
            replay.gameObject.SetActive(false);
            ui.replayMark = replay.gameObject;
            var mark = Label(hud, "SpeedMark", "100%", 46, new Vector2(1f, 1f), new Vector2(-100, -210), new Vector2(170, 70));
            mark.outlineColor = Ink;
            mark.gameObject.SetActive(false);
            ui.speedMark = mark.gameObject;
            ui.txtSpeedMark = mark;

            ui.winTotal = ui.panelWin.transform.Find("Box/TotalBack")!.gameObject;

            // The death screen: how far this attempt got, over the best so far.
            var box = PanelBox(ui.panelDie.transform, "Progress", new Vector2(0, 420), new Vector2(820, 400), takesTaps: false);
            var reached = Label(box.transform, "Reached", UIGame.ReachedPrefix + "0%", 80, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(740, 110));
            reached.color = PanelText;
            ui.txtReached = reached;
            var back = Rect(box.transform, "Bar", new Vector2(0.5f, 1f), new Vector2(0, -215), new Vector2(680, 44));
            var backImage = back.gameObject.AddComponent<Image>();
            backImage.sprite = S(SpriteNames.UiWhite);
            backImage.color = BarBack;
            backImage.raycastTarget = false;
            ui.bestReachedBar = Fill(back.transform, "Best", BestBar);
            ui.reachedBar = Fill(back.transform, "Now", ReachedBar);
            var best = Label(box.transform, "Best", UIGame.BestPrefix + "0%", 56, new Vector2(0.5f, 1f), new Vector2(0, -305), new Vector2(740, 90));
            best.color = PanelText;
            ui.txtBestReached = best;
        }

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

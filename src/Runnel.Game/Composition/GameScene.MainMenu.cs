using Runnel.Engine;

namespace Runnel.Game.Composition;

/// <summary>The main menu: title, level, the corn total and meter, and its buttons.</summary>
public static partial class GameScene
{
    sealed partial class Builder
    {
        void BuildMainMenu(UIGame ui, Transform root, bool withQuit)
        {
            var menu = Panel(root, "MainMenu", stretch: true);
            ui.panelMainMenu = menu;
            var title = Label(menu.transform, "Title", "Runnel", 150, new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(1000, 200));
            title.outlineColor = Ink;
            title.outlineWidth = 6f;
            Label(menu.transform, "LevelLabel", "Level", 60, new Vector2(0.5f, 1f), new Vector2(-60, -350), new Vector2(300, 90)).outlineColor = Ink;
            var level = Label(menu.transform, "CurrentLevel", "1", 72, new Vector2(0.5f, 1f), new Vector2(130, -350), new Vector2(200, 90));
            level.alignment = TextAnchor.MiddleLeft;
            level.outlineColor = Ink;
            ui.txtCurrentLevelMain = level;
            Img(menu.transform, "TotalCornIcon", SpriteNames.IconCorn, new Vector2(0.5f, 1f), new Vector2(-110, -450), new Vector2(100, 100));
            var total = Label(menu.transform, "TotalCorn", "x 0", 64, new Vector2(0.5f, 1f), new Vector2(90, -450), new Vector2(300, 90));
            total.alignment = TextAnchor.MiddleLeft;
            total.outlineColor = Ink;
            ui.txtMainTotalCoin = total;

            // The corn meter: the cob's back, then the cob itself seen through a mask that slides over it.
            var meter = Rect(menu.transform, "CornMeter", new Vector2(0.5f, 1f), new Vector2(0, -655), new Vector2(GameTuning.cornMeterWidth, 160));
            meter.gameObject.AddComponent<Image>().sprite = S(SpriteNames.CornMeterBack);
            var mask = Rect(meter.transform, "CornMask", new Vector2(0.5f, 0.5f), new Vector2(-GameTuning.cornMeterWidth, 0), new Vector2(GameTuning.cornMeterWidth, 160));
            var maskImage = mask.gameObject.AddComponent<Image>();
            maskImage.color = new Color(1, 1, 1, 1);
            mask.gameObject.AddComponent<Mask>().showMaskGraphic = false;
            var corn = Rect(mask.transform, "Corn", new Vector2(0.5f, 0.5f), new Vector2(GameTuning.cornMeterWidth, 0), new Vector2(GameTuning.cornMeterWidth, 160));
            corn.gameObject.AddComponent<Image>().sprite = S(SpriteNames.CornMeter);
            ui.cornMask = mask;
            ui.corn = corn;
            // At the meter's end what it fills towards: the next character's portrait, or the corn once all are owned.
            var unlocked = Img(meter.transform, "UnlockedChar", SpriteNames.CharacterPortrait(0), new Vector2(1f, 0.5f), new Vector2(110, 0), new Vector2(150, 150));
            ui.unlockedChar = unlocked;
            ui.cornBonusSprite = S(SpriteNames.IconCorn);
            var goal = Label(meter.transform, "Goal", UIGame.CornGoalCharacterText, 40, new Vector2(0.5f, 1f), new Vector2(55, 28), new Vector2(900, 56));
            goal.outlineColor = Ink;
            goal.outlineWidth = 4f;
            ui.txtCornGoal = goal;
            ui.cornMeterPoints = GameTuning.cornMeterPoints;
            ui.cornMeterBonus = GameTuning.cornMeterBonus;
            ui.cornMeterFillRate = GameTuning.cornMeterFillRate;
            ui.cornMeterFullPause = GameTuning.cornMeterFullPause;

            // The buttons stand above the ground line (about 480 canvas pixels up) so the runner waiting on the ground
            // stays in sight under them.
            var play = IconButton(menu.transform, "Play", new Vector2(0.5f, 0f), new Vector2(0, 1040), new Vector2(420, 250),
                SpriteNames.UiButtonOrange, SpriteNames.UiButtonOrangePressed, SpriteNames.IconPlay, 160, ui.StartGame);
            play.focusFirst = true;
            var chars = IconButton(menu.transform, "Characters", new Vector2(0.5f, 0f), new Vector2(-140, 830), new Vector2(250, 180),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, SpriteNames.IconCharacters, 110, ui.OpenCharacterSelect);
            var notice = Img(chars.transform, "NewMark", SpriteNames.IconNew, new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(90, 90));
            notice.gameObject.SetActive(false);
            ui.charNotice = notice.gameObject;
            IconButton(menu.transform, "Options", new Vector2(0.5f, 0f), new Vector2(140, 830), new Vector2(250, 180),
                SpriteNames.UiButton, SpriteNames.UiButtonPressed, SpriteNames.IconOptions, 110, ui.OpenOptions);
            if (withQuit)
            {
                // Out of the way in the top corner, where desktop players look for it; the keys reach it up from Play.
                var quit = TextButton(menu.transform, "Quit", "Quit", new Vector2(0f, 1f), new Vector2(130, -90), new Vector2(220, 120),
                    SpriteNames.UiButton, SpriteNames.UiButtonPressed, ui.AskToQuit);
                parts.quitButton = quit;
            }
        }
    }
}

using Runnel.Engine;

namespace Runnel.Game.Composition;

/// <summary>The canvas and its screens in the order they are drawn, the heads-up display, the fade and the interface's clips.</summary>
public static partial class GameScene
{
    sealed partial class Builder
    {
        public void BuildInterface(bool withQuit)
        {
            var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
            var ui = canvas.gameObject.AddComponent<UIGame>();
            var uiAnim = canvas.gameObject.AddComponent<Animator>();
            ui.UIAnim = uiAnim;
            parts.canvas = canvas;
            parts.ui = ui;
            var root = canvas.transform;
            // The keys' focus is a square white ring edged in ink: never taken for the character grid's rounded
            // yellow frame of the selected character.
            scene.ui.focusColor = Color.white;
            scene.ui.focusRingWidth = 8f;
            scene.ui.focusOutlineColor = Ink;
            scene.ui.focusOutlineWidth = 4f;

            BuildHud(ui, root);
            BuildMainMenu(ui, root, withQuit);
            BuildWinPanel(ui, root);
            ui.panelDie = Panel(root, "DiePanel", stretch: true);
            ui.panelDie.SetActive(false);
            BuildCharacterSelect(ui, root);
            BuildLevelList(ui, root);
            BuildOptions(ui, root);
            BuildTutorialPanels(ui, root);
            BuildPause(ui, root);
            BuildMessage(ui, root);
            BuildQuitConfirm(ui, root);
            BuildResetConfirm(ui, root);
            BuildNotice(ui, root);
            BuildFade(ui, root);
            AddInterfaceClips(ui, uiAnim);
            BuildPracticeAndAssistMarks(ui, root);
        }

        void BuildHud(UIGame ui, Transform root)
        {
            var hud = Panel(root, "Game", stretch: true);
            ui.panelGame = hud;
            // Corn of this attempt, top left.
            Img(hud.transform, "CornIcon", SpriteNames.IconCorn, new Vector2(0f, 1f), new Vector2(100, -110), new Vector2(110, 110));
            var coins = Label(hud.transform, "Coins", "0", 80, new Vector2(0f, 1f), new Vector2(300, -110), new Vector2(260, 110));
            coins.alignment = TextAnchor.MiddleLeft;
            // The heads-up numbers stand on the sky and its clouds: an ink outline keeps them readable on both.
            coins.outlineColor = Ink;
            coins.outlineWidth = 5f;
            ui.txtCoins = coins;

            // Level progress: a frame whose mask shows the bar sliding in from the left.
            var meter = Rect(hud.transform, "ProgressMeter", new Vector2(0.5f, 1f), new Vector2(70, -110), new Vector2(GameTuning.progressMeterWidth + 20, 70));
            var frame = meter.gameObject.AddComponent<Image>();
            frame.sprite = S(SpriteNames.MeterFrame);
            frame.type = Image.Type.Sliced;
            var window = Rect(meter.transform, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(GameTuning.progressMeterWidth, 44));
            window.gameObject.AddComponent<Image>().color = new Color(0.3f, 0.22f, 0.2f, 0.6f);
            window.gameObject.AddComponent<Mask>();
            // The interface slides the bar by its local position, from one bar's width left of the window (nothing
            // shown) to the window itself (the whole level); its anchored place is the window's middle.
            var bar = Rect(window.transform, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(GameTuning.progressMeterWidth, 44));
            var barImage = bar.gameObject.AddComponent<Image>();
            barImage.sprite = S(SpriteNames.MeterBar);
            barImage.type = Image.Type.Sliced;
            ui.progressMeter = bar;
            ui.startLevel = Label(meter.transform, "StartLevel", "1", 56, new Vector2(0f, 0.5f), new Vector2(-50, 0), new Vector2(100, 80));
            ui.endLevel = Label(meter.transform, "EndLevel", "2", 56, new Vector2(1f, 0.5f), new Vector2(50, 0), new Vector2(100, 80));
            ui.startLevel.outlineColor = ui.endLevel.outlineColor = Ink;
            ui.startLevel.outlineWidth = ui.endLevel.outlineWidth = 5f;
            hud.SetActive(false);
        }

        /// <summary>A dimmed screen with a box on it, as the message panel has; covers and stops taps to what is under it.</summary>
        RectTransform Dialog(Transform root, string name, Vector2 size, out GameObject panel)
        {
            panel = Panel(root, name, stretch: true);
            panel.AddComponent<Image>().color = Dim;
            var box = PanelBox(panel.transform, "Box", Vector2.Zero, size);
            return box;
        }

        void BuildFade(UIGame ui, Transform root)
        {
            var fade = Panel(root, "Fade", stretch: true);
            var image = fade.AddComponent<Image>();
            image.sprite = S(SpriteNames.UiWhite);
            image.color = new Color(0.12f, 0.09f, 0.1f, 0f);
            fade.SetActive(false);
            ui.panelFade = fade;
        }

        void AddInterfaceClips(UIGame ui, Animator anim)
        {
            const float fade = 0.35f;
            // The first state is a still one, so the animator plays nothing until the interface asks.
            anim.AddState("UIIdle", new AnimationClip("UIIdle", 0.01f));
            // The fades only animate the cover's alpha: the interface shows the cover before playing them, and
            // FadeInComplete hides it at the end (a track holding it active would show it again).
            anim.AddState("UIFadeOut", new AnimationClip("UIFadeOut", fade)
                .Alpha("Fade", (0f, 0f), (fade, 1f))
                .Event(fade, ui.FadeOutComplete));
            anim.AddState("UIFadeIn", new AnimationClip("UIFadeIn", fade)
                .Alpha("Fade", (0f, 1f), (fade, 0f))
                .Event(fade, ui.FadeInComplete));
            anim.AddState("UIWin", new AnimationClip("UIWin", 0.5f)
                .AnchoredPosition("WinPanel/Box", Ease.Out, (0f, new Vector2(0, 1500)), (0.5f, new Vector2(0, 120)))
                .Event(0.5f, ui.WinPanelEntryFinished));
            anim.AddState("UICoinCollect", new AnimationClip("UICoinCollect", 0.2f)
                .Scale("Game/Coins", Ease.Out, (0f, new Vector3(1.35f, 1.35f, 1)), (0.2f, Vector3.One))
                .Scale("Game/CornIcon", Ease.Out, (0f, new Vector3(1.25f, 1.25f, 1)), (0.2f, Vector3.One)));
            anim.AddState("UICornProgress", new AnimationClip("UICornProgress", 1.2f)
                .Active("MainMenu/CornMeter/UnlockedChar", (0f, true))
                .Scale("MainMenu/CornMeter/UnlockedChar", Ease.Out, (0f, Vector3.Zero), (0.4f, new Vector3(1.3f, 1.3f, 1)), (0.7f, Vector3.One))
                .Scale("MainMenu/CornMeter", Ease.InOut, (0f, Vector3.One), (0.3f, new Vector3(1.1f, 1.1f, 1)), (0.6f, Vector3.One)));
        }
    }
}

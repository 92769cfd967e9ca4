/*
 * Sets up the tutorial in two steps that must run in order. BuildTutorialPanels makes two hidden
 * full-screen panels, each closed by its own button handler, and leaves the two hand prompts in
 * parts. BuildTutorial then makes the Tutorial object, takes those prompts from parts, and places
 * a row of trigger zones that each refer back to it. It also needs parts.ui to be set, since it
 * writes the tutorial into it.
 */
using Runnel.Engine;

namespace Runnel.Game.Composition;

/// <summary>The tutorial: its lesson panels on the canvas and its zones along the first level.</summary>
public static partial class GameScene
{
    sealed partial class Builder
    {
        /// <summary>
        /// Heights above the canvas centre. A 240 high line centred at 540 covers 420 to 660, and a
        /// 380 high prompt centred at 230 covers 40 to 420, so the two touch without overlapping.
        /// </summary>
        const float LessonTextY = 540f, LessonPromptY = 230f, LessonPromptSize = 380f;

        void BuildTutorialPanels(UIGame ui, Transform root)
        {
            // A full-screen tap closes each lesson; the hand prompts are the tutorial's to show.
            var lesson = Panel(root, "Tutorial", stretch: true);
            var lessonImage = lesson.AddComponent<Image>();
            lessonImage.color = LessonDim;
            var lessonButton = lesson.AddComponent<Button>();
            lessonButton.targetGraphic = lessonImage;
            lessonButton.transition = Button.Transition.None;
            lessonButton.onClick.AddListener(ui.CloseTutorial);
            // The line and its picture stand in the upper half: the runner, frozen in the middle of the view or just
            // under it, stays in sight below them.
            var text = Label(lesson.transform, "Text", UIGame.TextTapToJump, 72, new Vector2(0.5f, 0.5f), new Vector2(0, LessonTextY), new Vector2(980, 240));
            text.outlineColor = Ink;
            ui.txtTutorial = text;
            var jump = Img(lesson.transform, "JumpPrompt", SpriteNames.TutorialJump, new Vector2(0.5f, 0.5f), new Vector2(0, LessonPromptY), new Vector2(LessonPromptSize, LessonPromptSize));
            // The picture takes no taps itself, which leaves a tap on it to the full-screen image
            // behind, the button's target.
            jump.raycastTarget = false;
            var bounce = Img(lesson.transform, "BouncePrompt", SpriteNames.TutorialBounce, new Vector2(0.5f, 0.5f), new Vector2(0, LessonPromptY), new Vector2(LessonPromptSize, LessonPromptSize));
            bounce.raycastTarget = false;
            // Both prompts start hidden and share one place on the panel, so showing both at once
            // would draw one over the other.
            jump.gameObject.SetActive(false);
            bounce.gameObject.SetActive(false);
            parts.jumpPrompt = jump.gameObject;
            parts.bouncePrompt = bounce.gameObject;
            lesson.SetActive(false);
            ui.panelTutorial = lesson;

            var enemyLesson = Panel(root, "TutorialB", stretch: true);
            var enemyImage = enemyLesson.AddComponent<Image>();
            enemyImage.color = LessonDim;
            var enemyButton = enemyLesson.AddComponent<Button>();
            enemyButton.targetGraphic = enemyImage;
            enemyButton.transition = Button.Transition.None;
            enemyButton.onClick.AddListener(ui.CloseEnemyTutorial);
            // The same kind of hint as the first two lessons: the line over the world, the picture under it.
            var enemyIcon = Img(enemyLesson.transform, "Enemy", SpriteNames.EnemyWalk0, new Vector2(0.5f, 0.5f), new Vector2(-170, LessonPromptY + 20), new Vector2(240, 200));
            enemyIcon.raycastTarget = false;
            // Across the panel the walker covers -290 to -50 and the hand -20 to 360, which leaves
            // 30 units between them.
            var hand = Img(enemyLesson.transform, "Hand", SpriteNames.TutorialJump, new Vector2(0.5f, 0.5f), new Vector2(170, LessonPromptY), new Vector2(LessonPromptSize, LessonPromptSize));
            hand.raycastTarget = false;
            var enemyText = Label(enemyLesson.transform, "Text", UIGame.TextJumpOnEnemies, 72, new Vector2(0.5f, 0.5f), new Vector2(0, LessonTextY), new Vector2(980, 240));
            enemyText.outlineColor = Ink;
            enemyLesson.SetActive(false);
            ui.panelTutorialB = enemyLesson;
        }

        // ---- tutorial ----

        public void BuildTutorial()
        {
            var tutorial = scene.CreateObject("Tutorial").AddComponent<Tutorial>();
            tutorial.jump = parts.jumpPrompt;
            tutorial.bounce = parts.bouncePrompt;
            // The tuning array alone decides how many zones there are, one for each x in it.
            var zones = new GameObject[GameTuning.tutorialZoneX.Length];
            for (int i = 0; i < zones.Length; i++)
            {
                var zone = scene.CreateObject("TutorialZone" + i, tutorial.transform);
                zone.transform.localPosition = new Vector3(GameTuning.tutorialZoneX[i], 5f, 0);
                var box = zone.AddComponent<BoxCollider2D>();
                box.isTrigger = true;
                // Centred at height 5 and 20 tall, a zone reaches from -5 to 15, so a runner meets
                // it whether on the ground or in a jump.
                box.size = new Vector2(0.5f, 20f);
                zone.AddComponent<TutorialCollider>().tootor = tutorial;
                zones[i] = zone;
            }
            tutorial.tutorialColliders = zones;
            parts.ui.tootor = tutorial;
            parts.tutorial = tutorial;
        }
    }
}

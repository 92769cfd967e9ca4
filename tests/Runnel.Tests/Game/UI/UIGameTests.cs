/*
 * Boots a full game rig and checks what the UI holds and shows: panels, texts, animations and the
 * positions of the meters. Launch creates the save, builds the rig on its folder without booting,
 * lets a test change it and then boots. From there a test calls UI methods directly or steps the
 * host, and RunUntil waits for a state with a limit in frames. The save lives in a field that
 * Dispose releases after the test, so a test should call Launch once: a second call would
 * overwrite the field and leave the first save undisposed.
 */
using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Composition;

namespace Runnel.Tests.Game.UI;

public sealed class UIGameTests : IDisposable
{
    /// <summary>
    /// Null until Launch runs. xUnit makes a new instance of the class for each test case, so saves
    /// are not shared between tests.
    /// </summary>
    SaveFiles? _save;

    public void Dispose() => _save?.Dispose();

    /// <summary>A returning player's game (the tutorial done) on a save with the given main record.</summary>
    GameRig Launch(MainData? saved = null, Action<GameRig>? beforeBoot = null)
    {
        _save = new SaveFiles(saved);
        // The boot is held back here so that beforeBoot can still change what the game finds when
        // it starts, such as a stored preference.
        var rig = new GameRig(dataPath: _save.dir, tutorialDone: true, boot: false);
        beforeBoot?.Invoke(rig);
        rig.Boot();
        return rig;
    }

    /// <summary>
    /// Fails the test with the awaited event's name when the condition stays false for the given
    /// number of frames, so a stuck animation ends in a readable message instead of an endless
    /// loop.
    /// </summary>
    static void RunUntil(GameRig rig, Func<bool> condition, string what, int frames = 600) =>
        Assert.True(rig.host.RunUntil(condition, frames), $"{what} did not happen within {frames} frames");

    [Fact]
    public void A_fade_out_resets_the_scene_only_after_a_reset_was_asked_for()
    {
        var rig = Launch();
        rig.StartRun();
        rig.host.RunFrames(30);
        // An unusual time scale serves as a marker: the rebuild sets it to 1, so as long as it
        // reads 0.25 no rebuild has taken place.
        rig.scene.time.timeScale = 0.25f;

        rig.ui.FadeOutComplete(); // an end of the fade-out before any reset
        Assert.Equal(0, rig.ui.UIPhase);
        Assert.True(rig.ui.panelGame.activeSelf);
        Assert.Equal(0.25f, rig.scene.time.timeScale);

        // Taken before the reset, because the rebuild moves the runner and the distance covered
        // could not be known afterwards.
        float ranTo = rig.player.transform.position.X;
        rig.ui.ResetGame();
        Assert.True(rig.ui.panelFade.activeSelf);
        Assert.False(rig.ui.panelGame.activeSelf);
        Assert.True(rig.ui.UIAnim.IsPlaying("UIFadeOut"));
        Assert.Equal(0.25f, rig.scene.time.timeScale); // nothing is rebuilt until the screen is covered

        // By the time the fade-in plays the rebuild is done, so its results can be checked from
        // here on.
        RunUntil(rig, () => rig.ui.UIAnim.IsPlaying("UIFadeIn"), "the rebuild");
        Assert.Equal(1f, rig.scene.time.timeScale);
        Assert.True(rig.ui.panelMainMenu.activeSelf);
        Assert.True(rig.player.transform.position.X < ranTo - 1f, "the runner is back at the start");
        Assert.True(rig.ui.panelFade.activeSelf); // the menu lies under the fade until it has cleared
        RunUntil(rig, () => !rig.ui.panelFade.activeSelf, "the fade-in");
        // The phase was 0 during the run and is -1 once the menu is uncovered.
        Assert.Equal(-1, rig.ui.UIPhase);
    }

    [Fact]
    public void The_final_level_button_leads_to_the_menu_of_level_501()
    {
        var rig = Launch();
        rig.ui.ChangeToFinalLevel();
        // The stored level counts from 0 and the labels from 1: index 500 is shown as 501, and the
        // end of its progress bar as 502.
        Assert.Equal(500, rig.mainData.currentLevel);
        // Waiting for the fade-in first makes sure that the menu awaited next is the one shown
        // after the rebuild.
        RunUntil(rig, () => rig.ui.UIAnim.IsPlaying("UIFadeIn"), "the rebuild");
        RunUntil(rig, rig.OnMainMenu, "the menu");
        Assert.Equal("501", rig.ui.txtCurrentLevelMain.text);
        Assert.Equal("501", rig.ui.startLevel.text);
        Assert.Equal("502", rig.ui.endLevel.text);
    }

    [Fact]
    public void Corn_and_enemies_of_an_attempt_are_counted_and_a_death_clears_the_enemies()
    {
        // The third value is the banked corn, which the menu shows as "x 250". It differs from the
        // attempt's own count, which starts at 0, so the two labels cannot be confused.
        var rig = Launch(new MainData(0, 0, 250, 0, 0));
        Assert.Equal("x 250", rig.ui.txtMainTotalCoin.text);
        Assert.Equal("0", rig.ui.txtCoins.text);
        rig.StartRun();
        Assert.Equal("0", rig.ui.txtCoins.text);
        for (int i = 1; i <= 3; i++)
        {
            // A frame passes between pick-ups so that the pulse of the previous corn can move on.
            // Without it a normalized time of 0 would not show that the animation was restarted.
            rig.host.Step();
            // The runner may pick up the level's own corn meanwhile: each one counts the same.
            int before = rig.ui.levelCoinCount;
            rig.ui.AdCoinInLevel();
            Assert.Equal((before + 1).ToString(), rig.ui.txtCoins.text);
            Assert.True(rig.ui.UIAnim.IsPlaying("UICoinCollect"));
            Assert.Equal(0f, rig.ui.UIAnim.normalizedTime); // the pulse starts again with each corn
        }
        // Read as a starting value rather than taken to be 0, since the run is already under way.
        int enemies = rig.ui.enemyKilled;
        rig.ui.EnemyKilled();
        Assert.Equal(enemies + 1, rig.ui.enemyKilled);

        rig.parts.sceneControl.Die();
        // No frame is stepped after the death, so the count has to be cleared by the call itself
        // and not by the later return to the menu.
        Assert.Equal(0, rig.ui.enemyKilled);
        RunUntil(rig, rig.OnMainMenu, "the menu after the death");
        // A lost attempt banks nothing.
        Assert.Equal("x 250", rig.ui.txtMainTotalCoin.text);
        Assert.Equal("0", rig.ui.txtCoins.text);
        Assert.Equal((0, 0), (rig.ui.levelCoinCount, rig.ui.enemyKilled));
    }

    /// <summary>
    /// The bar's offset, in bar widths, is the share held between 0 and 1, less 1. A share of 0.5
    /// gives -0.5, 2 is held to 1 and gives 0, and -0.5 is held to 0 and gives -1. NaN must end up
    /// as an empty bar too, not as a NaN position.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -1f)]
    [InlineData(0f, -1f)]
    [InlineData(0.5f, -0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(float.NaN, -1f)] // a level end of 0
    public void The_progress_bar_slides_in_with_the_share_of_the_level(float share, float widths)
    {
        var rig = Launch();
        float w = rig.ui.progressMeter.rect.width;
        Assert.Equal(GameTuning.progressMeterWidth, w);
        // Before the first update the bar lies one full width to the left, which is the empty
        // state.
        Assert.Equal(new Vector3(-w, 0f, 0f), rig.ui.progressMeter.transform.localPosition);
        rig.ui.UpdateProgressMeter(share);
        Assert.Equal(new Vector3(widths * w, 0f, 0f), rig.ui.progressMeter.transform.localPosition);
        // What the player sees: the part of the bar inside the meter's window grows with the share.
        var window = rig.ui.progressMeter.parentRect!.worldRect;
        var bar = rig.ui.progressMeter.worldRect;
        // The length shared by two spans: the smaller right edge less the larger left edge, or 0
        // when they do not meet. At a share of 0.5 the bar covers half of the window.
        float shown = MathF.Max(0f, MathF.Min(bar.xMax, window.xMax) - MathF.Max(bar.xMin, window.xMin));
        Assert.Equal((1f + widths) * window.width, shown, 1);
    }

    [Fact]
    public void The_progress_bar_follows_the_run()
    {
        var rig = Launch();
        float w = rig.ui.progressMeter.rect.width;
        rig.StartRun();
        rig.host.RunFrames(120);
        float x = rig.ui.progressMeter.transform.localPosition.X;
        // The bar must have left the empty position at -w without reaching the full one at 0. The
        // margin of 1 at both ends keeps a rounding error from passing as movement.
        Assert.InRange(x, -w + 1f, -1f);
    }

    [Fact]
    public void The_corn_meter_shows_the_saved_progress_and_starts_over_when_full()
    {
        var rig = Launch(new MainData(0, 0, 0, 40, 0));
        // A mask 420 wide at 40 %: the mask a width less 40 % to the left, the picture as far to the right.
        Assert.Equal(420f, rig.ui.cornMask.rect.width);
        // 40 % filled leaves 60 % of 420 hidden, which is 252. The picture moves by the same
        // amount the other way, so it stays in place while the mask slides over it.
        AssertAt(-252f, 0f, rig.ui.cornMask);
        AssertAt(252f, 0f, rig.ui.corn);
        Assert.Equal(40, rig.ui.progressInt);

        rig.ui.IncrementCornProgress(1);
        Assert.Equal(41, rig.ui.progressInt);
        // One step is one percent, or 4.2 units: 59 % of 420 is 247.8.
        AssertAt(-247.8f, 0f, rig.ui.cornMask);
        AssertAt(247.8f, 0f, rig.ui.corn);

        // Full: the meter's reward is the next character, and it starts over from empty.
        rig.mainData.progress = 100;
        // One step below full, so the next increment reaches 100. The saved progress is set as
        // well, so that its return to 0 can be seen.
        rig.ui.progressInt = 99;
        rig.ui.IncrementCornProgress(1);
        Assert.Equal(0, rig.ui.progressInt);
        Assert.Equal(0, rig.mainData.progress);
        Assert.True(rig.parts.dataControl.getCharacterData(1).unlocked);
        AssertAt(-420f, 0f, rig.ui.cornMask);
        AssertAt(420f, 0f, rig.ui.corn);
    }

    [Fact]
    public void The_corn_meter_keeps_the_height_of_its_mask()
    {
        var rig = Launch(new MainData(0, 0, 0, 50, 0));
        // The height of 30 must survive both the initial placing and a later increment, while x is
        // computed anew: 50 % of 420 is 210, then 49 % is 205.8. The picture stays at height 0.
        rig.ui.cornMask.anchoredPosition = new Vector2(0f, 30f);
        rig.ui.InitializeCornProgress();
        AssertAt(-210f, 30f, rig.ui.cornMask);
        AssertAt(210f, 0f, rig.ui.corn);
        rig.ui.IncrementCornProgress(1);
        AssertAt(-205.8f, 30f, rig.ui.cornMask);
    }

    static void AssertAt(float x, float y, RectTransform element)
    {
        // Compared to three decimals, because offsets such as 247.8 come from float arithmetic and
        // need not be exact.
        Assert.Equal(x, element.anchoredPosition.X, 3);
        Assert.Equal(y, element.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_character_that_became_affordable_is_marked_on_the_menu()
    {
        // The mark is stored before the boot, as if an earlier session had left it.
        var rig = Launch(beforeBoot: r => r.scene.preferences.SetInt(PreferenceKeys.CanBuy, 1));
        Assert.True(rig.ui.charNotice.activeSelf);
    }

    [Fact]
    public void A_first_launch_stores_no_mark_and_shows_none()
    {
        var rig = Launch();
        Assert.False(rig.ui.charNotice.activeSelf);
        // The fallback of -1 tells a stored 0 from a missing key, so this also proves that the
        // first launch wrote the value.
        Assert.Equal(0, rig.scene.preferences.GetInt(PreferenceKeys.CanBuy, -1));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch along an edge do not overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
    static bool Inside(Rect inner, Rect outer) => inner.x >= outer.x && inner.xMax <= outer.xMax && inner.y >= outer.y && inner.yMax <= outer.yMax;

    [Fact]
    public void The_focus_ring_around_any_menu_button_covers_no_label()
    {
        var rig = Launch(new MainData(0, 4, 30, 10, 0));
        RunUntil(rig, () => !rig.ui.panelFade.activeSelf, "the menu");
        var ui = rig.scene.ui;
        // How far the ring reaches beyond a button on one side: the ring itself with an outline
        // along both of its edges.
        float ring = ui.focusRingWidth + 2f * ui.focusOutlineWidth;
        var texts = new List<Text>();
        var buttons = new List<Button>();
        rig.ui.panelMainMenu.GetComponentsInChildren(texts);
        rig.ui.panelMainMenu.GetComponentsInChildren(buttons);
        // The attempts line also stands clear of the corn meter above it.
        var attempts = Assert.Single(texts, t => t.gameObject.name == "CurrentAttempts");
        var cob = rig.ui.panelMainMenu.transform.Find("CornMeter")!.GetComponent<RectTransform>()!.worldRect;
        Assert.False(Overlap(attempts.inkRect, cob), "the attempts line overlaps the corn meter");
        foreach (var b in buttons.Where(b => b.focusable && b.isActiveAndEnabled))
        {
            var r = b.rectTransform.worldRect;
            // Grown by the reach on all four sides, hence twice the reach in width and height.
            var outer = new Rect(r.x - ring, r.y - ring, r.width + 2f * ring, r.height + 2f * ring);
            foreach (var other in buttons.Where(o => o != b && o.focusable && o.isActiveAndEnabled))
                Assert.False(Overlap(outer, other.rectTransform.worldRect), $"the ring around {b.gameObject.name} covers {other.gameObject.name}");
            // Hidden, empty and fully transparent texts have nothing that the ring could cover.
            foreach (var t in texts.Where(t => t.isActiveAndEnabled && !string.IsNullOrEmpty(t.text) && t.color.a > 0f))
            {
                var ink = t.inkRect;
                // Text lying wholly inside the button is allowed, as the ring runs outside it.
                // Text that reaches into the ring's area from outside, or sticks out of the
                // button, fails.
                Assert.False(Overlap(ink, outer) && !Inside(ink, r), $"the ring around {b.gameObject.name} covers \"{t.text}\" ({ink.x:0},{ink.y:0} {ink.width:0}x{ink.height:0} against {outer.x:0},{outer.y:0} {outer.width:0}x{outer.height:0})");
            }
        }
    }
}

using Runnel.Engine;
using Runnel.Game;
using Runnel.Tests.Game.Flow;

namespace Runnel.Tests.Game.UI;

[Collection("DataControl")]
public sealed class UIGameTests
{
    [Fact]
    public void A_fade_out_resets_the_scene_only_after_a_reset_was_asked_for()
    {
        using var rig = new RunRig().Boot();
        rig.RunUntil(() => !rig.ui.panelFade.activeSelf, 120, "the fade-in");
        rig.ui.StartGame();
        rig.scene.time.timeScale = 0.25f;

        rig.ui.FadeOutComplete(); // an end of the fade-out before any reset
        Assert.Equal(0, rig.ui.UIPhase);
        Assert.True(rig.ui.panelGame.activeSelf);
        Assert.Equal(0.25f, rig.scene.time.timeScale);

        rig.ui.ResetGame();
        Assert.True(rig.ui.panelFade.activeSelf);
        Assert.False(rig.ui.panelGame.activeSelf);
        Assert.True(rig.ui.UIAnim.IsPlaying("UIFadeOut"));
        Assert.Equal(0.25f, rig.scene.time.timeScale); // nothing is rebuilt until the screen is covered

        rig.RunUntil(() => rig.ui.UIAnim.IsPlaying("UIFadeIn"), 120, "the rebuild");
        Assert.Equal(1f, rig.scene.time.timeScale);
        Assert.True(rig.ui.panelMainMenu.activeSelf);
        Assert.True(rig.ui.panelFade.activeSelf); // the menu lies under the fade until it has cleared
        rig.RunUntil(() => !rig.ui.panelFade.activeSelf, 120, "the fade-in");
        Assert.Equal(-1, rig.ui.UIPhase);
    }

    [Fact]
    public void The_final_level_button_leads_to_the_menu_of_level_501()
    {
        using var rig = new RunRig().Boot();
        rig.ui.ChangeToFinalLevel();
        rig.WaitForMenu();
        Assert.Equal("501", rig.ui.txtCurrentLevelMain.text);
        Assert.Equal("501", rig.ui.startLevel.text);
        Assert.Equal("502", rig.ui.endLevel.text);
    }

    [Fact]
    public void Corn_and_enemies_of_an_attempt_are_counted_and_a_death_clears_the_enemies()
    {
        using var rig = new RunRig(saved: new MainData(0, 0, 250, 0, 0)).Boot();
        Assert.Equal("x 250", rig.ui.txtMainTotalCoin.text);
        Assert.Equal("0", rig.ui.txtCoins.text);
        rig.ui.StartGame();
        for (int i = 1; i <= 3; i++)
        {
            rig.host.Step();
            rig.ui.AdCoinInLevel();
            Assert.Equal(i.ToString(), rig.ui.txtCoins.text);
            Assert.True(rig.ui.UIAnim.IsPlaying("UICoinCollect"));
            Assert.Equal(0f, rig.ui.UIAnim.normalizedTime); // the pulse starts again with each corn
        }
        rig.ui.EnemyKilled();
        Assert.Equal(1, rig.ui.enemyKilled);
        rig.ui.ShowDiePanel();
        Assert.Equal(0, rig.ui.enemyKilled);
    }

    [Theory]
    [InlineData(-0.5f, -1f)]
    [InlineData(0f, -1f)]
    [InlineData(0.5f, -0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(float.NaN, -1f)] // a level end of 0
    public void The_progress_bar_slides_in_with_the_share_of_the_level(float share, float widths)
    {
        using var rig = new RunRig().Boot();
        float w = rig.ui.progressMeter.rect.width;
        Assert.Equal(400f, w);
        rig.ui.UpdateProgressMeter(share);
        Assert.Equal(new Vector3(widths * w, 0f, 0f), rig.ui.progressMeter.transform.localPosition);
    }

    [Fact]
    public void The_corn_meter_shows_the_saved_progress_and_starts_over_when_full()
    {
        using var rig = new RunRig(saved: new MainData(0, 0, 0, 40, 0)).Boot();
        // A mask 200 wide at 40 %: the mask a width less 40 % to the left, the picture as far to the right.
        AssertAt(-120f, 30f, rig.ui.cornMask);
        AssertAt(120f, 0f, rig.ui.corn);
        Assert.Equal(40, rig.ui.progressInt);

        rig.ui.IncrementCornProgress(1);
        Assert.Equal(41, rig.ui.progressInt);
        Assert.Equal(-118f, rig.ui.cornMask.anchoredPosition.X, 3);
        Assert.Equal(118f, rig.ui.corn.anchoredPosition.X, 3);

        rig.ui.progressInt = 99;
        int total = rig.ui.startCoinCount;
        rig.ui.IncrementCornProgress(1);
        Assert.Equal(0, rig.ui.progressInt);
        Assert.Equal(total + 1, rig.ui.startCoinCount);
        Assert.Equal((total + 1).ToString(), rig.ui.txtWinTotalCoin.text);
        // Started over and moved one step: one percent shows.
        AssertAt(-198f, 30f, rig.ui.cornMask);
        AssertAt(198f, 0f, rig.ui.corn);
    }

    static void AssertAt(float x, float y, RectTransform element)
    {
        Assert.Equal(x, element.anchoredPosition.X, 3);
        Assert.Equal(y, element.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_character_that_became_affordable_is_marked_on_the_menu()
    {
        using var rig = new RunRig();
        rig.scene.preferences.SetInt("CanBuy", 1);
        rig.Boot();
        Assert.True(rig.ui.charNotice.activeSelf);
    }
}

using Runnel.Engine;
using Runnel.Game;

namespace Runnel.Tests.Game.UI;

/// <summary>
/// The corn meter on the menu over several fills: each won level's points fill it as the menu comes back, a full
/// meter wins the next corn-priced character (once all are owned, a hundred corn), plays its presentation and
/// starts again with what was left over; the saved progress never grows past a meter.
/// </summary>
public sealed class CornMeterTests : IDisposable
{
    SaveFiles? _save;
    GameRig? _rig;

    public void Dispose()
    {
        _rig?.Dispose();
        _save?.Dispose();
    }

    GameRig Boot(int progress = 0, string? unlocked = null)
    {
        _save = new SaveFiles(new MainData(0, 0, 0, progress, 0), SaveFiles.Characters(unlocked));
        _rig = new GameRig(dataPath: _save.dir, tutorialDone: true);
        return _rig;
    }

    /// <summary>A won level banked as the goal banks it, then the reset to the menu and the meter's fill on it.</summary>
    void Win(int corn, int enemies)
    {
        var rig = _rig!;
        rig.parts.dataControl.WinLevel(corn, enemies);
        rig.TakeSounds();
        rig.ui.ResetGame();
        rig.host.RunFrames(2);
        Assert.True(rig.host.RunUntil(rig.OnMainMenu, 600), "the menu after the win");
    }

    /// <summary>Runs the menu until the meter has filled to the saved progress, counting the presentations played on the way.</summary>
    int FillAndCountPresentations()
    {
        var rig = _rig!;
        int played = 0;
        // One already under way when the count starts is not counted again.
        bool wasPlaying = rig.ui.UIAnim.IsPlaying("UICornProgress");
        for (int frame = 0; frame < 2400 && (rig.ui.progressInt < rig.mainData.progress || rig.ui.UIAnim.IsPlaying("UICornProgress")); frame++)
        {
            rig.host.Step();
            bool playing = rig.ui.UIAnim.IsPlaying("UICornProgress");
            if (playing && !wasPlaying) played++;
            wasPlaying = playing;
        }
        Assert.Equal(rig.mainData.progress, rig.ui.progressInt);
        return played;
    }

    float ShownFraction() => (_rig!.ui.cornMask.anchoredPosition.X + _rig.ui.cornMask.rect.width) / _rig.ui.cornMask.rect.width;

    string Unlocked() => string.Concat(_save!.ReadCharacters().Select(c => c.unlocked ? '1' : '0'));

    [Fact]
    public void Several_fills_each_win_the_next_character_and_start_again_with_what_was_left()
    {
        var rig = Boot();
        var ui = rig.ui;
        // What it fills towards: the cheapest locked character's portrait at its end, and a line that says so.
        Assert.True(ui.unlockedChar.gameObject.activeInHierarchy);
        Assert.Same(ui.characterSprites[1], ui.unlockedChar.sprite);
        Assert.Equal(UIGame.CornGoalCharacterText, ui.txtCornGoal.text);

        Win(60, 0);
        Assert.Equal(0, FillAndCountPresentations());
        Assert.Equal(60, ui.progressInt);
        Assert.Equal(0.6f, ShownFraction(), 3);
        Assert.Equal("10000000000000000000", Unlocked());

        // 60 + 50 corn + 5 enemies: one fill, 15 left over. The meter stands full while the reward shows.
        Win(50, 5);
        Assert.True(rig.host.RunUntil(() => ui.UIAnim.IsPlaying("UICornProgress"), 600), "the presentation");
        Assert.Equal(1f, ShownFraction(), 3);
        Assert.Same(ui.characterSprites[1], ui.unlockedChar.sprite);
        Assert.Equal(UIGame.CornWonCharacterText, ui.txtCornGoal.text);
        Assert.Equal(0, FillAndCountPresentations());
        Assert.Equal(15, _save!.ReadMain().progress);
        Assert.Equal(0.15f, ShownFraction(), 3);
        Assert.Equal("11000000000000000000", Unlocked());
        Assert.Contains("WinSound", rig.TakeSounds());
        Assert.True(ui.charNotice.activeSelf, "the characters button tells of the new character");
        Assert.Same(ui.characterSprites[2], ui.unlockedChar.sprite);

        // 15 + 250: two fills in one go, each with its presentation.
        Win(250, 0);
        Assert.Equal(2, FillAndCountPresentations());
        Assert.Equal(65, _save.ReadMain().progress);
        Assert.Equal("11110000000000000000", Unlocked());
        Assert.Same(ui.characterSprites[4], ui.unlockedChar.sprite);
        // The corn banked is the player's still: the meter took none.
        Assert.Equal(60 + 100 + 250, _save.ReadMain().coins);
    }

    [Fact]
    public void With_every_corn_character_owned_a_full_meter_banks_a_hundred_corn()
    {
        var rig = Boot(progress: 90, unlocked: "11111111111110000000");
        Assert.Same(rig.ui.cornBonusSprite, rig.ui.unlockedChar.sprite);
        Win(20, 0);
        Assert.Equal(1, FillAndCountPresentations());
        var main = _save!.ReadMain();
        Assert.Equal((10, 20 + 100), (main.progress, main.coins));
        Assert.Equal("x 120", rig.ui.txtMainTotalCoin.text);
        Assert.Equal("11111111111110000000", Unlocked());
    }

    [Fact]
    public void A_save_far_past_a_full_meter_is_cashed_in_on_the_first_menu()
    {
        // A save from before the meter worked: the progress grew without end.
        Boot(progress: 250);
        Assert.Equal(2, FillAndCountPresentations());
        Assert.Equal(50, _save!.ReadMain().progress);
        Assert.Equal("11100000000000000000", Unlocked());
    }

    [Fact]
    public void Play_while_the_meter_fills_gives_what_was_left_to_fill_at_once()
    {
        var rig = Boot(progress: 70);
        Win(45, 0);
        rig.host.RunFrames(3);
        Assert.True(rig.ui.progressInt < 100, "the meter is still filling");
        rig.StartRun();
        Assert.Equal(15, rig.ui.progressInt);
        Assert.Equal(15, _save!.ReadMain().progress);
        Assert.Equal("11000000000000000000", Unlocked());
        rig.host.RunFrames(120);
        Assert.Equal(15, rig.ui.progressInt);
    }
}

using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Autoplay;
using Runnel.Tests.Game.UI;

namespace Runnel.Tests.Game.Practice;

/// <summary>The level list and the replay of a won level, on the whole game with real save files.</summary>
public sealed class ReplayTests : IDisposable
{
    SaveFiles? _save;

    public void Dispose() => _save?.Dispose();

    GameRig Launch(int currentLevel, int coins = 100, float frameTime = 1f / 60f)
    {
        _save = new SaveFiles(new MainData(0, currentLevel, coins, 0, 0), SaveFiles.Characters());
        return new GameRig(dataPath: _save.dir, tutorialDone: true, frameTime: frameTime);
    }

    /// <summary>Both save files hold exactly the bytes they held before.</summary>
    void AssertUnchanged((byte[] main, byte[] characters) before)
    {
        var now = _save!.Bytes();
        Assert.Equal(before.main, now.main);
        Assert.Equal(before.characters, now.characters);
    }

    static string Row(int i) => $"LevelList/Box/View/Content/Row{i}";

    /// <summary>The rows in sight, as (level number, attempts text, won text, corn text), top first.</summary>
    static List<(string number, string attempts, string won, string corn)> Shown(GameRig rig)
    {
        var view = rig.ui.levelListScroll.rectTransform.worldRect;
        return rig.ui.levelListRows
            .Where(r => r.gameObject.activeInHierarchy && view.Contains(r.rectTransform.worldRect.center))
            .OrderByDescending(r => r.rectTransform.worldRect.center.Y)
            .Select(r => (r.number.text, r.attempts.text, r.won.text, r.cornIcon.activeSelf ? r.corn.text : ""))
            .ToList();
    }

    [Fact]
    public void The_list_holds_every_level_up_to_the_highest_won_with_its_record()
    {
        using var rig = Launch(currentLevel: 3);
        var records = rig.parts.levelRecords;
        records.CountAttempt(1);
        records.CountAttempt(1);
        records.RecordWin(1, 12);
        // A level won after a reset of the progress still counts: the list reaches the highest win.
        records.CountAttempt(5);
        records.RecordWin(5, 4);

        rig.Press("MainMenu/Levels");
        Assert.True(rig.ui.panelLevelList.activeSelf);
        Assert.False(rig.ui.panelMainMenu.activeSelf);
        Assert.Equal(6, rig.ui.levelListCount);
        rig.host.Step();
        Assert.Equal(
        [
            ("1", "Attempts 0", "Won", ""),          // won on the way to level 4, before records were kept
            ("2", "Attempts 2", "Won", "x 12"),
            ("3", "Attempts 0", "Won", ""),
            ("4", "Attempts 0", UIGame.NotWonText, ""),
            ("5", "Attempts 0", UIGame.NotWonText, ""),
            ("6", "Attempts 1", "Won", "x 4"),
        ], Shown(rig));
        // A level not won cannot be replayed.
        rig.Press(Row(3));
        Assert.True(rig.ui.panelLevelList.activeSelf);
        Assert.Equal(-1, rig.ui.replayLevel);

        rig.host.Press(rig.host.frame, Key.Back);
        rig.host.RunFrames(2);
        Assert.False(rig.ui.panelLevelList.activeSelf);
        Assert.True(rig.ui.panelMainMenu.activeSelf);
    }

    [Fact]
    public void With_nothing_won_the_list_says_so()
    {
        using var rig = Launch(currentLevel: 0);
        rig.Press("MainMenu/Levels");
        Assert.Equal(0, rig.ui.levelListCount);
        Assert.True(rig.ui.levelListEmpty.activeInHierarchy);
        Assert.Empty(Shown(rig));
    }

    [Fact]
    public async Task A_won_replay_banks_nothing_and_leaves_the_saved_level_and_the_list_comes_back()
    {
        const int level = 0;
        // Where the bot's winning taps fall on a fresh game: a replay comes after a reset, whose physics differ a
        // little, so it taps at the same places rather than on the same frames.
        // Everything after this runs on the one thread the game's controllers publish themselves on.
        var plan = await BotPlans.For(level);
        Assert.True(plan.won);
        var tapX = new List<float>();
        using (var session = new PlaySession(RepoPaths.Assets))
        {
            session.SetUpLevel(level);
            session.pilot.Plan(plan.taps);
            while (!session.pilot.won)
            {
                Assert.False(session.pilot.lost, "the plan did not win on a fresh game");
                if (session.pilot.running && plan.taps.Contains(session.pilot.runFrame)) tapX.Add(session.parts.player.transform.position.X);
                session.pilot.BeforeFrame();
                session.host.Step();
            }
        }

        using var rig = Launch(currentLevel: 3, coins: 100, frameTime: PlaySession.FrameTime);
        var before = _save!.Bytes();
        rig.Press("MainMenu/Levels");
        rig.Press(Row(level));
        Assert.True(rig.host.RunUntil(rig.OnMainMenu, 120), "the replay's menu never came up");
        Assert.Equal(level, rig.ui.playedLevel);
        Assert.Equal(UIGame.ReplayText, rig.ui.txtMenuLevelLabel.text);
        Assert.Equal("1", rig.ui.txtCurrentLevelMain.text);
        rig.StartRun();
        Assert.True(rig.ui.replayMark.activeInHierarchy);
        Assert.Equal("1", rig.ui.startLevel.text);

        int next = 0;
        while (!rig.ui.btnRestart.activeInHierarchy)
        {
            Assert.False(rig.parts.deadPlayer.gameObject.activeSelf, "the replay was lost");
            Assert.True(rig.host.frame < 5000, "the win panel never offered the restart");
            if (next < tapX.Count && rig.player.transform.position.X >= tapX[next])
            {
                next++;
                rig.TapKey();
            }
            rig.host.Step();
        }
        int corn = rig.ui.levelCoinCount;
        Assert.True(corn > 0);
        // The total is not shown counting up: nothing is added to it.
        Assert.False(rig.ui.winTotal.activeInHierarchy);
        Assert.Equal(3, rig.mainData.currentLevel);
        Assert.Equal(100, rig.mainData.coins);
        AssertUnchanged(before);
        var record = rig.parts.levelRecords.Get(level);
        Assert.True(record.won);
        Assert.Equal(corn, record.bestCorn);
        Assert.Equal(1, record.attempts);

        // The restart sets the saved level up again and opens the list at the replayed level.
        rig.Press("WinPanel/Box/Restart");
        Assert.True(rig.host.RunUntil(() => rig.ui.panelLevelList.activeInHierarchy && !rig.ui.panelFade.activeInHierarchy, 120));
        Assert.Equal(3, rig.ui.playedLevel);
        Assert.Equal(-1, rig.ui.replayLevel);
        Assert.Contains(Shown(rig), r => r.number == "1" && r.corn == "x " + corn);
        rig.host.Press(rig.host.frame, Key.Back);
        rig.host.RunFrames(2);
        Assert.True(rig.ui.panelMainMenu.activeSelf);
        Assert.Equal(UIGame.LevelText, rig.ui.txtMenuLevelLabel.text);
        Assert.Equal("4", rig.ui.txtCurrentLevelMain.text);
        AssertUnchanged(before);
    }

    [Fact]
    public void A_lost_replay_counts_an_attempt_and_the_back_key_turns_a_replay_down()
    {
        using var rig = Launch(currentLevel: 2);
        rig.Press("MainMenu/Levels");
        rig.Press(Row(0));
        Assert.True(rig.host.RunUntil(rig.OnMainMenu, 120));
        Assert.Equal(0, rig.ui.playedLevel);
        // The back key on the replay's menu turns it down: the saved level is set up again, the list comes back.
        rig.host.Press(rig.host.frame, Key.Back);
        Assert.True(rig.host.RunUntil(() => rig.ui.panelLevelList.activeInHierarchy && !rig.ui.panelFade.activeInHierarchy, 120));
        Assert.Equal(2, rig.ui.playedLevel);
        Assert.Equal(0, rig.parts.levelRecords.Get(0).attempts);

        rig.Press(Row(0));
        Assert.True(rig.host.RunUntil(rig.OnMainMenu, 120));
        rig.StartRun();
        // No taps: the runner dies at the first gap, the death screen shows how far it got.
        Assert.True(rig.host.RunUntil(() => rig.ui.panelDie.activeInHierarchy, 1200), "the replay never ended");
        Assert.True(rig.host.RunUntil(() => rig.ui.panelLevelList.activeInHierarchy && !rig.ui.panelFade.activeInHierarchy, 600));
        Assert.Equal(1, rig.parts.levelRecords.Get(0).attempts);
        Assert.Equal(2, rig.mainData.currentLevel);
        Assert.Equal(2, rig.ui.playedLevel);
    }
}

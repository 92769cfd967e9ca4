using Runnel.Engine;
using Runnel.Tests.Game.Flow;

namespace Runnel.Tests.Game.Actors;

/// <summary>The main menu shows the character standing idle, however the attempt before it ended.</summary>
[Collection("DataControl")]
public sealed class MenuPoseTests
{
    static void AssertIdleOnMenu(GameRig rig, string what)
    {
        int sounds = rig.scene.audio.recorded.Count;
        Assert.True(rig.OnMainMenu(), what + ": not on the menu");
        // Long enough for any transition the animator's parameters still call for, and a landing after the set-up.
        for (int i = 0; i < 90; i++)
        {
            rig.host.Step();
            Assert.True("PlayerIdle" == rig.parts.playerAnimator.GetCurrentStateName(),
                $"{what}: the menu shows {rig.parts.playerAnimator.GetCurrentStateName()} at frame {i}");
        }
        Assert.DoesNotContain(rig.scene.audio.recorded.Skip(sounds), s => s.clip == "Land");
    }

    [Fact]
    public void The_first_start_shows_the_idle_pose()
    {
        using var rig = new GameRig(tutorialDone: true);
        AssertIdleOnMenu(rig, "first start");
    }

    public static TheoryData<string> Ends => new() { "drowned in a gap", "hit a wall", "died in the air", "won running", "won in the air" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_menu_after_a_death_or_a_win_shows_the_idle_pose(string end)
    {
        using var rig = new GameRig(tutorialDone: true);
        rig.StartRun();
        var player = rig.player;
        switch (end)
        {
            case "drowned in a gap":
                // Level 1's first gap begins at 10: the runner falls in and drowns.
                Assert.True(rig.host.RunUntil(() => !player.isAlive, 600));
                break;
            case "hit a wall":
                rig.host.RunFrames(20);
                rig.parts.sceneControl.DieNoSlowDown();
                break;
            case "died in the air":
                rig.host.RunFrames(20);
                rig.TapKey();
                rig.host.RunFrames(8);
                Assert.True(player.jumping);
                rig.parts.sceneControl.Die();
                break;
            case "won running":
            case "won in the air":
                // The rest of the level streams in, as the camera would stream it, until the goal's flag stands.
                var cam = rig.parts.cameraControl;
                cam.StopFollow();
                cam.trackingPos = new Vector3(rig.parts.levelObjectControl.levelEndPos + 50f, cam.trackingPos.Y, cam.trackingPos.Z);
                Assert.True(rig.host.RunUntil(() => rig.parts.levelObjectControl.goal.activeSelf, 200), "the goal was never placed");
                if (end == "won in the air")
                {
                    rig.TapKey();
                    rig.host.RunFrames(8);
                    Assert.True(player.jumping);
                }
                rig.parts.sceneControl.GoalReached();
                Assert.True(rig.host.RunUntil(() => rig.ui.btnRestart.activeInHierarchy, 900), "the win panel's restart never showed");
                rig.Press("WinPanel/Box/Restart");
                break;
        }
        GameFlowTests.WaitForMenu(rig);
        AssertIdleOnMenu(rig, end);
    }
}

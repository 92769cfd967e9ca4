using Runnel.Engine;
using Runnel.Game.Autoplay;
using Xunit.Abstractions;

namespace Runnel.Tests.Game.Autoplay;

[Collection("DataControl")]
public class ScratchBot(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        foreach (float z2 in new[] { 23.5f, 24f, 24.5f, 25f })
        foreach (float z3 in new[] { 35.5f, 36f, 36.5f, 37f, 37.5f, 38f })
        {
            using var g = new GameRig();
            g.parts.tutorial.tutorialColliders[1].transform.localPosition = new Vector3(z2, 5, 0);
            g.parts.tutorial.tutorialColliders[2].transform.localPosition = new Vector3(z3, 5, 0);
            g.StartRun();
            bool tapped = false; int lessons = 0; string ev = "";
            for (int i = 0; i < 900 && !g.parts.deadPlayer.gameObject.activeSelf; i++)
            {
                if (!tapped && g.player.transform.position.X >= 20.8f) { g.TapKey(); tapped = true; }
                if (g.ui.panelTutorial.activeSelf || g.ui.panelTutorialB.activeSelf)
                {
                    lessons++;
                    ev += $" L{lessons}@{g.player.transform.position.X:0.0},{g.player.transform.position.Y:0.0}";
                    g.host.RunFrames(20); g.Press(g.ui.panelTutorial.activeSelf ? "Tutorial" : "TutorialB");
                }
                g.host.Step();
                if (g.player.transform.position.X > 50) break;
            }
            output.WriteLine($"z2={z2} z3={z3}: x={g.player.transform.position.X:0.0} dead={g.parts.deadPlayer.gameObject.activeSelf} enemies={g.ui.enemyKilled}{ev}");
        }
    }
}

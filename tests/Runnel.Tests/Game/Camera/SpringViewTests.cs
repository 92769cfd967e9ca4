using Runnel.Engine;
using Runnel.Game.Autoplay;
using Runnel.Game.Level;
using Runnel.LevelGen;
using static Runnel.Game.Level.ElementCode;

namespace Runnel.Tests.Game.Camera;

/// <summary>
/// Every spring of a set of shipped levels, thrown over as the level has it: the runner's whole box stays in view
/// all the way up and down, left alone or diving anywhere on the way.
/// </summary>
public sealed class SpringViewTests
{
    /// <summary>Levels (from 1): the first thirty and a few later ones spread to the last.</summary>
    static readonly int[] Levels = ShippedSample();

    static int[] ShippedSample()
    {
        int count = Directory.GetFiles(Path.Combine(RepoPaths.Assets, "levels"), "level*.txt").Length;
        int[] later = [count / 6, count / 3, count * 3 / 5, count];
        return [.. Enumerable.Range(2, Math.Min(29, count - 1)), .. later.Where(n => n > 30).Distinct()];
    }

    /// <summary>A run-up at the spring's height, the spring and the next 16 units of its level.</summary>
    static IEnumerable<(string name, List<LevelData> stretch)> SpringStretches()
    {
        foreach (int level in Levels)
        {
            var path = Path.Combine(RepoPaths.Assets, "levels", $"level{level:000}.txt");
            var elements = LevelFile.Read(File.ReadAllBytes(path));
            for (int i = 0; i < elements.Count; i++)
            {
                if (elements[i].Kind() != ElementKind.Spring) continue;
                int h = elements[i].height;
                var stretch = new List<LevelData> { new(Ground, h, 2), new(Ground, h, 2), new(Ground, h, 2) };
                for (int j = i, run = 0; j < elements.Count && run < 17; run += elements[j].length, j++)
                    stretch.Add(new LevelData(elements[j].type, elements[j].height, elements[j].length));
                stretch.Add(new LevelData(Ground, 0, 10));
                yield return ($"level {level}, element {i}", stretch);
            }
        }
    }

    [Fact]
    public void Over_every_spring_the_runners_box_stays_in_view()
    {
        var dir = Path.Combine(Path.GetTempPath(), "runnel-springs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            int springs = 0, lifted = 0;
            foreach (var (name, stretch) in SpringStretches())
            {
                springs++;
                var file = Path.Combine(dir, "stretch.txt");
                LevelFileWriter.Write(file, stretch);
                var bytes = File.ReadAllBytes(file);
                // Left alone, and with a dive every few frames of the throw.
                foreach (int dive in new[] { -1, 6, 12, 18, 24, 30, 36, 42 })
                    lifted += Throw(name, bytes, stretch[0].height, dive) ? 1 : 0;
            }
            Assert.True(springs >= 20, $"only {springs} springs in the chosen levels");
            Assert.True(lifted > springs, "the view never had to lift");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Runs over the stretch's spring, diving that many frames after the throw; true when the view lifted.</summary>
    static bool Throw(string name, byte[] level, int height, int diveAfter)
    {
        using var session = new PlaySession(RepoPaths.Assets, level);
        session.SetUpLevel(0);
        var player = session.parts.player;
        // The stretch's own run-up stands at the spring's height, after the level's flat one: the runner starts on it.
        player.transform.position = new Vector3(session.parts.gameControl.levelStartAt + 1f, height + 0.8f, 0f);
        session.host.RunFrames(3);
        session.parts.ui.StartGame(); // as the menu's Play does
        Assert.True(session.host.RunUntil(() => player.isAlive, 120), "the run did not start");
        var cam = session.parts.camera;
        int thrown = -1;
        bool lifted = false;
        for (int f = 0; f < 250 && player.isAlive; f++)
        {
            if (thrown < 0 && player.rb.velocity.Y > 25f) thrown = f;
            if (thrown >= 0 && f == thrown + diveAfter) session.host.Press(session.host.frame, Key.A);
            session.host.Step();
            if (!player.isAlive) break;
            float camY = cam.transform.position.Y, half = cam.orthographicSize;
            var p = player.transform.position;
            string at = $"{name}, dive {diveAfter}: frame {f} runner at {p.Y:0.00}, view {camY - half:0.00} to {camY + half:0.00}";
            Assert.True(p.Y + 0.5f <= camY + half, at + ": above the view");
            Assert.True(p.Y - 0.5f >= camY - half, at + ": below the view");
            lifted |= camY > session.parts.cameraControl.camOffset.Y + 0.5f;
            if (thrown >= 0 && f > thrown + 10 && player.groundCheck) break;
        }
        Assert.True(thrown >= 0, $"{name}: the runner was never thrown");
        if (player.isAlive && player.rb.position.Y < 4f)
        {
            // Landed low: the view comes back down to its resting height.
            session.host.RunFrames(40);
            if (player.isAlive && player.groundCheck)
                Assert.Equal(session.parts.cameraControl.camOffset.Y, cam.transform.position.Y, 3);
        }
        return lifted;
    }
}

using Runnel.Engine;
using Runnel.Engine.Nrbf;
using Runnel.Game;
using Runnel.Game.Autoplay;
using Runnel.Game.Composition;
using Runnel.Tests.Game.UI;
using Runnel.Tests.LevelGen;
using static Runnel.Game.Level.ElementCode;

namespace Runnel.Tests.Game.Autoplay;

/// <summary>The window's autoplay (planning on threads of its own) on a set of three short levels of its own.</summary>
public class PlanningAheadTests
{
    [Fact]
    public void The_next_level_is_planned_while_this_one_plays_so_its_menu_does_not_wait()
    {
        using var assets = new TempFolder();
        foreach (string part in new[] { "sprites", "fonts", "sounds" })
            Directory.CreateSymbolicLink(Path.Combine(assets.Path, part), Path.Combine(RepoPaths.Assets, part));
        Directory.CreateDirectory(Path.Combine(assets.Path, "levels"));
        // Short levels, each with a wall of 2 to jump.
        for (int n = 1; n <= 3; n++)
            File.WriteAllBytes(Path.Combine(assets.Path, "levels", $"level00{n}.txt"), NrbfWriter.ListToBytes(
                new List<LevelData> { new(Ground, 0, 10 + n), new(Ground, 2, 8), new(Ground, 0, 8) }, GameIdentity.RecordLibrary));
        // A returning player on level 1, the lessons done.
        using var save = new SaveFiles(new MainData(0, 0, 0, 0, 0), SaveFiles.Characters());
        File.WriteAllText(Path.Combine(save.dir, "preferences.json"), "{\"Tutorial\": 1, \"CanBuy\": 0}");
        var scene = new Scene(new SceneOptions
        {
            dataPath = save.dir,
            assetsPath = assets.Path,
            seed = new PlayConditions().seed,
            minViewportAspect = ScreenInfo.PortraitMinAspect,
            maxViewportAspect = ScreenInfo.PortraitMaxAspect,
        });
        var parts = GameScene.Compose(scene);
        var host = new HeadlessHost(scene, PlaySession.FrameTime);
        var reports = new List<LevelReport>();
        var book = new PlanBook(Path.Combine(save.dir, "plans.txt"));
        var driver = new AutoplayDriver(scene, parts, assets.Path, new PlayConditions().seed, planInBackground: true, reports.Add, book);

        void Frame()
        {
            driver.BeforeFrame();
            host.Step();
            driver.AfterFrame();
        }
        // The first level's menu waits for its plan (made on another thread while the menu is drawn).
        for (int i = 0; i < 100000 && !driver.pilot.running; i++)
        {
            Frame();
            if (!driver.pilot.running) Thread.Sleep(1);
        }
        Assert.True(driver.pilot.running, "the first run never started");
        // The run has started: the second level's plan is under way. Once it is made, the first run plays on to its
        // win, and the second level's menu has its plan at once.
        var next = driver.planningNext;
        Assert.NotNull(next);
        // Waited for on this thread: the game's frames must go on running on the thread that booted it.
        ((IAsyncResult)next).AsyncWaitHandle.WaitOne();
        string second = PlanBook.Key(File.ReadAllBytes(Path.Combine(assets.Path, "levels", "level002.txt")),
            new PlayConditions(false, new PlayConditions().seed, scene.screen.width, scene.screen.height));
        Assert.True(book.TryGet(second, out _, out _), "the plan made while the first level played is not the second level's");
        int menuFramesHeld = 0;
        for (int i = 0; i < 5000 && reports.Count < 2; i++)
        {
            Frame();
            if (reports.Count == 1 && driver.pilot.holdAtMenu) menuFramesHeld++;
        }
        Assert.Equal(2, reports.Count);
        Assert.All(reports, r => Assert.True(r.won, r.Line));
        Assert.Equal([0, 1], reports.Select(r => r.level));
        Assert.Equal(0, menuFramesHeld);
    }
}

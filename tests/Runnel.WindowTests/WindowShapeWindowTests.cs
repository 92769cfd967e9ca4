/*
 * Runs the composed game inside the test process, opened at 800x600 and resized to 540x960 before
 * a run starts, then checks both the scene's state and a screenshot. One host carries the whole
 * test: Run opens the window and plays the first frames, and each RunMore continues in that same
 * window.
 */
using Raylib_cs;
using Runnel.Desktop;
using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Composition;
using Image = Raylib_cs.Image;

namespace Runnel.Tests.Desktop;

/// <summary>A wide window made portrait in the middle of a run: the ground is still drawn and still carries the runner.</summary>
[Collection("Window")]
public sealed class WindowShapeWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runnel-shape-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The constructor only picks a name, so a skipped test has no folder here;
        // DirectoryNotFoundException is an IOException and is swallowed too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_wide_window_resized_to_portrait_keeps_the_ground_under_the_runner()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        var scene = new Scene(new SceneOptions
        {
            dataPath = Path.Combine(_dir, "data"),
            assetsPath = RepoPaths.Assets,
            seed = 7,
            screenWidth = 800,
            screenHeight = 600,
            minViewportAspect = ScreenInfo.PortraitMinAspect,
            maxViewportAspect = ScreenInfo.PortraitMaxAspect,
            recordLog = true,
        });
        scene.preferences.SetInt(PreferenceKeys.Tutorial, 1);
        var parts = GameScene.Compose(scene);
        using var host = new DesktopHost(scene, new RunOptions { width = 800, height = 600, frames = 30 });
        host.Run(null);
        Raylib.SetWindowSize(540, 960);
        // These frames let the new size reach the scene before it is asserted.
        host.RunMore(20);
        Assert.Equal(540, scene.screen.width);
        parts.ui.StartGame();
        string shot = Path.Combine(_dir, "portrait.png");
        host.RunMore(40, shot);
        Assert.True(parts.player.isAlive, "the runner died on the flat start");
        Assert.True(parts.player.groundCheck, "the runner does not stand on the ground");
        Assert.Equal(GameTuning.waterSurface, parts.water.transform.position.Y, 4);

        var at = parts.player.transform.position;
        var image = Raylib.LoadImage(shot);
        try
        {
            var under = parts.camera.WorldToScreenPoint(new Vector3(at.X, at.Y - GameTuning.playerRadius - 0.15f, 0));
            // Screen points count up from the bottom and image rows down from the top: in a 960
            // high image, Y 300 is row 659.
            var c = Raylib.GetImageColor(image, (int)under.X, image.Height - 1 - (int)under.Y);
            // Green must lead red by more than 40: 90,160,60 passes, 130,160,60 does not.
            Assert.True(c.G > c.R + 40 && c.G > c.B, $"grass under the feet, got {c.R},{c.G},{c.B}");
        }
        finally { Raylib.UnloadImage(image); }
    }
}

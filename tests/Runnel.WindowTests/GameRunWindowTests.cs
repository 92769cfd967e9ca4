using Raylib_cs;
using Runnel.Desktop;
using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Composition;
using Image = Raylib_cs.Image;

namespace Runnel.Tests.Desktop;

/// <summary>The game's run in the real window under a display: the character running on the grass, a death, the win panel.</summary>
[Collection("Window")]
public sealed class GameRunWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runnel-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    static Raylib_cs.Color Pixel(Image image, Vector3 screen) =>
        Raylib.GetImageColor(image, (int)screen.X, image.Height - 1 - (int)screen.Y);

    static void WithImage(string path, Action<Image> check)
    {
        Assert.True(File.Exists(path), $"no capture at {path}");
        var image = Raylib.LoadImage(path);
        try { check(image); }
        finally { Raylib.UnloadImage(image); }
    }

    [SkippableFact]
    public void The_run_draws_the_character_on_the_grass_under_the_sky_and_the_win_panel_at_the_goal()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        var scene = new Scene(new SceneOptions
        {
            dataPath = Path.Combine(_dir, "data"),
            assetsPath = RepoPaths.Assets,
            seed = 7,
            screenWidth = 540,
            screenHeight = 960,
            recordLog = true,
        });
        scene.preferences.SetInt(PreferenceKeys.Tutorial, 1);
        var parts = GameScene.Compose(scene);
        var ui = parts.ui;
        using var host = new DesktopHost(scene, new RunOptions { frames = 40 });
        host.Run(null);
        Assert.True(ui.panelMainMenu.activeInHierarchy);

        // Play, as the menu's button does; a short way in, before the first gap.
        ui.StartGame();
        string run = Path.Combine(_dir, "run.png");
        host.RunMore(45, run);
        Assert.True(parts.player.isAlive);
        var at = parts.player.transform.position;
        var cam = parts.camera;
        WithImage(run, image =>
        {
            // The character's pale body fills the middle of its circle (the sky there would be blue, not warm).
            var middle = cam.WorldToScreenPoint(at);
            int pale = 0;
            for (int dy = -6; dy <= 6; dy += 3)
                for (int dx = -6; dx <= 6; dx += 3)
                {
                    var c = Pixel(image, middle + new Vector3(dx, dy, 0));
                    if (c.R > 170 && c.R >= c.B) pale++;
                }
            Assert.True(pale >= 15, $"the character at its place: {pale} of 25 pale pixels");
            // The feet stand on the collider's top: grass just under them, earth further down.
            var feet = at.Y - GameTuning.playerRadius;
            var grass = Pixel(image, cam.WorldToScreenPoint(new Vector3(at.X, feet - 0.15f, 0)));
            Assert.True(grass.G > grass.R + 40 && grass.G > grass.B, $"grass under the feet, got {grass.R},{grass.G},{grass.B}");
            var earth = Pixel(image, cam.WorldToScreenPoint(new Vector3(at.X, feet - 0.8f, 0)));
            Assert.True(earth.R > earth.B + 40, $"earth below the grass, got {earth.R},{earth.G},{earth.B}");
            // Sky above: most of a few points there (a corn or a cloud may stand on one, as the frame times put the
            // runner a little further on or back on a loaded machine).
            var skies = new[] { (0f, 5f), (-1f, 5f), (1f, 5f), (0f, 4f), (0f, 6f) }
                .Select(p => Pixel(image, cam.WorldToScreenPoint(new Vector3(at.X + p.Item1, at.Y + p.Item2, 0)))).ToList();
            Assert.True(skies.Count(c => c.B > 200 && c.B > c.R + 60) >= 3, "sky above, got " + string.Join(" ", skies.Select(c => $"{c.R},{c.G},{c.B}")));
        });

        // Without taps the character runs into the first gap and falls into the water.
        for (int i = 0; i < 300 && parts.player.isAlive; i++) host.RunMore(1);
        Assert.False(parts.player.isAlive, "the character never died");
        host.RunMore(8, Path.Combine(_dir, "death.png"));
        for (int i = 0; i < 300 && !(ui.panelMainMenu.activeInHierarchy && !ui.panelFade.activeInHierarchy); i++) host.RunMore(1);
        Assert.True(ui.panelMainMenu.activeInHierarchy, "the death never led back to the main menu");

        // A run set down just before the goal, once the level has streamed out to it.
        ui.StartGame();
        host.RunMore(5);
        var follow = parts.cameraControl;
        follow.StopFollow();
        follow.trackingPos = new Vector3(parts.levelObjectControl.levelEndPos + 50f, follow.trackingPos.Y, follow.trackingPos.Z);
        for (int i = 0; i < 300 && !parts.levelObjectControl.goal.activeSelf; i++) host.RunMore(1);
        var goal = parts.levelObjectControl.goal.transform.position;
        parts.player.transform.position = new Vector3(goal.X - 5f, 3f, 0f);
        follow.trackingPos = new Vector3(goal.X - 5f, follow.trackingPos.Y, follow.trackingPos.Z);
        follow.StartFollow();
        for (int i = 0; i < 600 && !ui.btnRestart.activeInHierarchy; i++) host.RunMore(1);
        Assert.True(ui.btnRestart.activeInHierarchy, "the win panel never offered the restart");
        string win = Path.Combine(_dir, "win.png");
        host.RunMore(2, win);
        var restart = ui.btnRestart.GetComponent<RectTransform>()!;
        // Left of its "Next level" label, on the button's orange.
        var rect = restart.worldRect;
        var centre = scene.ui.CanvasToScreen(rect.center - new Vector2(rect.width * 0.4f, 0f));
        WithImage(win, image =>
        {
            // Screen positions count up from the bottom, the image's rows down from the top.
            var button = Raylib.GetImageColor(image, (int)centre.X, image.Height - 1 - (int)centre.Y);
            Assert.True(button.R > 220 && button.G > 140 && button.B < 110, $"the orange restart button at {centre}, got {button.R},{button.G},{button.B}");
        });
    }
}

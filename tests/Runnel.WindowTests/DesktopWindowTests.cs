/*
 * Runs composed scenes in a real Raylib window and judges them by the captures written, the
 * window's state and the stored preferences. A test first calls RequireDisplay, builds a scene
 * with MakeScene, then drives it through a DesktopHost: Run opens the session, and RunMore
 * continues it after a change to the window. Captures are read back with LoadPng once the host is
 * disposed, and the test that loaded an image unloads it. The "Window" collection keeps these
 * tests from running beside others that use Raylib's global state.
 */
using Raylib_cs;
using Runnel.Desktop;
using Runnel.Engine;
using Image = Raylib_cs.Image;

namespace Runnel.Tests.Desktop;

/// <summary>The real window under a display (Xvfb on CI): it opens, draws, follows a resize and writes captures.</summary>
[Collection("Window")]
public sealed class DesktopWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so tests do not share this folder, while scenes
    /// made within one test do.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runnel-desktop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Skip.If works by throwing, and only SkippableFact and SkippableTheory report that as a skip;
    /// under a plain Fact it would count as a failure. Where DISPLAY is not set, these tests do not
    /// run.
    /// </summary>
    static void RequireDisplay() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");

    /// <summary>
    /// The data path is the same for every scene of one test, which lets a later scene find the
    /// preferences an earlier one left. The seed is fixed so that runs can be repeated.
    /// </summary>
    Scene MakeScene(string sceneName, int width = 540, int height = 960)
    {
        var scene = new Scene(new SceneOptions
        {
            dataPath = Path.Combine(_dir, "data"),
            assetsPath = RepoPaths.Assets,
            seed = 7,
            screenWidth = width,
            screenHeight = height,
            recordLog = true,
        });
        SceneCatalog.Compose(sceneName, scene, new RunOptions());
        return scene;
    }

    static Image LoadPng(string path)
    {
        Assert.True(File.Exists(path), $"no capture at {path}");
        // LoadImage does not throw on a file it cannot decode but returns an empty image, hence
        // the size check. The pixels are unmanaged memory, so the caller must pass the image to
        // UnloadImage.
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0);
        return image;
    }

    static int DistinctColours(Image image)
    {
        var seen = new HashSet<int>();
        // Every third pixel each way is enough to tell a drawn picture from a blank one: 400 x 700
        // gives 134 x 234 samples.
        for (int y = 0; y < image.Height; y += 3)
            for (int x = 0; x < image.Width; x += 3)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // Packs the three channels into one number, so 0x8F, 0xD1, 0xF7 becomes 0x8FD1F7.
                // Alpha is left out, so pixels differing only in alpha count as one colour.
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
        return seen.Count;
    }

    [SkippableFact]
    public void The_window_opens_draws_follows_a_resize_and_writes_a_capture_that_is_not_blank()
    {
        RequireDisplay();
        var scene = MakeScene(SceneCatalog.Game);
        string shot = Path.Combine(_dir, "shot.png");
        using (var host = new DesktopHost(scene, new RunOptions { frames = 20 }))
        {
            host.Run(null);
            Assert.Equal((540, 960), (scene.screen.width, scene.screen.height));

            Raylib.SetWindowSize(400, 700);
            // The new size is checked only after more frames have run, since the scene learns of
            // it while the host is running.
            host.RunMore(20, shot);
            Assert.Equal((400, 700), (scene.screen.width, scene.screen.height));
        }
        var image = LoadPng(shot);
        try
        {
            Assert.Equal((400, 700), (image.Width, image.Height));
            Assert.True(DistinctColours(image) > 20, "the capture looks blank");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void The_showcase_shows_sky_ground_and_water_where_they_belong()
    {
        RequireDisplay();
        var scene = MakeScene(SceneCatalog.Showcase);
        string shot = Path.Combine(_dir, "showcase.png");
        // Here the capture is asked for in the options, so Run itself writes it, and the host is
        // disposed before the file is read.
        using (var host = new DesktopHost(scene, new RunOptions { frames = 90, screenshot = shot }))
            host.Run(null);
        var image = LoadPng(shot);
        try
        {
            // Sky between the panel and the flag, water across the bottom, grass-topped earth in the floor block.
            AssertNear(Raylib.GetImageColor(image, 270, 290), 0x8F, 0xD1, 0xF7, "sky");
            var water = Raylib.GetImageColor(image, 270, 900);
            Assert.True(water.B > 180 && water.B > water.R + 80, $"water at the bottom, got {water.R},{water.G},{water.B}");
            var earth = Raylib.GetImageColor(image, 200, 760);
            Assert.True(earth.R > earth.B + 40 && earth.R > 120, $"earth in the floor, got {earth.R},{earth.G},{earth.B}");
            Assert.True(DistinctColours(image) > 200);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void The_game_opens_on_its_main_menu()
    {
        RequireDisplay();
        var scene = MakeScene(SceneCatalog.Game);
        string shot = Path.Combine(_dir, "menu.png");
        using (var host = new DesktopHost(scene, new RunOptions { frames = 30, screenshot = shot }))
            host.Run(null);
        var image = LoadPng(shot);
        try
        {
            // The orange play button in the lower middle, the white title up top, water toward the bottom.
            var play = Raylib.GetImageColor(image, 220, 440);
            // Image rows count down from the top, so 440 is a little above the middle of 960. The
            // upper bound on green keeps white from passing as orange.
            Assert.True(play.R > 220 && play.G > 140 && play.G < 210 && play.B < 110, $"play button, got {play.R},{play.G},{play.B}");
            var title = Raylib.GetImageColor(image, 160, 110);
            Assert.True(title.R > 230 && title.G > 230 && title.B > 230, $"title, got {title.R},{title.G},{title.B}");
            var water = Raylib.GetImageColor(image, 60, 860);
            Assert.True(water.B > 180 && water.B > water.R + 80, $"water, got {water.R},{water.G},{water.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void The_window_opens_where_it_was_left_unless_the_command_line_says_otherwise()
    {
        RequireDisplay();
        var prefsPath = Path.Combine(_dir, "data", Preferences.FileName);
        using (var host = new DesktopHost(MakeScene(SceneCatalog.Showcase), new RunOptions { frames = 3 }))
        {
            host.Run(null);
            Raylib.SetWindowSize(600, 900);
            Raylib.SetWindowPosition(100, 50);
            // These frames let the host see the moved and resized window before it closes.
            host.RunMore(3);
        }
        // Read from the folder with fresh Preferences after the host is disposed, so this sees
        // what was stored, not what the scene still holds in memory.
        var remembered = WindowMemory.Read(new Preferences(Path.Combine(_dir, "data"), new DebugLog(null, false)));
        Assert.Equal(new WindowMemory.Remembered(100, 50, 600, 900, false), remembered);

        var scene = MakeScene(SceneCatalog.Showcase);
        using (var host = new DesktopHost(scene, new RunOptions { frames = 3 }))
        {
            host.Run(null);
            var at = Raylib.GetWindowPosition();
            // The scene was made for 540 x 960, so 600 x 900 shows that the remembered size wins
            // over the scene's own.
            Assert.Equal((100, 50, 600, 900), ((int)at.X, (int)at.Y, scene.screen.windowWidth, scene.screen.windowHeight));
        }

        scene = MakeScene(SceneCatalog.Showcase);
        // Only the width is given, so the remembered height of 900 must survive and the stored
        // size becomes 400 x 900.
        using (var host = new DesktopHost(scene, new RunOptions { frames = 3, width = 400, fullscreen = true }))
        {
            host.Run(null);
            Assert.True(scene.screen.fullScreen);
            int monitor = Raylib.GetCurrentMonitor();
            Assert.Equal((Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)), (scene.screen.windowWidth, scene.screen.windowHeight));
        }
        // Fullscreen keeps the window's own place, to go back to.
        remembered = WindowMemory.Read(new Preferences(Path.Combine(_dir, "data"), new DebugLog(null, false)));
        Assert.Equal(new WindowMemory.Remembered(100, 50, 400, 900, true), remembered);
        Assert.True(File.Exists(prefsPath));
    }

    /// <summary>Asks the application to quit at a given frame.</summary>
    sealed class Quitter : Behaviour
    {
        public int frames;
        protected override void Update()
        {
            // Comparing for equality makes the request once, on the tenth update.
            if (++frames == 10) Application.Quit();
        }
    }

    [SkippableFact]
    public void The_game_asking_to_quit_closes_the_window()
    {
        RequireDisplay();
        var scene = MakeScene(SceneCatalog.Game);
        var quitter = scene.CreateObject("quitter").AddComponent<Quitter>();
        // The limit of 600 frames lies far beyond the tenth, so a quit that was ignored would show
        // up as a higher count instead of a test that hangs.
        using (var host = new DesktopHost(scene, new RunOptions { frames = 600 }))
        {
            host.Run(null);
            Assert.Equal(10, quitter.frames);
            Assert.True(scene.application.isFocused);
        }
        Assert.False(Raylib.IsWindowReady());
    }

    static void AssertNear(Raylib_cs.Color c, int r, int g, int b, string what)
    {
        // Each channel may be off by up to 11, so a red of 0x8F (143) passes from 132 to 154.
        Assert.True(Math.Abs(c.R - r) < 12 && Math.Abs(c.G - g) < 12 && Math.Abs(c.B - b) < 12,
            $"{what}: expected about {r},{g},{b}, got {c.R},{c.G},{c.B}");
    }
}

/*
 * Checks how the engine letterboxes a window into a portrait viewport and how a camera, touches
 * and the canvas follow it. The main test starts a square scene, reports a new window and a tap at
 * its centre, then steps one frame and reads the results from two helper behaviours. One helper
 * resizes the camera whenever the screen changes; the other collects the touches that begin. A
 * second test drives the screen object alone, without a scene.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine;

public class ViewportTests
{
    /// <summary>
    /// Both aspect limits are given at construction, so even the first window is fitted: 600 x 600
    /// starts out with a viewport narrower than the window.
    /// </summary>
    static Scene PortraitScene(string dir, int width, int height) => new(new SceneOptions
    {
        dataPath = dir,
        assetsPath = RepoPaths.Assets,
        screenWidth = width,
        screenHeight = height,
        minViewportAspect = ScreenInfo.PortraitMinAspect,
        maxViewportAspect = ScreenInfo.PortraitMaxAspect,
        recordLog = true,
    });

    /// <summary>Sizes its camera the way the game does: the scene width from the screen's shape, then half the view's height.</summary>
    sealed class SizesCameraToScreen : Behaviour
    {
        public Camera cam = null!;
        public int sizings, sizedInFrame = -1;
        public float sceneWidth;

        /// <summary>
        /// Reads cam, which the test assigns only after AddComponent has returned, so this relies
        /// on Awake running later, in the first frame.
        /// </summary>
        protected override void Awake()
        {
            Size();
            Screen.changed += Size;
        }

        void Size()
        {
            // The float cast avoids integer division, and the int cast drops the fraction before
            // clamping: 540 x 960 gives 8.72, cut to 8 and raised to 9; 810 x 1080 gives 11.625,
            // cut to 11.
            sceneWidth = Math.Clamp((int)((float)Screen.width / Screen.height * 15.5f), 9, 11);
            // Half the view's height in world units: 9 / 540 * 0.5 * 960 = 8, hence the 16 in the
            // table.
            cam.orthographicSize = sceneWidth / Screen.width * 0.5f * Screen.height;
            sizings++;
            sizedInFrame = Time.frameCount;
        }
    }

    sealed class RecordsTouches : Behaviour
    {
        public readonly List<Vector2> began = new();

        /// <summary>
        /// Keeps only the Began phase, so a finger held over several frames counts once and the
        /// test can expect a single entry.
        /// </summary>
        protected override void Update()
        {
            foreach (var t in Input.touches)
                if (t.phase == TouchPhase.Began) began.Add(t.position);
        }
    }

    [Theory]
    // window      viewport: x, y, width, height    scene width  view height
    [InlineData(540, 960, 0, 0, 540, 960, 9, 16f)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920, 9, 16f)]
    [InlineData(1920, 1080, 555, 0, 810, 1080, 11, 14.6667f)]
    [InlineData(800, 800, 100, 0, 600, 800, 11, 14.6667f)]
    [InlineData(3000, 1000, 1125, 0, 750, 1000, 11, 14.6667f)]
    [InlineData(270, 480, 0, 0, 270, 480, 9, 16f)]
    [InlineData(540, 1200, 0, 120, 540, 960, 9, 16f)]
    public void Every_window_shows_a_portrait_viewport_and_the_camera_is_sized_again_in_the_frame_of_the_change(
        int windowW, int windowH, int x, int y, int w, int h, int sceneWidth, float viewHeight)
    {
        using var folder = new TempScene();
        // Starts square, so that every window of the table is a change.
        var scene = PortraitScene(folder.dataDirectory, 600, 600);
        var host = new HeadlessHost(scene);
        var cam = scene.CreateObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(4f, 6f, -10f);
        var sizer = scene.CreateObject("Sizer").AddComponent<SizesCameraToScreen>();
        sizer.cam = cam;
        var touches = scene.CreateObject("Touches").AddComponent<RecordsTouches>();
        host.RunFrames(2);
        Assert.Equal(1, sizer.sizings);

        scene.screen.Report(windowW, windowH, 60, fullScreen: true);
        // The report must come first, because WindowToViewport has to use the new viewport's
        // offset: 960 in a 1920 wide window becomes 960 - 555 = 405, half of 810.
        host.Tap(host.frame, scene.screen.WindowToViewport(new Vector2(windowW / 2f, windowH / 2f)));
        host.Step();

        var screen = scene.screen;
        Assert.Equal((x, y, w, h), (screen.viewportX, screen.viewportY, screen.width, screen.height));
        Assert.Equal((windowW, windowH), (screen.windowWidth, screen.windowHeight));
        Assert.InRange(screen.aspect, ScreenInfo.PortraitMinAspect - 1e-3f, ScreenInfo.PortraitMaxAspect + 1e-3f);
        // Sized once more, in the very frame the window changed.
        Assert.Equal(2, sizer.sizings);
        Assert.Equal(scene.time.frameCount, sizer.sizedInFrame);
        Assert.Equal(sceneWidth, sizer.sceneWidth);
        var view = cam.orthographicBounds.size;
        Assert.Equal(sceneWidth, view.X, 3);
        Assert.Equal(viewHeight, view.Y, 3);

        // The window's centre is the viewport's centre, and the camera sees its own position there.
        var tap = Assert.Single(touches.began);
        Assert.Equal(new Vector2(w / 2f, h / 2f), tap);
        var world = cam.ScreenToWorldPoint(new Vector3(tap, 0f));
        Assert.Equal(4f, world.X, 3);
        Assert.Equal(6f, world.Y, 3);
        // The canvas fills the viewport exactly on the side it fits.
        var ui = scene.ui;
        var corner = ui.CanvasToScreen(ui.canvasSize);
        // Only one side has to match, within half a pixel; the canvas may leave a margin on the
        // other.
        Assert.True(MathF.Abs(corner.X - w) < 0.5f || MathF.Abs(corner.Y - h) < 0.5f, $"canvas corner {corner} in a {w}x{h} viewport");
        Assert.InRange(ui.canvasOffset.X, -0.01f, w / 2f);
        Assert.InRange(ui.canvasOffset.Y, -0.01f, h / 2f);
    }

    [Fact]
    public void Without_limits_the_viewport_is_the_whole_window_and_an_empty_range_is_refused()
    {
        var screen = new ScreenInfo(1920, 1080);
        Assert.Equal((0, 0, 1920, 1080), (screen.viewportX, screen.viewportY, screen.width, screen.height));
        int before = screen.version;
        // Limits apply at once to the current window: 1080 * 0.75 = 810 wide, with (1920 - 810) /
        // 2 = 555 to the left, and the version rises by one.
        screen.SetViewportAspects(ScreenInfo.PortraitMinAspect, ScreenInfo.PortraitMaxAspect);
        Assert.Equal((555, 810), (screen.viewportX, screen.width));
        Assert.Equal(before + 1, screen.version);
        // The same size again is no change.
        screen.Report(1920, 1080, 60, false);
        Assert.Equal(before + 1, screen.version);
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetViewportAspects(0.8f, 0.5f));
    }
}

/*
 * Checks the camera's conversion between screen pixels and world units for several screen shapes,
 * and the rule by which the rendering picks its main camera. Conversions are compared with corners
 * worked out by hand and then run there and back, so that an error in one direction cannot hide.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(600, 600)]
    [InlineData(720, 1600)]
    public void Screen_and_world_points_convert_both_ways_and_the_view_fills_the_screen(int width, int height)
    {
        using var t = new TempScene(width: width, height: height);
        var cam = t.scene.CreateObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(3f, 4.5f, -10f);
        cam.orthographicSize = 8f;

        // orthographicSize is half the view's height, so the width follows from the screen's
        // shape: 8 × 1080 / 1920 = 4.5 to either side.
        float halfW = 8f * width / height;
        Assert.Equal((float)width / height, cam.aspect, 5);
        // The screen's z counts as distance from the camera: 0 gives the camera's own -10, and 1
        // gives -9 below.
        AssertClose(new Vector3(3f - halfW, -3.5f, -10f), cam.ScreenToWorldPoint(Vector3.Zero));
        AssertClose(new Vector3(3f + halfW, 12.5f, -9f), cam.ScreenToWorldPoint(new Vector3(width, height, 1f)));
        var b = cam.orthographicBounds;
        Assert.Equal(2f * halfW, b.size.X, 4);
        Assert.Equal(16f, b.size.Y, 4);

        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(7.25f, -1.5f, 2f), new Vector3(-40f, 30f, 0f) })
            AssertClose(world, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world)));
        // These results are in pixels, up to 1920, where float rounding is coarser, hence the
        // wider tolerance.
        foreach (var screen in new[] { new Vector3(0, 0, 10), new Vector3(width * 0.3f, height * 0.9f, 10), new Vector3(width, 0, 10) })
            AssertClose(screen, cam.WorldToScreenPoint(cam.ScreenToWorldPoint(screen)), 1e-2f);
    }

    static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_unless_one_is_chosen()
    {
        using var t = new TempScene();
        var a = t.scene.CreateObject("A").AddComponent<Camera>();
        var b = t.scene.CreateObject("B").AddComponent<Camera>();
        t.scene.Begin();
        var rendering = t.scene.rendering;
        Assert.Same(a, rendering.mainCamera);
        a.enabled = false;
        Assert.Same(b, rendering.mainCamera);
        b.gameObject.SetActive(false);
        Assert.Null(rendering.mainCamera);
        // The chosen camera is still disabled here, so an explicit choice outranks the search for
        // an enabled one.
        rendering.mainCamera = a;
        Assert.Same(a, rendering.mainCamera);
    }
}

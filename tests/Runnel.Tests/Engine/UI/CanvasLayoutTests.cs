using Runnel.Engine;

namespace Runnel.Tests.Engine.UI;

public class CanvasLayoutTests
{
    // window size -> scale, canvas size, offset of the canvas on the screen
    public static TheoryData<int, int, float, float, float, float, float> Windows => new()
    {
        { 540, 960, 0.5f, 1080f, 1920f, 0f, 0f },          // the reference's shape at half size
        { 1080, 1920, 1f, 1080f, 1920f, 0f, 0f },          // the reference itself
        { 1200, 1920, 1f, 1200f, 1920f, 0f, 0f },          // a little wider: the canvas grows sideways
        { 400, 1200, 400f / 1080f, 1080f, 3240f, 0f, 0f }, // tall and thin: width fits, the canvas grows upward
        { 1920, 1080, 0.5625f, 1440f, 1920f, 555f, 0f },   // landscape: height fits, 3:4 canvas centred
        { 800, 600, 0.3125f, 1440f, 1920f, 175f, 0f },     // 4:3 landscape: letterboxed the same way
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_reference_always_fits_and_wide_windows_are_letterboxed(int w, int h, float scale, float cw, float ch, float ox, float oy)
    {
        using var t = new TempScene(width: w, height: h);
        UIKit.MakeCanvas(t.scene);
        t.host.Step();
        var ui = t.scene.ui;
        Assert.Equal(scale, ui.canvasScale, 4);
        Assert.Equal(cw, ui.canvasSize.X, 2);
        Assert.Equal(ch, ui.canvasSize.Y, 2);
        Assert.Equal(ox, ui.canvasOffset.X, 2);
        Assert.Equal(oy, ui.canvasOffset.Y, 2);
        Assert.True(ui.canvasSize.X >= 1080f - 0.01f && ui.canvasSize.Y >= 1920f - 0.01f);
        // The canvas lies inside the window, centred.
        Assert.Equal(w, ui.canvasSize.X * scale + 2 * ox, 1);
        Assert.True(ui.canvasSize.Y * scale <= h + 0.5f);
        // Screen and canvas positions convert both ways.
        var centre = ui.ScreenToCanvas(new Vector2(w / 2f, h / 2f));
        Assert.Equal(ui.canvasSize.X / 2f, centre.X, 1);
        Assert.Equal(ui.canvasSize.Y / 2f, centre.Y, 1);
        var p = new Vector2(12.5f, 33f);
        Assert.Equal(p.X, ui.CanvasToScreen(ui.ScreenToCanvas(p)).X, 3);
        Assert.Equal(p.Y, ui.CanvasToScreen(ui.ScreenToCanvas(p)).Y, 3);
    }

    [Fact]
    public void The_layout_follows_a_resized_window_and_a_stretched_full_screen_element_covers_the_letterbox()
    {
        using var t = new TempScene(width: 540, height: 960);
        var canvas = UIKit.MakeCanvas(t.scene);
        var fade = t.scene.CreateObject("Fade", canvas.transform).AddComponent<Image>();
        fade.rectTransform.Stretch();
        fade.rectTransform.stretchToScreen = true;
        var panel = t.scene.CreateObject("Panel", canvas.transform).AddComponent<Image>();
        panel.rectTransform.Stretch();
        t.host.Step();
        Assert.Equal(new Rect(0, 0, 1080, 1920), panel.rectTransform.worldRect);

        t.scene.screen.Report(1920, 1080, 60, false);
        t.host.Step();
        var ui = t.scene.ui;
        Assert.Equal(new Rect(0, 0, 1440, 1920), panel.rectTransform.worldRect);
        // The fade reaches the window's edges: its corners land on the screen's corners.
        var f = fade.rectTransform.worldRect;
        Assert.Equal(0f, ui.CanvasToScreen(f.min).X, 2);
        Assert.Equal(0f, ui.CanvasToScreen(f.min).Y, 2);
        Assert.Equal(1920f, ui.CanvasToScreen(f.max).X, 2);
        Assert.Equal(1080f, ui.CanvasToScreen(f.max).Y, 2);
        // And it takes taps in the letterbox, where the canvas is not.
        Assert.Same(fade, ui.Raycast(new Vector2(20f, 540f)));
    }
}

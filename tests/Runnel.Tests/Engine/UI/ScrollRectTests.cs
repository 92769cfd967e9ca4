using Runnel.Engine;

namespace Runnel.Tests.Engine.UI;

public class ScrollRectTests
{
    // A 400 x 400 masked list at (100, 100) whose 1000 px tall content starts with its top at the viewport's top.
    static (ScrollRect list, RectTransform content, List<string> clicks) MakeList(Scene s)
    {
        var canvas = UIKit.MakeCanvas(s);
        var view = UIKit.ImageBox(s, "Characters", canvas, 100, 100, 400, 400);
        view.gameObject.AddComponent<Mask>();
        var list = view.gameObject.AddComponent<ScrollRect>();
        var content = s.CreateObject("Content", view.transform).AddComponent<RectTransform>();
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(400, 1000);
        list.content = content;
        var clicks = new List<string>();
        for (int i = 0; i < 5; i++) UIKit.ButtonBox(s, "Char" + i, content, 0, 800 - 200 * i, 400, 180, clicks);
        return (list, content, clicks);
    }

    static void Drag(Scene s, Vector2 from, Vector2 to, int frames)
    {
        for (int f = 0; f <= frames; f++) UIKit.Frame(s, (0, true, Vector2.Lerp(from, to, f / (float)frames)));
        UIKit.Frame(s, (0, false, to));
    }

    [Fact]
    public void Dragging_scrolls_the_list_within_its_ends_and_does_not_press_the_button_under_the_finger()
    {
        using var t = new TempScene();
        var (list, content, clicks) = MakeList(t.scene);
        list.inertia = false;
        t.host.Step();
        Assert.Equal(1f, list.verticalNormalizedPosition);

        Drag(t.scene, new Vector2(300, 150), new Vector2(300, 450), 10);  // finger up 300 px: the list follows
        Assert.Equal(300f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, content.anchoredPosition.X);
        Assert.Empty(clicks);

        Drag(t.scene, new Vector2(300, 150), new Vector2(300, 490), 4);   // past the bottom end: stops there
        Assert.Equal(600f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, list.verticalNormalizedPosition, 3);
        Drag(t.scene, new Vector2(300, 480), new Vector2(300, 110), 2);
        Drag(t.scene, new Vector2(300, 480), new Vector2(300, 110), 2);   // past the top end
        Assert.Equal(0f, content.anchoredPosition.Y, 2);

        // A tap that stays within the drag threshold clicks the button under it: the first one, at the top.
        UIKit.Frame(t.scene, (0, true, new Vector2(300, 450)));
        UIKit.Frame(t.scene, (0, true, new Vector2(305, 445)));
        UIKit.Frame(t.scene, (0, false, new Vector2(305, 445)));
        Assert.Equal(new[] { "Char0" }, clicks);

        list.verticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void A_flick_glides_on_after_release_and_stops_at_the_end()
    {
        using var t = new TempScene();
        var (list, content, _) = MakeList(t.scene);
        t.host.Step();
        Drag(t.scene, new Vector2(300, 150), new Vector2(300, 350), 4);   // fast: 50 px a frame
        float released = content.anchoredPosition.Y;
        t.host.RunFrames(5);
        Assert.True(content.anchoredPosition.Y > released + 20f, $"glided from {released} to {content.anchoredPosition.Y}");
        t.host.RunFrames(300);
        Assert.Equal(600f, content.anchoredPosition.Y, 2);                // the glide ended at the bottom end
        Assert.Equal(Vector2.Zero, list.velocity);
    }
}

/*
 * Checks how pointer input reaches the interface: which element a point hits, when a press and
 * release become a click, how a button's look follows, and whether the game is left the tap. Each
 * test builds its own scene with UIKit, feeds pointer state one frame at a time through
 * UIKit.Frame, then reads the click list, the hit element or the draw state. UIKit.Frame takes
 * canvas coordinates, while Raycast, ReportHover and the position form of IsPointerOverUI take
 * window pixels, so those go through Screen. A click needs a frame with the pointer down and then
 * one with it up. UICopyTests applies the same steps to a cloned button.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.UI;

public class InputRoutingTests
{
    /// <summary>
    /// Canvas point (500, 450) becomes window pixel (250, 225). A canvas point passed on
    /// unconverted would be tested at twice its intended position.
    /// </summary>
    static Vector2 Screen(Vector2 canvas) => canvas * 0.5f; // the test window is half the reference

    [Fact]
    public void The_topmost_target_wins_by_canvas_order_then_hierarchy_order()
    {
        using var t = new TempScene();
        var s = t.scene;
        var high = UIKit.MakeCanvas(s, "High", sortingOrder: 1); // made first, drawn last
        var low = UIKit.MakeCanvas(s, "Low", sortingOrder: 0);
        // The boxes overlap on purpose, so that each probe has competing candidates. Back covers 0
        // to 600 on both axes, BackChild 100 to 300, Front 150 to 450 and Top 500 to 600. Point
        // (200, 200) therefore lies in the first three, and (550, 550) in both Back and Top.
        var back = UIKit.ImageBox(s, "Back", low, 0, 0, 600, 600);
        var backChild = UIKit.ImageBox(s, "BackChild", back, 100, 100, 200, 200);
        var front = UIKit.ImageBox(s, "Front", low, 150, 150, 300, 300);
        var top = UIKit.ImageBox(s, "Top", high, 500, 500, 100, 100);
        var sameOrder = UIKit.MakeCanvas(s, "AlsoHigh", sortingOrder: 1); // same order, made later: above High
        var above = UIKit.ImageBox(s, "Above", sameOrder, 580, 580, 10, 10);
        var label = s.CreateObject("Label", low.transform).AddComponent<Runnel.Engine.Text>();
        label.rectTransform.Stretch();
        // No UIKit.Frame call follows in this test, so the scene is begun by hand before the first
        // raycast.
        s.Begin();

        var ui = s.ui;
        Assert.Same(back, ui.Raycast(Screen(new(50, 50))));
        Assert.Same(backChild, ui.Raycast(Screen(new(120, 120))));   // a child is above its parent
        Assert.Same(front, ui.Raycast(Screen(new(200, 200))));       // a later sibling is above an earlier one's children
        Assert.Same(top, ui.Raycast(Screen(new(550, 550))));         // the higher canvas is above, whatever the order made
        Assert.Same(above, ui.Raycast(Screen(new(585, 585))));       // equal order: the later canvas
        Assert.Null(ui.Raycast(Screen(new(900, 900))));              // the stretched label lets taps through

        // From here the stack at (200, 200) is peeled from the top, each time by a different
        // switch: raycastTarget, then enabled, then the object's active flag. The steps build on
        // each other, so their order matters: Back is hit at (200, 200) because both Front and
        // BackChild are already out of the way.
        front.raycastTarget = false;
        Assert.Same(backChild, ui.Raycast(Screen(new(200, 200))));
        backChild.enabled = false;
        Assert.Same(back, ui.Raycast(Screen(new(200, 200))));
        back.gameObject.SetActive(false);
        Assert.Null(ui.Raycast(Screen(new(50, 50))));
        // Back also covers (550, 550), so this holds because Back was deactivated above. With Back
        // still active, the lowered canvas would lose the point to it.
        high.sortingOrder = -1;                                      // now below Low, but Low has nothing there
        Assert.Same(top, ui.Raycast(Screen(new(550, 550))));
        low.enabled = false;
        Assert.Same(top, ui.Raycast(Screen(new(550, 550))));
    }

    [Fact]
    public void A_mask_stops_taps_outside_it_from_reaching_its_children()
    {
        using var t = new TempScene();
        var s = t.scene;
        var canvas = UIKit.MakeCanvas(s);
        var window = UIKit.Box(s, "Window", canvas, 100, 100, 200, 200);
        window.gameObject.AddComponent<Mask>();
        // Child positions count from the parent's lower-left corner, so Content spans 0 to 400 on
        // the canvas while the window shows 100 to 300. Point (150, 150) is in both; (50, 50) is
        // in Content alone. The window itself has no image, so a hit has to come from Content.
        var inside = UIKit.ImageBox(s, "Content", window, -100, -100, 400, 400);
        s.Begin();
        Assert.Same(inside, s.ui.Raycast(Screen(new(150, 150))));
        Assert.Null(s.ui.Raycast(Screen(new(50, 50))));             // on the content, but clipped away
    }

    [Fact]
    public void A_shown_panel_blocks_taps_to_the_button_behind_it_and_to_the_game()
    {
        using var t = new TempScene();
        var s = t.scene;
        var clicks = new List<string>();
        var canvas = UIKit.MakeCanvas(s);
        UIKit.ButtonBox(s, "Play", canvas, 400, 400, 200, 100, clicks);
        // Created after Play under the same canvas, so it is the later sibling and lies above the
        // button. It has no click handler: being a hit target is enough to swallow the tap, even
        // at 0.6 alpha.
        var backdrop = s.CreateObject("Backdrop", canvas.transform).AddComponent<Image>();
        backdrop.rectTransform.Stretch();
        backdrop.color = new Color(0, 0, 0, 0.6f);

        var play = new Vector2(500, 450);
        UIKit.Frame(s, (0, true, play));
        Assert.True(s.ui.tapConsumedThisFrame);
        Assert.True(s.ui.IsPointerOverUI(0));
        UIKit.Frame(s, (0, false, play));
        Assert.Empty(clicks);

        // The same press and release are repeated with the backdrop hidden, which proves that the
        // backdrop, and not a misplaced point, kept the click away before.
        backdrop.gameObject.SetActive(false);
        UIKit.Frame(s, (0, true, play));
        UIKit.Frame(s, (0, false, play));
        Assert.Equal(new[] { "Play" }, clicks);

        // Off the interface the game gets the tap.
        UIKit.Frame(s, (1, true, new Vector2(100, 1500)));
        Assert.False(s.ui.tapConsumedThisFrame);
        Assert.False(s.ui.IsPointerOverUI(1));
        // IsPointerOverUI has two forms: an int asks about a pointer by its id, as it was fed to
        // the last frame, and a vector asks about any window position, with no pointer there.
        Assert.False(s.ui.IsPointerOverUI(Screen(new Vector2(100, 1500))));
        Assert.True(s.ui.IsPointerOverUI(Screen(play)));
    }

    // Each step is where the finger is in that frame; null means it has lifted.
    public static TheoryData<string, Vector2?[], int> Gestures => new()
    {
        { "press and release inside", new Vector2?[] { new(500, 450), new(510, 455), null }, 1 },
        { "press inside, release outside", new Vector2?[] { new(500, 450), new(900, 900), null }, 0 },
        { "press outside, release inside", new Vector2?[] { new(900, 900), new(500, 450), null }, 0 },
        { "slide off and back before release", new Vector2?[] { new(500, 450), new(900, 900), new(500, 450), null }, 1 },
        { "press on the other button, release here", new Vector2?[] { new(100, 100), new(500, 450), null }, 0 },
    };

    /// <summary>
    /// Plays a gesture row one frame per step. Play covers x 400 to 600 and y 400 to 500, Other
    /// covers 50 to 150 on both axes, and (900, 900) is on neither. For "slide off and back" the
    /// pointer is down at (500, 450), (900, 900) and (500, 450), then released at that last point,
    /// which gives one click.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_button_clicks_on_release_only_when_press_and_release_are_both_on_it(string gesture, Vector2?[] steps, int expectedClicks)
    {
        using var t = new TempScene();
        var s = t.scene;
        var clicks = new List<string>();
        var canvas = UIKit.MakeCanvas(s);
        UIKit.ButtonBox(s, "Play", canvas, 400, 400, 200, 100, clicks);
        UIKit.ButtonBox(s, "Other", canvas, 50, 50, 100, 100, clicks);

        // A null step carries no position, so the release is reported at the last point where the
        // finger was down.
        Vector2 last = default;
        foreach (var step in steps)
        {
            if (step is { } p)
            {
                UIKit.Frame(s, (0, true, p));
                last = p;
                Assert.Empty(clicks); // never while the finger is down
            }
            else UIKit.Frame(s, (0, false, last));
        }
        // The gesture name is passed as the failure message, so a failing row identifies itself.
        Assert.True(clicks.Count(c => c == "Play") == expectedClicks, gesture);
        Assert.DoesNotContain("Other", clicks);
    }

    /// <summary>
    /// The first three values are applied before the press. The last has no case in the switch
    /// below, because it has to take effect between press and release.
    /// </summary>
    public enum Blocker { NotInteractable, Disabled, Inactive, MadeNotInteractableWhileHeld }

    /// <summary>
    /// The flag tells whether the press is still consumed. A button that is not interactable or not
    /// enabled keeps its Image as a hit target, so the tap stops there without a click; an inactive
    /// object takes its Image along and the game receives the tap.
    /// </summary>
    [Theory]
    [InlineData(Blocker.NotInteractable, true)]
    [InlineData(Blocker.Disabled, true)]
    [InlineData(Blocker.Inactive, false)]
    [InlineData(Blocker.MadeNotInteractableWhileHeld, true)]
    public void A_button_that_is_not_interactable_enabled_and_shown_does_not_click(Blocker blocker, bool stillStopsTheTap)
    {
        using var t = new TempScene();
        var s = t.scene;
        var clicks = new List<string>();
        var canvas = UIKit.MakeCanvas(s);
        var button = UIKit.ButtonBox(s, "Buy", canvas, 400, 400, 200, 100, clicks);
        switch (blocker)
        {
            case Blocker.NotInteractable: button.interactable = false; break;
            case Blocker.Disabled: button.enabled = false; break;
            case Blocker.Inactive: button.gameObject.SetActive(false); break;
        }
        var at = new Vector2(450, 450);
        UIKit.Frame(s, (0, true, at));
        Assert.Equal(stillStopsTheTap, s.ui.tapConsumedThisFrame);
        // The press has already landed on a working button, so this case proves that the state is
        // checked again on release.
        if (blocker == Blocker.MadeNotInteractableWhileHeld) button.interactable = false;
        UIKit.Frame(s, (0, false, at));
        Assert.Empty(clicks);

        // Restored, the same tap clicks: the fixture itself is sound.
        button.gameObject.SetActive(true);
        // All three switches are set back whichever one the row used, so the closing tap is the
        // same for each blocker.
        button.enabled = true;
        button.interactable = true;
        UIKit.Frame(s, (0, true, at));
        UIKit.Frame(s, (0, false, at));
        Assert.Equal(new[] { "Buy" }, clicks);
    }

    /// <summary>
    /// Portrait covers 450 to 550 on both axes and lies above its parent, so the tap at (500, 500)
    /// hits the picture first. The click has to be passed up from the hit child to the Button that
    /// contains it.
    /// </summary>
    [Fact]
    public void A_tap_on_a_buttons_label_or_picture_clicks_the_button()
    {
        using var t = new TempScene();
        var s = t.scene;
        var clicks = new List<string>();
        var canvas = UIKit.MakeCanvas(s);
        var button = UIKit.ButtonBox(s, "Character", canvas, 400, 400, 200, 200, clicks);
        UIKit.ImageBox(s, "Portrait", button, 50, 50, 100, 100);
        UIKit.Frame(s, (0, true, new Vector2(500, 500)));
        UIKit.Frame(s, (0, false, new Vector2(500, 500)));
        Assert.Equal(new[] { "Character" }, clicks);
    }

    /// <summary>
    /// Walks one button through hover, press, slide-off, disabled and sprite swap. The order
    /// matters, since hover and pointer state carry over from one step to the next.
    /// </summary>
    [Fact]
    public void The_look_follows_hover_press_and_interactable()
    {
        using var t = new TempScene();
        var s = t.scene;
        var canvas = UIKit.MakeCanvas(s);
        var button = UIKit.ButtonBox(s, "Play", canvas, 400, 400, 200, 100, new List<string>());
        var image = (Image)button.rectTransform.graphic!;
        // A green of 0.5 makes the product with a state colour differ from the state colour alone,
        // so a tint that replaced the image's colour instead of multiplying it would be noticed.
        image.color = new Color(1f, 0.5f, 1f, 1f);
        var pressed = new Sprite("pressed", TextureIds.Atlas, 0, 0, 10, 10, new(0.5f, 0.5f), 100);
        var at = new Vector2(450, 450);

        s.ui.ReportHover(Screen(at));
        UIKit.Frame(s);
        Assert.Equal(button.highlightedColor * image.color, image.drawColor);
        UIKit.Frame(s, (0, true, at));
        Assert.Equal(button.pressedColor * image.color, image.drawColor);
        Assert.Equal(new Color(1f, 0.5f, 1f, 1f), image.color); // the game's own colour is untouched
        UIKit.Frame(s, (0, true, new Vector2(900, 900)));        // slid off: no longer pressed
        // The hover is cleared too, otherwise the highlight could remain after the press has left.
        // The expected result, the image's plain colour, also shows that the normal state adds no
        // tint.
        s.ui.ReportHover(null);
        UIKit.Frame(s, (0, true, new Vector2(900, 900)));
        Assert.Equal(image.color, image.drawColor);
        UIKit.Frame(s, (0, false, new Vector2(900, 900)));
        button.interactable = false;
        // No frame runs between the setter and this check, so the disabled tint must be visible at
        // once.
        Assert.Equal(button.disabledColor * image.color, image.drawColor);

        button.interactable = true;
        // In this mode the state shows through activeSprite: the pressed sprite while held, and
        // null after release, which means no replacement.
        button.transition = Button.Transition.SpriteSwap;
        button.pressedSprite = pressed;
        UIKit.Frame(s, (0, true, at));
        Assert.Same(pressed, image.activeSprite);
        UIKit.Frame(s, (0, false, at));
        Assert.Null(image.activeSprite);
    }
}

/// <summary>
/// Guards against a clone that still shares its rectangle, graphic or listener list with the button
/// it came from.
/// </summary>
public class UICopyTests
{
    [Fact]
    public void A_copied_button_draws_and_clicks_on_its_own()
    {
        using var t = new TempScene();
        var s = t.scene;
        var clicks = new List<string>();
        var canvas = UIKit.MakeCanvas(s);
        var original = UIKit.ButtonBox(s, "Slot", canvas, 0, 0, 200, 200, clicks);
        s.Begin();
        var copy = s.Instantiate(original.gameObject, canvas.transform).GetComponent<Button>()!;
        // Moves the copy to 500 to 700 on both axes, clear of the original at 0 to 200, so each
        // tap below can reach just one of them.
        copy.rectTransform.anchoredPosition = new Vector2(500, 500);
        copy.onClick.AddListener(() => clicks.Add("copy"));
        Assert.NotSame(original.rectTransform, copy.rectTransform);
        Assert.Same(copy.rectTransform.graphic, copy.GetComponent<Image>());
        // The copy took over the original's listener and gained a second. A count of 1 here shows
        // that the two lists are separate.
        Assert.Equal(1, original.onClick.listenerCount);

        UIKit.Frame(s, (0, true, new Vector2(600, 600)));
        UIKit.Frame(s, (0, false, new Vector2(600, 600)));
        Assert.Equal(new[] { "Slot", "copy" }, clicks);               // the copy kept the original's action and added its own
        UIKit.Frame(s, (0, true, new Vector2(100, 100)));
        UIKit.Frame(s, (0, false, new Vector2(100, 100)));
        Assert.Equal(new[] { "Slot", "copy", "Slot" }, clicks);
        // One draw command per button image, so the copy draws itself and the original still does.
        Assert.Equal(2, UIKit.Commands(s).Count);
    }
}

/*
 * Checks when and how often scripted changes of the window focus reach game code. The host replays
 * changes scheduled by frame number, while a Pauser logs each notice and pauses the scene on a
 * loss. Its update counters then show whether a frame still played after the pause.
 */
using Runnel.Engine;

namespace Runnel.Tests.Hosting;

public class FocusTests
{
    /// <summary>Pauses the scene when the window loses the focus, as a run does, and writes down what it saw.</summary>
    sealed class Pauser : Behaviour
    {
        public readonly List<string> seen = new();
        public int updates, fixedUpdates;

        protected override void Start() => Application.focusChanged += focused =>
        {
            // Application.isFocused is read inside the handler, so the log also shows that the
            // property has changed before the event is raised.
            seen.Add($"{Time.frameCount}:{(focused ? "gained" : "lost")}:{Application.isFocused}");
            if (!focused) scene.paused = true;
        };

        protected override void Update() => updates++;
        protected override void FixedUpdate() => fixedUpdates++;
    }

    [Fact]
    public void Losing_the_focus_is_announced_before_the_frame_plays_so_a_pause_stops_that_very_frame()
    {
        using var t = new TempScene();
        var p = t.scene.CreateObject("p").AddComponent<Pauser>();
        t.host.SetFocus(10, false).SetFocus(20, true);
        t.host.RunFrames(10);
        // Ten frames leave the loss scheduled for frame 10 still ahead; these counts are the
        // baseline that must not move afterwards.
        int updates = p.updates, fixedUpdates = p.fixedUpdates;
        Assert.True(t.scene.application.isFocused);

        t.host.RunFrames(1);
        Assert.False(t.scene.application.isFocused);
        Assert.True(t.scene.paused);
        Assert.Equal((updates, fixedUpdates), (p.updates, p.fixedUpdates));

        t.host.RunFrames(15);
        Assert.True(t.scene.application.isFocused);
        // Regaining the focus leaves the pause to the game: the run waits for the player.
        Assert.True(t.scene.paused);
        Assert.Equal((updates, fixedUpdates), (p.updates, p.fixedUpdates));
        Assert.Equal(new[] { "10:lost:False", "20:gained:True" }, p.seen);
    }

    [Fact]
    public void A_loss_and_regain_between_two_frames_cancel_out_and_repeated_reports_are_announced_once()
    {
        using var t = new TempScene();
        var p = t.scene.CreateObject("p").AddComponent<Pauser>();
        // Only the net state at each frame counts: the pair at 5 cancels out, 8 is announced, 9
        // repeats the known state and is dropped, and 12 is announced.
        t.host.SetFocus(5, false).SetFocus(5, true).SetFocus(8, false).SetFocus(9, false).SetFocus(12, true);
        t.host.RunFrames(20);
        Assert.Equal(new[] { "8:lost:False", "12:gained:True" }, p.seen);
    }

    [Fact]
    public void A_focus_handler_that_throws_is_logged_and_the_other_handlers_still_hear()
    {
        using var t = new TempScene();
        var p = t.scene.CreateObject("p").AddComponent<Pauser>();
        // In a plain event call this exception would skip the handlers after it and break the
        // frame, so the host has to deal with handlers one by one.
        t.scene.application.focusChanged += _ => throw new InvalidOperationException("boom");
        t.host.SetFocus(3, false);
        t.host.RunFrames(5);
        Assert.Equal(new[] { "3:lost:False" }, p.seen);
        Assert.Contains(t.host.logLines, l => l.Contains("InvalidOperationException in a focus-changed handler: boom"));
    }
}

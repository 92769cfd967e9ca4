using Raylib_cs;
using Runnel.Desktop;
using Runnel.Engine;
using Runnel.Tests.Game;

namespace Runnel.Tests.Desktop;

/// <summary>
/// The desktop's keys, pad and mouse reach the real game through the input mapping, frame by frame as the window
/// host feeds them: every press is a tap, once, however short.
/// </summary>
public sealed class TapMappingTests
{
    /// <summary>Feeds one snapshot per frame through the desktop mapping, as the window host does.</summary>
    sealed class Feed(GameRig rig)
    {
        readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
        public readonly DeviceSnapshot next = new();

        public void Step()
        {
            DesktopInput.Apply(next, rig.scene.input, rig.scene.screen, _held);
            next.Clear();
            rig.host.Step();
        }

        public void Steps(int n)
        {
            for (int i = 0; i < n; i++) Step();
        }
    }

    public static TheoryData<string, Action<DeviceSnapshot>> Taps => new()
    {
        { "Space held a frame", s => s.Press(KeyboardKey.Space) },
        { "Enter held a frame", s => s.Press(KeyboardKey.Enter) },
        { "keypad Enter", s => s.Press(KeyboardKey.KpEnter) },
        { "A held a frame", s => s.Press(KeyboardKey.A) },
        { "the pad's A", s => s.Press(GamepadButton.RightFaceDown) },
        // Down and up between two frames: only raylib's key queue saw it.
        { "Space quicker than a frame", s => s.keyPresses[(int)KeyboardKey.Space] = 1 },
        { "Enter quicker than a frame", s => s.keyPresses[(int)KeyboardKey.Enter] = 1 },
        { "A quicker than a frame", s => s.keyPresses[(int)KeyboardKey.A] = 1 },
        { "a click quicker than a frame", s => { s.mouse = new Vector2(270f, 300f); s.leftPressed = s.leftReleased = true; } },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void Each_tap_key_jumps_in_a_run_and_again_dives(string what, Action<DeviceSnapshot> tap)
    {
        using var rig = new GameRig(tutorialDone: true);
        var feed = new Feed(rig);
        rig.StartRun();
        feed.Steps(10);
        var player = rig.player;
        Assert.True(player.groundCheck && !player.jumping, what + ": not running on the ground");

        tap(feed.next);
        feed.Step();
        Assert.True(player.jumping, what + ": no jump");
        Assert.True(player.rb.velocity.Y > 0f, what + ": not rising");
        feed.Steps(8);
        Assert.False(player.diving, what + ": dived untouched");

        tap(feed.next);
        feed.Step();
        Assert.True(player.diving, what + ": no dive");
        Assert.True(player.rb.velocity.Y < 0f, what + ": not diving down");
    }

    [Fact]
    public void A_click_quicker_than_a_frame_presses_the_button_under_it()
    {
        using var rig = new GameRig(tutorialDone: true);
        var feed = new Feed(rig);
        var play = rig.ScreenPositionOf("MainMenu/Play");
        // Raylib's mouse runs down from the window's top.
        feed.next.mouse = new Vector2(play.X, rig.scene.screen.windowHeight - play.Y);
        feed.next.mouseOnWindow = true;
        feed.next.leftPressed = feed.next.leftReleased = true;
        feed.Step();
        Assert.True(rig.host.RunUntil(() => rig.player.isAlive, 10), "Play was not pressed");
    }

    [Theory]
    [InlineData(6, 1)]   // six quick presses of C between two frames
    [InlineData(1, 6)]   // one in each of six frames, each released before the frame read the keys
    [InlineData(2, 3)]
    public void Every_quick_press_of_C_saves_a_screenshot(int perFrame, int frames)
    {
        using var rig = new GameRig(tutorialDone: true);
        var feed = new Feed(rig);
        int before = rig.host.captures.Count;
        for (int f = 0; f < frames; f++)
        {
            feed.next.keyPresses[(int)KeyboardKey.C] = perFrame;
            feed.Step();
        }
        feed.Steps(perFrame * frames);
        Assert.Equal(perFrame * frames, rig.host.captures.Count - before);
        Assert.Equal(perFrame * frames, rig.host.captures.Distinct().Count());
    }
}

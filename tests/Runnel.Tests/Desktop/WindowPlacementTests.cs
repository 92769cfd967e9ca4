/*
 * Checks where the game's window opens, how large it may be and how its place is remembered.
 * WindowPlacement.Place fits a wanted rectangle to the monitors, WindowSize checks sizes from the
 * command line and from memory, and WindowMemory picks the starting values and saves the window
 * once it has settled. The placement and size tests pass plain values for the same two monitors.
 * The memory tests feed in window states with made-up times and read the result back from a real
 * preferences file in a temporary folder.
 */
using Runnel.Desktop;
using Runnel.Engine;

namespace Runnel.Tests.Desktop;

public class WindowPlacementTests
{
    // A landscape primary and, to its right, a portrait monitor whose top is higher.
    static readonly PixelRect[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, -200, 1080, 1920) };

    /// <summary>
    /// Each row gives a label, the wanted x, y, width and height, the monitors and the expected
    /// rectangle. The primary's middle is (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60. Over an
    /// edge, x -100 becomes 0 and y 500 becomes 1080 - 960 = 120. A window from x 1700 to 2240 has
    /// 220 pixels on the primary and 320 on the second, so it moves to 1920. The minimum is applied
    /// even where the monitor is smaller than it.
    /// </summary>
    public static TheoryData<string, int?, int?, int, int, PixelRect[], PixelRect> Cases => new()
    {
        { "fits on the primary: stays", 100, 100, 540, 960, TwoMonitors, new(100, 100, 540, 960) },
        { "off every monitor: the primary's middle", 5000, 5000, 540, 960, TwoMonitors, new(690, 60, 540, 960) },
        { "left of every monitor: the primary's middle", -3000, 200, 540, 960, TwoMonitors, new(690, 60, 540, 960) },
        { "no position yet: the primary's middle", null, null, 540, 960, TwoMonitors, new(690, 60, 540, 960) },
        { "larger than the monitor: shrinks to it", 0, 0, 2500, 1200, TwoMonitors, new(0, 0, 1920, 1080) },
        { "over an edge: moves wholly onto the primary", -100, 500, 540, 960, TwoMonitors, new(0, 120, 540, 960) },
        { "mostly on the second: moves wholly onto it", 1700, 100, 540, 960, TwoMonitors, new(1920, 100, 540, 960) },
        { "taller than the second: shrinks and sits at its top", 2000, -100, 600, 2500, TwoMonitors, new(2000, -200, 600, 1920) },
        { "below the minimum: grows to it", 100, 100, 100, 100, TwoMonitors, new(100, 100, 270, 480) },
        { "a monitor smaller than the minimum: the minimum at its corner", 50, 50, 540, 960, new PixelRect[] { new(0, 0, 200, 400) }, new(0, 0, 270, 480) },
        { "no monitor known: only the minimum applies", null, null, 100, 900, Array.Empty<PixelRect>(), new(0, 0, 270, 900) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_lands_wholly_on_a_monitor_that_exists(string what, int? x, int? y, int w, int h, PixelRect[] monitors, PixelRect expected)
    {
        // Assert.True is used for its message: the label tells which row failed.
        Assert.True(expected == WindowPlacement.Place(x, y, w, h, monitors, DesktopHost.MinWidth, DesktopHost.MinHeight), what);
    }

    /// <summary>
    /// The expected tuple is x, y, width, height and fullscreen, each chosen on its own: a given
    /// width of 400 goes with the remembered height of 1000. A given fullscreen of false beats a
    /// remembered true, so "not given" has to stay distinct from false in RunOptions.
    /// </summary>
    public static TheoryData<string, RunOptions, WindowMemory.Remembered, (int?, int?, int, int, bool)> StartCases => new()
    {
        { "nothing given or remembered: the defaults", new RunOptions(), default, (null, null, 540, 960, false) },
        { "remembered: as left", new RunOptions(), new(10, 20, 600, 1000, true), (10, 20, 600, 1000, true) },
        { "the command line wins, part by part", new RunOptions { width = 400, fullscreen = false }, new(10, 20, 600, 1000, true), (10, 20, 400, 1000, false) },
        { "--fullscreen over a remembered window", new RunOptions { fullscreen = true }, new(10, 20, 600, 1000, false), (10, 20, 600, 1000, true) },
        { "a size given, nothing remembered", new RunOptions { height = 700 }, default, (null, null, 540, 700, false) },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void The_command_line_wins_over_the_remembered_window_which_wins_over_the_defaults(string what, RunOptions options, WindowMemory.Remembered remembered, (int?, int?, int, int, bool) expected)
    {
        Assert.True(expected == WindowMemory.StartRequest(options, remembered), what);
    }
}

/// <summary>
/// The two sources of a size are treated differently: a bad one from the command line is refused
/// with a message, a bad remembered one is dropped and logged.
/// </summary>
public class WindowSizeTests
{
    /// <summary>
    /// The widest monitor is the primary (1920) and the tallest is the second (1920), so the
    /// largest size is 1920 x 1920, although neither monitor alone could show it.
    /// </summary>
    static readonly PixelRect[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, -200, 1080, 1920) };

    /// <summary>
    /// A null message means the size is accepted, and a null side was not given. The bounds are
    /// inclusive: 1920 passes and 1921 does not. When both sides are too large, the message names
    /// the width.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(1920, 1920, null)]
    [InlineData(270, 480, null)]
    [InlineData(1921, null, "--width 1921 is larger than the monitors can show: the largest window is 1920 x 1920")]
    [InlineData(null, 1921, "--height 1921 is larger than the monitors can show: the largest window is 1920 x 1920")]
    [InlineData(65536, null, "--width 65536 is larger than the monitors can show: the largest window is 1920 x 1920")]
    [InlineData(100000, 100000, "--width 100000 is larger than the monitors can show: the largest window is 1920 x 1920")]
    [InlineData(int.MaxValue, null, "--width 2147483647 is larger than the monitors can show: the largest window is 1920 x 1920")]
    public void A_command_line_size_beyond_the_monitors_is_refused_naming_the_largest(int? width, int? height, string? message)
    {
        Assert.Equal(message, WindowSize.CheckCommandLine(width, height, TwoMonitors));
    }

    [Fact]
    public void Without_a_monitor_the_fixed_bound_holds()
    {
        // With an empty monitor list the limit is MaxSide itself, 16384, which is still allowed;
        // one pixel more is refused.
        Assert.Null(WindowSize.CheckCommandLine(WindowSize.MaxSide, WindowSize.MaxSide, []));
        Assert.Contains("16384 x 16384", WindowSize.CheckCommandLine(WindowSize.MaxSide + 1, null, []));
    }

    /// <summary>
    /// Each side is judged alone: -1 x 1000 loses its width and keeps its height. 269 x 479 is one
    /// pixel under the 270 x 480 minimum on both sides, so both are dropped.
    /// </summary>
    [Theory]
    [InlineData(600, 1000, 600, 1000, false)]
    [InlineData(-1, 1000, null, 1000, true)]
    [InlineData(600, -1, 600, null, true)]
    [InlineData(65536, 1000, null, 1000, true)]
    [InlineData(1000000000, 1000000000, null, null, true)]
    [InlineData(269, 479, null, null, true)]
    [InlineData(1920, 1920, 1920, 1920, false)]
    public void A_remembered_size_the_monitors_cannot_show_is_ignored_with_one_log_line(int width, int height, int? keptWidth, int? keptHeight, bool logged)
    {
        var (kept, log) = WindowSize.CheckRemembered(new WindowMemory.Remembered(10, 20, width, height, false), TwoMonitors);
        // Only the size may change: the place (10, 20) and the fullscreen flag come through even
        // when both sides are dropped.
        Assert.Equal(new WindowMemory.Remembered(10, 20, keptWidth, keptHeight, false), kept);
        Assert.Equal(logged, log != null);
        if (log != null) Assert.DoesNotContain("\n", log);
    }

    [Fact]
    public void A_remembered_place_near_the_integer_limit_does_not_wrap_onto_a_monitor()
    {
        // In 32-bit arithmetic int.MaxValue + 540 wraps round to a large negative number, which
        // would falsify the window's right edge. The expected result is that of any place off
        // every monitor: the primary's middle.
        var placed = WindowPlacement.Place(int.MaxValue, int.MaxValue, 540, 960, TwoMonitors, DesktopHost.MinWidth, DesktopHost.MinHeight);
        Assert.Equal(new PixelRect(690, 60, 540, 960), placed);
    }
}

public sealed class WindowMemoryTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runnel-window-" + Guid.NewGuid().ToString("N"));
    readonly DebugLog _log = new(null, record: true);

    /// <summary>
    /// The folder must exist before a test opens its Preferences, and Dispose deletes it without
    /// checking that it is there.
    /// </summary>
    public WindowMemoryTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A new instance on each call, so that reading through it shows what reached the disk and not
    /// what another instance still holds.
    /// </summary>
    Preferences Open() => new(_dir, _log);

    /// <summary>
    /// Uses the same fixed y of 40 and height of 960 as Remembered below, so equal arguments to the
    /// two describe the same window.
    /// </summary>
    static WindowState At(int x, int width = 540, bool full = false) => new(new PixelRect(x, 40, width, 960), full);

    static WindowMemory.Remembered Remembered(int x, int width = 540, bool full = false) => new(x, 40, width, 960, full);

    [Fact]
    public void A_drag_is_written_once_it_settles_and_what_is_unwritten_goes_out_at_exit()
    {
        var prefs = Open();
        var memory = new WindowMemory(prefs);
        // The second argument is the time in seconds. A window first seen at 0.0 is still
        // unwritten at 0.3 and is written at 0.5, when it has stood still long enough.
        memory.Observe(At(100), 0.0);
        memory.Observe(At(100), 0.3);
        Assert.False(File.Exists(prefs.path));
        memory.Observe(At(100), 0.5);
        Assert.Equal(Remembered(100), WindowMemory.Read(Open()));

        // Moving every frame writes nothing until the window stops for a while.
        for (int i = 1; i <= 30; i++) memory.Observe(At(100 + i * 10), 0.5 + i / 60.0);
        // The loop's last step put the window at 400 at time 1.0. At 1.2 it has rested only 0.2
        // seconds, so the file still holds 100; by 1.71 it has rested long enough.
        memory.Observe(At(400), 1.2);
        Assert.Equal(Remembered(100), WindowMemory.Read(Open()));
        memory.Observe(At(400), 1.71);
        Assert.Equal(Remembered(400), WindowMemory.Read(Open()));

        // A new size and fullscreen count as a change too. No later Observe lets this one settle,
        // so only Flush can write it.
        memory.Observe(At(400, 700, full: true), 2.0);
        Assert.Equal(Remembered(400), WindowMemory.Read(Open()));
        memory.Flush();
        Assert.Equal(Remembered(400, 700, full: true), WindowMemory.Read(Open()));
    }

    [Fact]
    public void A_window_as_it_was_remembered_writes_nothing_and_a_change_and_back_is_no_change()
    {
        var prefs = Open();
        var first = new WindowMemory(prefs);
        first.Observe(At(100), 0);
        // Flush writes at once, without waiting for the window to settle.
        first.Flush();
        Assert.Equal(Remembered(100), WindowMemory.Read(Open()));

        // The next start finds the window where it was left; only a real change would rewrite the file.
        File.Delete(prefs.path);
        // Uses the same Preferences, which still knows the window at 100 although its file is
        // gone. A write would create the file again, so its absence at the end proves that nothing
        // was written.
        var again = new WindowMemory(prefs);
        again.Observe(At(100), 0);
        again.Observe(At(100), 5);
        // The move to 300 lasts only 0.1 seconds, too short to settle. Back at 100 the window
        // matches what is remembered, so nothing is left for Flush to write.
        again.Observe(At(300), 6);
        again.Observe(At(100), 6.1);
        again.Observe(At(100), 7);
        again.Flush();
        Assert.False(File.Exists(prefs.path));
    }
}

using Runnel.Game.Autoplay;

namespace Runnel.Tests.Game.Autoplay;

public class TapSearchTests
{
    /// <summary>
    /// A toy run: each hazard kills on its frame unless exactly one tap fell inside its window since the last
    /// hazard; the goal is on the last frame. A hazard may also need the tap that cleared the one before it to
    /// have come early enough (as a late jump can leave no room for the next). Small enough to check by hand.
    /// </summary>
    /// With <c>relative</c>, the window counts from the tap that cleared the hazard before (a jump that must follow
    /// another by so many frames).
    /// With <c>otherStart</c>..<c>otherEnd</c>, a second way past the hazard: a tap there clears it as well.
    public sealed record Hazard(int frame, int windowStart, int windowEnd, int previousTapAtMost = int.MaxValue, bool relative = false,
        int otherStart = -1, int otherEnd = -2);

    static Func<IReadOnlyList<int>, int, SimResult> Toy(int goal, params Hazard[] hazards) => (taps, limit) =>
    {
        int prev = -1, prevTap = -1;
        foreach (var h in hazards)
        {
            if (h.frame > limit) return new SimResult(RunOutcome.Running, limit);
            int inWindow = 0, stray = 0;
            int from = h.relative ? prevTap + h.windowStart : h.windowStart, to = h.relative ? prevTap + h.windowEnd : h.windowEnd;
            foreach (int t in taps)
            {
                if (t <= prev || t > h.frame) continue;
                if ((t >= from && t <= to) || (t >= h.otherStart && t <= h.otherEnd)) inWindow++; else stray++;
            }
            if (inWindow != 1 || stray > 0 || prevTap > h.previousTapAtMost) return new SimResult(RunOutcome.Lost, h.frame);
            foreach (int t in taps) if (t > prev && t <= h.frame) prevTap = t;
            prev = h.frame;
        }
        return goal > limit ? new SimResult(RunOutcome.Running, limit) : new SimResult(RunOutcome.Won, goal);
    };

    public static TheoryData<string, Hazard[]> Courses => new()
    {
        { "one hazard", new[] { new Hazard(100, 80, 90) } },
        { "two close hazards", new[] { new Hazard(100, 95, 99), new Hazard(130, 105, 110) } },
        { "a one-frame window", new[] { new Hazard(200, 170, 170) } },
        // The latest tap that clears the first hazard (90) dooms the second, which needs the first tap by 75:
        // the search must come back and take an earlier tap for the first.
        { "a trap that needs backtracking", new[] { new Hazard(100, 70, 90), new Hazard(140, 120, 130, previousTapAtMost: 75) } },
    };

    [Theory]
    [MemberData(nameof(Courses))]
    public void Finds_taps_that_win(string course, Hazard[] hazards)
    {
        var sim = Toy(400, hazards);
        var search = new TapSearch(sim) { clearance = 0 };
        var taps = search.Solve();
        Assert.True(taps != null, course);
        Assert.Equal(RunOutcome.Won, sim(taps!, 1000).outcome);
    }

    public static TheoryData<string, int, int, Hazard[], string?> GiveUps => new()
    {
        // The window lies after the hazard: no tap can clear it.
        { "no tap clears the hazard", 400, 6000, new[] { new Hazard(100, 120, 130) }, "no_route" },
        // A goal past the frame budget: the run is still going when the budget ends.
        { "the level does not end in time", 30000, 6000, new[] { new Hazard(100, 80, 90) }, "frames" },
        // A course that needs two taps, with a budget of two replays.
        { "the replays run out", 400, 2, new[] { new Hazard(100, 80, 90), new Hazard(200, 180, 190) }, "replays" },
        { "won", 400, 6000, new[] { new Hazard(100, 80, 90) }, null },
    };

    [Theory]
    [MemberData(nameof(GiveUps))]
    public void A_search_that_gives_up_says_why_in_one_word(string course, int goal, int maxReplays, Hazard[] hazards, string? why)
    {
        var search = new TapSearch(Toy(goal, hazards)) { maxReplays = maxReplays, clearance = 0 };
        var taps = search.Solve();
        Assert.True((taps == null) == (why != null), course);
        Assert.Equal(why, search.gaveUp);
    }

    [Fact]
    public void A_course_without_hazards_needs_no_tap()
    {
        Assert.Empty(new TapSearch(Toy(400)).Solve()!);
    }

    [Theory]
    [InlineData(80, 90, 80, 90)]  // the search takes 90, the window's last frame; the window reaches back to 80
    [InlineData(86, 93, 86, 93)]
    [InlineData(88, 88, 88, 88)]  // a one-frame window
    [InlineData(40, 99, 87, 99)]  // a wide window: the measure stops at 13 frames
    public void A_tap_s_window_is_every_frame_that_still_wins_and_the_tap_moves_to_its_middle(int start, int end, int first, int last)
    {
        var sim = Toy(400, new Hazard(100, start, end));
        var search = new TapSearch(sim) { clearance = 0, windowProbe = 12 };
        var taps = search.Solve()!;
        Assert.Equal(end, taps[0]);
        var (centred, windows) = search.MeasureWindows(taps);
        Assert.Equal(new TapWindow((first + last) / 2, first, last), Assert.Single(windows));
        Assert.Equal([(first + last) / 2], centred);
        Assert.Equal(RunOutcome.Won, sim(centred, 1000).outcome);
    }

    [Fact]
    public void A_window_counts_the_frames_that_win_once_the_later_taps_are_planned_again()
    {
        // The second jump must come 30 to 35 frames after the first: with the second tap held where the search put
        // it (125), only 90 works for the first; planned again, every frame of the first hazard's window does.
        var sim = Toy(400, new Hazard(100, 80, 90), new Hazard(140, 30, 35, relative: true));
        var search = new TapSearch(sim) { clearance = 0, windowProbe = 12 };
        var taps = search.Solve()!;
        Assert.Equal([90, 125], taps);
        var (centred, windows) = search.MeasureWindows(taps);
        Assert.Equal(new TapWindow(85, 80, 90), windows[0]);
        // The second window is measured after the first tap's middle: 115 to 120.
        Assert.Equal(new TapWindow(117, 115, 120), windows[1]);
        Assert.Equal([85, 117], centred);
        Assert.Equal(RunOutcome.Won, sim(centred, 1000).outcome);
    }

    [Fact]
    public void A_window_is_measured_in_full_on_a_small_budget_when_the_later_taps_only_shift()
    {
        // The second jump must come exactly 30 frames after the first, and ten easy hazards follow. A first tap moved
        // by two frames needs the second moved by as much and nothing else: the repair finds that in a few replays,
        // where planning the whole rest of the route again (two replays a hazard at best) runs out of a budget of 12.
        var hazards = new List<Hazard> { new(100, 80, 90), new(140, 30, 30, relative: true) };
        for (int h = 0; h < 10; h++) hazards.Add(new Hazard(180 + 40 * h, 160 + 40 * h, 175 + 40 * h));
        var sim = Toy(800, hazards.ToArray());
        var search = new TapSearch(sim) { clearance = 0, windowProbe = 3, replanBudget = 12, windowPasses = 1 };
        var taps = search.Solve()!;
        Assert.Equal(90, taps[0]);
        Assert.Equal(120, taps[1]);
        var (centred, windows) = search.MeasureWindows(taps);
        Assert.Equal(new TapWindow(88, 87, 90), windows[0]);
        // Once the first tap sits at its middle the second has but the one frame 30 later.
        Assert.Equal(new TapWindow(118, 118, 118), windows[1]);
        Assert.Equal(RunOutcome.Won, sim(centred, 1000).outcome);
    }

    [Fact]
    public void The_windows_are_measured_again_along_the_centred_route()
    {
        // The second tap must come 30 to 40 frames after the first, and the search puts it on its last frame (130).
        // Measured first with it there, the first tap reaches back only to 87 (three frames of repair); measured again
        // along the centred route, where the second tap sits at its middle, every frame from 80 to 90 wins.
        var hazards = new List<Hazard> { new(100, 80, 90), new(140, 30, 40, relative: true) };
        for (int h = 0; h < 10; h++) hazards.Add(new Hazard(180 + 40 * h, 160 + 40 * h, 175 + 40 * h));
        var sim = Toy(800, hazards.ToArray());
        var once = new TapSearch(sim) { clearance = 0, replanBudget = 12, windowPasses = 1 };
        Assert.Equal(new TapWindow(88, 87, 90), once.MeasureWindows(once.Solve()!).windows[0]);
        var twice = new TapSearch(sim) { clearance = 0, replanBudget = 12 };
        var (centred, windows) = twice.MeasureWindows(twice.Solve()!);
        Assert.Equal(new TapWindow(85, 80, 90), windows[0]);
        Assert.Equal(RunOutcome.Won, sim(centred, 1000).outcome);
    }

    [Fact]
    public void A_one_frame_tap_with_a_plainer_way_past_the_same_place_is_measured_along_the_plainer_way()
    {
        // The route given jumps on the one frame 150 (a dive onto the edge of a single unit, say), though any tap from
        // 170 to 190 clears the same hazard: the measure plans the route without that tap, and the tap it finds has
        // the wide window, probed back from 190 to the cap of 13 frames.
        var sim = Toy(400, new Hazard(200, 150, 150, otherStart: 170, otherEnd: 190));
        var search = new TapSearch(sim) { clearance = 0 };
        var (centred, windows) = search.MeasureWindows([150]);
        Assert.Equal(new TapWindow(184, 178, 190), Assert.Single(windows));
        Assert.Equal([184], centred);
        Assert.Equal(RunOutcome.Won, sim(centred, 1000).outcome);

        // Without another way the one frame is all there is.
        var narrow = new TapSearch(Toy(400, new Hazard(200, 150, 150))) { clearance = 0 };
        Assert.Equal(new TapWindow(150, 150, 150), Assert.Single(narrow.MeasureWindows([150]).windows));
    }

    [Theory]
    [InlineData(1, 0.2248)]    // one frame of 20 ms: a tap is off by more than 10 ms three times in four
    [InlineData(5, 0.8469)]    // 100 ms: erf(50 / (35 × √2))
    [InlineData(10, 0.9957)]   // 200 ms
    public void A_tap_lands_in_its_window_as_often_as_a_35_ms_timing_error_allows(int frames, double expected)
    {
        Assert.Equal(expected, HumanTiming.TapSuccess(frames, 20), 3);
    }

    [Fact]
    public void A_route_succeeds_when_every_tap_does_and_the_error_function_is_the_tabled_one()
    {
        Assert.Equal(0.8427007929, HumanTiming.Erf(1), 6);
        Assert.Equal(0.5204998778, HumanTiming.Erf(0.5), 6);
        Assert.Equal(0, HumanTiming.Erf(0), 6);
        var windows = new[] { new TapWindow(10, 10, 10), new TapWindow(50, 45, 54) };
        Assert.Equal(HumanTiming.TapSuccess(1, 20) * HumanTiming.TapSuccess(10, 20), HumanTiming.RouteSuccess(windows, 20), 9);
        Assert.Equal(1, HumanTiming.RouteSuccess([], 20));
    }
}

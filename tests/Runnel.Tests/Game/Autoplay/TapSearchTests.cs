using Runnel.Game.Autoplay;

namespace Runnel.Tests.Game.Autoplay;

public class TapSearchTests
{
    /// <summary>
    /// A toy run: each hazard kills on its frame unless exactly one tap fell inside its window since the last
    /// hazard; the goal is on the last frame. A hazard may also need the tap that cleared the one before it to
    /// have come early enough (as a late jump can leave no room for the next). Small enough to check by hand.
    /// </summary>
    public sealed record Hazard(int frame, int windowStart, int windowEnd, int previousTapAtMost = int.MaxValue);

    static Func<IReadOnlyList<int>, int, SimResult> Toy(int goal, params Hazard[] hazards) => (taps, limit) =>
    {
        int prev = -1, prevTap = -1;
        foreach (var h in hazards)
        {
            if (h.frame > limit) return new SimResult(RunOutcome.Running, limit);
            int inWindow = 0, stray = 0;
            foreach (int t in taps)
            {
                if (t <= prev || t > h.frame) continue;
                if (t >= h.windowStart && t <= h.windowEnd) inWindow++; else stray++;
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

    [Fact]
    public void Gives_up_on_an_impossible_course()
    {
        // The window lies after the hazard: no tap can clear it.
        var search = new TapSearch(Toy(400, new Hazard(100, 120, 130)));
        Assert.Null(search.Solve());
    }

    [Fact]
    public void A_course_without_hazards_needs_no_tap()
    {
        Assert.Empty(new TapSearch(Toy(400)).Solve()!);
    }

    [Theory]
    [InlineData(80, 90, 10)]  // the search takes 90, the window's last frame; 80 still works
    [InlineData(86, 93, 7)]
    [InlineData(88, 88, 0)]   // a one-frame window leaves no room
    [InlineData(40, 99, 12)]  // a wide window: the room is capped by the probe
    public void Margin_is_the_room_before_the_tap_the_search_took(int start, int end, int expected)
    {
        var sim = Toy(400, new Hazard(100, start, end));
        var search = new TapSearch(sim) { clearance = 0, marginProbe = 12 };
        var taps = search.Solve()!;
        Assert.Equal(end, taps[0]);
        var (margin, centred) = search.MeasureAndCentre(taps);
        Assert.Equal(expected, margin);
        Assert.Equal(end - expected / 2, centred[0]);
        Assert.Equal(RunOutcome.Won, sim(centred, 1000).outcome);
    }

    [Fact]
    public void The_tightest_tap_sets_the_margin()
    {
        var search = new TapSearch(Toy(400, new Hazard(100, 80, 90), new Hazard(200, 196, 198))) { clearance = 0 };
        var taps = search.Solve()!;
        Assert.Equal(new[] { 90, 198 }, taps);
        Assert.Equal(2, search.MeasureAndCentre(taps).margin);
    }
}

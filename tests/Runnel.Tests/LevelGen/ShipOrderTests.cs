using Runnel.LevelGen;

namespace Runnel.Tests.LevelGen;

public class ShipOrderTests
{
    static MeasuredLevel L(int number, int windowMs, double success, bool won = true) => new(number, $"level{number:000}.txt", won, windowMs, success);

    /// <summary>A set of <paramref name="count"/> levels after the first, their success falling with odd numbers first.</summary>
    static List<MeasuredLevel> Set(int count, Func<int, int> windowMs)
    {
        var set = new List<MeasuredLevel> { L(1, 300, 0.99) };
        for (int n = 2; n <= count + 1; n++) set.Add(L(n, windowMs(n), n % 2 == 1 ? 0.9 - n / 1000.0 : 0.5 - n / 1000.0));
        return set;
    }

    [Fact]
    public void The_first_level_stays_first_and_the_rest_fall_in_success_with_wide_windows_at_the_start()
    {
        // Every tenth level has a knife-edge (under 100 ms) and is left out; levels 2 to 40 have windows of only
        // 150 ms, so they may not open the game.
        var set = Set(150, n => n % 10 == 0 ? 60 : n <= 40 ? 150 : 250);
        set.Add(L(152, 300, 0.95, won: false));
        var (order, leftOut, failure) = ShipOrder.Arrange(set);
        Assert.Null(failure);
        Assert.Equal(1, order[0].number);
        Assert.All(order.Take(ShipOrder.GentleCount), l => Assert.True(l.narrowestWindowMs >= ShipOrder.GentleWindowFloorMs));
        Assert.All(order, l => Assert.True(l.won && l.narrowestWindowMs >= ShipOrder.WindowFloorMs));
        // Past the gentle start and within it, the success only falls.
        for (int i = 2; i < ShipOrder.GentleCount; i++) Assert.True(order[i].success <= order[i - 1].success);
        for (int i = ShipOrder.GentleCount + 1; i < order.Count; i++) Assert.True(order[i].success <= order[i - 1].success);
        Assert.Equal(1 + 150 - 15, order.Count);
        Assert.Equal(16, leftOut.Count);
        Assert.Contains(leftOut, l => l.level.number == 152 && l.why.Contains("did not finish", StringComparison.Ordinal));
        // The same measures, the same order.
        Assert.Equal(order, ShipOrder.Arrange(set.AsEnumerable().Reverse().ToList()).order);
    }

    [Theory]
    [InlineData(150, 150, "the first 20 need them")]       // no level of 200 ms or more to open the game with
    [InlineData(80, 250, "at least 100 must ship")]        // too few levels
    public void No_order_when_the_floors_leave_too_few(int count, int windowMs, string why)
    {
        var (order, _, failure) = ShipOrder.Arrange(Set(count, _ => windowMs));
        Assert.Empty(order);
        Assert.Contains(why, failure);
    }

    [Fact]
    public void The_verified_lines_are_read_back_and_other_lines_passed_over()
    {
        var levels = ShipOrder.ReadVerified([
            "level=1 result=won frames=984 coins=3 enemies=2 window_min_ms=160 success=0.937 hard_shapes=0 file=level001.txt",
            "level=2 result=lost frames=44 coins=0 enemies=0 window_min_ms=0 success=0.000 why=replays hard_shapes=1 file=level002.txt",
            "won=1/2 frames=1028 window_min_ms=160 success_mean=0.937 success_min=0.937 seconds=3.0",
        ]);
        Assert.Equal([L(1, 160, 0.937), L(2, 0, 0, won: false)], levels);
    }

    [Theory]
    [InlineData(1, true, 200, "")]                                  // the gentle start's floor exactly
    [InlineData(1, true, 199, "1 (199 ms, one of the first 20)")]
    [InlineData(20, true, 150, "20 (150 ms, one of the first 20)")]
    [InlineData(21, true, 150, "")]                                 // past the gentle start only the floor holds
    [InlineData(21, true, 100, "")]
    [InlineData(300, true, 99, "300 (99 ms)")]
    [InlineData(5, true, 40, "5 (40 ms)")]                          // under both floors: named once, by the lower
    [InlineData(7, false, 400, "7 (not finished)")]
    public void Floor_breaches_name_each_level_once_with_the_floor_it_breaks(int number, bool won, int windowMs, string breach)
    {
        var breaches = ShipOrder.FloorBreaches([(number, won, windowMs)]);
        Assert.Equal(breach == "" ? [] : [breach], breaches);
    }

    [Fact]
    public void Floor_breaches_keep_the_levels_order()
    {
        var breaches = ShipOrder.FloorBreaches([(30, true, 50), (2, true, 300), (3, false, 0), (25, true, 120)]);
        Assert.Equal(["30 (50 ms)", "3 (not finished)"], breaches);
    }
}

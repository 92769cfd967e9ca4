using Runnel.Game;
using Runnel.Tests.Game.UI;

namespace Runnel.Tests.Desktop;

/// <summary>
/// Headless autoplay measured with --stats, in a game process of its own (the Release build, as a player starts it):
/// the collections it counts are the whole process's, which no other test shares, so it runs beside them.
/// </summary>
public sealed class AutoplayStatsTests
{
    [Fact]
    public void Counted_attempts_are_planned_before_the_measured_frames_and_every_third_leaves_a_tap_out_and_dies()
    {
        using var save = new SaveFiles(new MainData(0, 4, 0, 0, 0), SaveFiles.Characters());
        File.WriteAllText(Path.Combine(save.dir, "preferences.json"), "{\"Tutorial\": 1, \"CanBuy\": 0}");
        var (code, lines, stderr) = AutoplayCliTests.RunGame("--autoplay", "--headless", "--stats", "--attempts", "4", "--data-dir", save.dir);
        Assert.True(code == 0, stderr);
        var attempts = lines.Where(l => l.StartsWith("level=", StringComparison.Ordinal)).ToArray();
        Assert.All(attempts, l => Assert.Matches(AutoplayCliTests.LinePattern, l));
        Assert.Equal(4, attempts.Length);
        Assert.StartsWith("level=5 result=won ", attempts[0]);
        Assert.StartsWith("level=6 result=won ", attempts[1]);
        Assert.StartsWith("level=7 result=lost ", attempts[2]);
        Assert.EndsWith(" why=planned", attempts[2]);
        Assert.StartsWith("level=7 result=won ", attempts[3]);
        Assert.Equal(7, save.ReadMain().currentLevel);
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^attempt=4 working_set_mb=\d+\.\d$"));
        // Planning boots hundreds of games and collects many times over; none of that is inside the measured frames.
        var gc0 = System.Text.RegularExpressions.Regex.Match(Assert.Single(lines, l => l.StartsWith("frames=", StringComparison.Ordinal)), @" gc0=(\d+) ");
        Assert.True(gc0.Success);
        Assert.InRange(int.Parse(gc0.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 0, 4);
    }
}

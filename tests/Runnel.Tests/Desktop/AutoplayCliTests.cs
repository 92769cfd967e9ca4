using Runnel.Desktop;
using Runnel.Engine.Nrbf;
using Runnel.Game;
using System.Text.RegularExpressions;
using Runnel.Tests.Game.UI;
using static Runnel.Game.Level.ElementCode;

namespace Runnel.Tests.Desktop;

/// <summary>The bot through the game's command line, in this process: its lines, exit codes and what it saved.</summary>
public sealed class AutoplayCliTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("runnel-autoplay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    internal const string LinePattern = @"^level=(\d+) result=(won|lost) frames=\d+ coins=\d+ enemies=\d+ window_min_ms=\d+ success=\d\.\d{3}( why=(replays|frames|no_route|replay|planned|died))?$";

    internal static (int code, string[] lines, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Cli.Run(args, stdout, stderr);
        // Trimming removes the carriage return that Windows line ends leave behind, which would
        // otherwise stop LinePattern from matching at its end. The error text is returned unsplit.
        return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), stderr.ToString());
    }

    /// <summary>
    /// The same command line given to the game's Release build, a process of its own as a player starts it: for the
    /// runs that plan shipped levels for seconds, which the Release build does at about twice the speed.
    /// </summary>
    internal static (int code, string[] lines, string stderr) RunGame(params string[] args)
    {
        var (code, stdout, stderr) = GameProcess.Run(args);
        return (code, stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), stderr);
    }

    /// <summary>
    /// Writes the elements as a serialised list of LevelData. In the levels below, type 1 is ground
    /// to run on and type 0 a gap, so (0, -1, 2) is a gap of length 2.
    /// </summary>
    string LevelFile(string name, params (int type, int height, int length)[] elements)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, NrbfWriter.ListToBytes(elements.Select(e => new LevelData(e.type, e.height, e.length)).ToList(), GameIdentity.RecordLibrary));
        return path;
    }

    [Fact]
    public void A_level_file_is_played_from_anywhere_won_or_lost_and_a_damaged_one_is_one_line_and_exit_1()
    {
        // Steps up and a gap of 2: the bot must jump to finish.
        var (code, lines, _) = Run("--autoplay", "--headless", "--level-file",
            LevelFile("steps.txt", (Ground, 0, 12), (Gap, -1, 2), (Ground, 1, 8), (Ground, 2, 10)));
        Assert.Equal(0, code);
        Assert.Matches("^level=1 result=won ", Assert.Single(lines));

        // No jump climbs a wall of 9 (the search soon runs out of taps to try).
        (code, lines, _) = Run("--autoplay", "--headless", "--level-file", LevelFile("wall9.txt", (Ground, 0, 12), (Ground, 9, 12)));
        Assert.Equal(1, code);
        Assert.Matches("^level=1 result=lost .* why=no_route$", Assert.Single(lines));

        string damaged = Path.Combine(_dir, "damaged.txt");
        File.WriteAllBytes(damaged, [0, 1, 2, 3]);
        foreach (string file in new[] { damaged, Path.Combine(_dir, "missing.txt"), _dir })
        {
            string stderr;
            (code, lines, stderr) = Run("--autoplay", "--headless", "--level-file", file);
            Assert.Equal(1, code);
            Assert.Empty(lines);
            Assert.Contains(file, Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
    }

    [Theory]
    [InlineData("--autoplay --headless --level 0", "--level must be at least 1")]
    [InlineData("--autoplay --headless --level 9999", "--level must be from 1 to")]
    [InlineData("--autoplay --level 2", "--level needs --autoplay --headless")]
    [InlineData("--headless --level-file x.txt", "--level-file needs --autoplay --headless")]
    [InlineData("--autoplay --headless --level 1 --level-file x.txt", "--level and --level-file cannot be used together")]
    [InlineData("--autoplay --headless --scene showcase", "--autoplay plays the game scene only")]
    [InlineData("--autoplay --headless --attempts 0", "--attempts must be at least 1")]
    [InlineData("--autoplay --attempts 5", "--attempts needs --autoplay --headless")]
    [InlineData("--autoplay --headless --level 1 --attempts 2", "--attempts plays on from the saved progress, not one level")]
    [InlineData("--headless --plans plans.txt", "--plans needs --autoplay")]
    public void Autoplay_arguments_that_make_no_sense_are_exit_2(string args, string message)
    {
        // Arguments are split at single spaces, so no value in the table can contain one.
        var (code, lines, stderr) = Run(args.Split(' '));
        Assert.Equal(Cli.BadArguments, code);
        Assert.Empty(lines);
        Assert.Contains(message, stderr);
    }
}

// The bot's runs of shipped levels plan for seconds each: in the Release build, and in classes of their own, so that
// they run side by side.

/// <summary>The bot through the game's command line on a shipped level, in the Release build.</summary>
public sealed class AutoplayCliShippedLevelTests
{
    [Fact]
    public void The_first_shipped_level_is_won_and_printed_as_one_line()
    {
        var (code, lines, stderr) = AutoplayCliTests.RunGame("--autoplay", "--headless", "--level", "1");
        Assert.True(code == 0, stderr);
        var m = Assert.Single(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, AutoplayCliTests.LinePattern));
        Assert.StartsWith("level=1 result=won ", m);
    }
}

/// <summary>The bot through the game's command line, playing on from a player's saved progress, in the Release build.</summary>
public sealed class AutoplayCliProgressTests
{
    [Fact]
    public void Playing_on_starts_from_the_saved_progress_and_saves_each_win_as_the_game_does()
    {
        // A returning player on level 5 (numbered from 1), the tutorial done.
        using var save = new SaveFiles(new MainData(0, 4, 0, 0, 0), SaveFiles.Characters());
        File.WriteAllText(Path.Combine(save.dir, "preferences.json"), "{\"Tutorial\": 1, \"CanBuy\": 0}");
        var (code, lines, stderr) = AutoplayCliTests.RunGame("--autoplay", "--headless", "--frames", "3600", "--data-dir", save.dir);
        Assert.True(code == 0, stderr);
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Matches(AutoplayCliTests.LinePattern, l));
        Assert.StartsWith("level=5 result=won ", lines[0]);
        int wins = lines.Count(l => l.Contains("result=won", StringComparison.Ordinal));
        Assert.Equal(4 + wins, save.ReadMain().currentLevel);
        // Each win moved the progress on by one level: the lines name the levels in turn.
        for (int i = 1; i < lines.Length; i++)
            Assert.Matches(lines[i - 1].Contains("result=won", StringComparison.Ordinal) ? $"^level={5 + i} " : $"^level={4 + i} ", lines[i]);
    }
}

/// <summary>The bot through the game's command line with a book of plans kept across runs, in the Release build.</summary>
public sealed class AutoplayCliPlanBookTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("runnel-autoplay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_plan_kept_in_the_book_is_played_on_the_next_run_without_planning_it_again()
    {
        string book = Path.Combine(_dir, "plans.txt");
        string[] Returning(SaveFiles save)
        {
            File.WriteAllText(Path.Combine(save.dir, "preferences.json"), "{\"Tutorial\": 1, \"CanBuy\": 0}");
            return ["--autoplay", "--headless", "--frames", "1500", "--data-dir", save.dir, "--plans", book];
        }
        using (var save = new SaveFiles(new MainData(0, 4, 0, 0, 0), SaveFiles.Characters()))
        {
            var (code, lines, stderr) = AutoplayCliTests.RunGame(Returning(save));
            Assert.True(code == 0, stderr);
            Assert.StartsWith("level=5 result=won ", lines[0]);
        }
        var kept = File.ReadAllLines(book);
        string entry = Assert.Single(kept, l => l.Contains(" level=4 ", StringComparison.Ordinal));
        // The kept plan is changed to no taps at all, which loses: a run that plays it did not plan again. A line
        // that does not read is passed over.
        File.WriteAllLines(book, kept.Select(l => l == entry ? Regex.Replace(l, @" taps=\S+", " taps=-") : l).Append("not a plan"));
        using (var save = new SaveFiles(new MainData(0, 4, 0, 0, 0), SaveFiles.Characters()))
        {
            var (code, lines, stderr) = AutoplayCliTests.RunGame(Returning(save));
            Assert.True(code == 0, stderr);
            Assert.StartsWith("level=5 result=lost ", lines[0]);
            Assert.EndsWith(" why=died", lines[0]);
        }
    }
}

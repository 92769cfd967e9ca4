/*
 * Has the bot play a set of level files and reports which can be finished. The action loads the
 * folder, picks the level numbers, and checks that each chosen file is a readable level before
 * LevelVerifier.Run plays them. The results then feed the summary, the list of unfinished levels,
 * the floor check and the optional plot. Exit code 0 means that every level played was finished, 1
 * that one was not or a file failed, and 2 that the range went past the set.
 */
using System.CommandLine;
using System.Globalization;
using Runnel.Game.Level;
using Runnel.LevelGen.Verify;

namespace Runnel.LevelGen.Commands;

/// <summary><c>verify-levels</c>: the bot plays every level (or a sample) on all cores and says which can be finished.</summary>
internal static class VerifyLevelsCommand
{
    public static Command Create()
    {
        var assets = new Option<string>("--assets") { Description = "The game's assets folder (its art, font and, unless --levels-dir says otherwise, levels/).", DefaultValueFactory = _ => "assets" };
        var levelsDir = new Option<string?>("--levels-dir") { Description = "Folder of the level files to play, in name order (default: the assets' levels/)." };
        var sample = new Option<int?>("--sample") { Description = "Play this many levels, spread evenly over the set (first and last included)." };
        var range = new Option<string?>("--levels") { Description = "Play the levels a-b (numbered from 1), e.g. 1-30." };
        var plot = new Option<string?>("--plot") { Description = "Draw the estimated success and the narrowest tap window per level into this PNG file." };
        var tapWindows = new Option<bool>("--tap-windows") { Description = "After each level's line, print every tap of its route with its window (run frames)." };
        var jobs = new Option<int>("--jobs") { Description = "Levels played at once (default: one per core).", DefaultValueFactory = _ => Environment.ProcessorCount };
        var command = new Command("verify-levels",
            "The bot plays the levels headless, in parallel on all cores, and prints a line per level (with its narrowest tap window and the estimated chance that a person finishes it in one attempt) and a summary; exit 1 when any level cannot be finished.")
        {
            assets, levelsDir, sample, range, plot, jobs, tapWindows,
        };
        // A value that does not parse is passed over here, because the parser reports it in its
        // own words.
        jobs.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n < 1)
                r.AddError("--jobs must be 1 or more");
        });
        sample.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n < 1)
                r.AddError("--sample must be 1 or more");
        });
        range.Validators.Add(r =>
        {
            // Malformed text is rejected here, so when the action later gets null from ParseRange,
            // it means the option was not given.
            if (r.Tokens.Count == 1 && ParseRange(r.Tokens[0].Value) == null) r.AddError("--levels must be a range a-b of level numbers from 1, a <= b");
        });
        command.Validators.Add(r =>
        {
            // Implicit is false only for an option the user actually typed, so a result that
            // merely stands for a default does not count as a conflict.
            if (r.GetResult(sample) is { Implicit: false } && r.GetResult(range) is { Implicit: false })
                r.AddError("--sample and --levels cannot be used together");
        });
        command.SetAction(parse => CommandErrors.Run(() =>
        {
            string assetsPath = parse.GetValue(assets)!;
            string folder = parse.GetValue(levelsDir) ?? Path.Combine(assetsPath, "levels");
            if (!Directory.Exists(folder)) throw new IOException($"level folder \"{folder}\" does not exist");
            var files = LevelAsset.LoadFolder(folder);
            if (files.Length == 0) throw new IOException($"level folder \"{folder}\" holds no level files");
            // A range beyond the levels there are is a bad argument, not a shorter run.
            if (ParseRange(parse.GetValue(range)) is { } asked && asked.to > files.Length)
            {
                // The validator cannot check the upper end, since the number of levels is known
                // only once the folder is loaded. Exit code 2 keeps this apart from a level that
                // cannot be finished.
                Console.Error.WriteLine($"--levels {asked.from}-{asked.to} goes past the last level: the folder holds levels 1-{files.Length}");
                return 2;
            }
            // The numbers count from 1 in file name order. The sample and the range are not both
            // set, as the command's validator refuses that pair.
            var numbers = LevelVerifier.Choose(files.Length, parse.GetValue(sample), ParseRange(parse.GetValue(range)));
            var chosen = new List<(int, LevelAsset)>();
            foreach (int n in numbers)
            {
                // Level n is at index n - 1: level 1 is files[0].
                var asset = files[n - 1];
                // Only the chosen levels are checked, so an unreadable file outside the sample or
                // range does not stop the run.
                if (asset.readError != null) throw new IOException($"{asset.name}: {asset.readError}");
                // A file that is no level stops the run before any is played, naming it.
                try { LevelFile.Read(asset.bytes); }
                catch (Exception e) when (e is Runnel.Engine.Nrbf.NrbfFormatException or InvalidDataException)
                {
                    throw new InvalidDataException($"{asset.name} is not a level file: {e.Message}");
                }
                // The number from the whole folder travels with the asset, so a run over levels
                // 20-30 reports them as 20 to 30 and not as 1 to 11.
                chosen.Add((n, asset));
            }
            // Started after loading and checking, so the time in the summary covers the play
            // alone.
            var clock = LevelVerifier.Clock();
            var results = LevelVerifier.Run(assetsPath, chosen, Console.WriteLine, parse.GetValue(jobs), parse.GetValue(tapWindows));
            Console.WriteLine(LevelVerifier.Summary(results, clock.Elapsed));
            // This list alone decides between exit codes 0 and 1 at the end; floor breaches are
            // printed but do not change the code.
            var lost = results.Where(r => !r.report.won).ToList();
            if (lost.Count > 0) Console.WriteLine("not finished: " + string.Join(" ", lost.Select(r => $"{r.number} ({r.file})")));
            // The floors a shipped set must meet, judged on the levels played at their numbers.
            var breaches = ShipOrder.FloorBreaches(results.Select(r => (r.number, r.report.won, r.report.narrowestWindowMs)));
            Console.WriteLine(breaches.Count == 0 ? "floors: met" : $"floors: not met by {breaches.Count}: " + string.Join(" ", breaches));
            // The plot is drawn even when some levels were lost. Its labels need the font from the
            // assets folder, whichever folder the levels came from.
            if (parse.GetValue(plot) is { } png)
            {
                DifficultyPlot.Write(png, Path.Combine(assetsPath, "fonts", "font.json"), results);
                Console.WriteLine($"wrote {png}");
            }
            return lost.Count == 0 ? 0 : 1;
        }));
        return command;
    }

    /// <summary>
    /// Reads "1-30" as (1, 30) and gives null for anything else: "5" has one part, "0-4" starts
    /// below 1, and "9-3" runs backwards. NumberStyles.None admits digits only, so signs and spaces
    /// fail too. A single level is written "5-5".
    /// </summary>
    static (int from, int to)? ParseRange(string? text)
    {
        if (text == null) return null;
        var parts = text.Split('-');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int b)
            || a < 1 || b < a) return null;
        return (a, b);
    }
}

using System.Globalization;
using System.Text.RegularExpressions;

namespace Runnel.LevelGen;

/// <summary>
/// The level set the game ships: the levels drawn as images first, then the automatic levels of a fixed seed, named
/// level001.txt, level002.txt … so that a plain ordinal sort of the names is level order.
/// </summary>
public static partial class ShippedLevels
{
    /// <summary>The seed of the shipped automatic levels; anyone regenerates the same files with it.</summary>
    public const int defaultSeed = 2026;

    public static string FileName(int levelNumber) => "level" + levelNumber.ToString("000", CultureInfo.InvariantCulture) + ".txt";

    [GeneratedRegex(@"^level\d{3,}\.txt$")]
    private static partial Regex ShippedName();

    /// <summary>The shipping order committed beside the level images: which made level is shipped as level 1, 2, …</summary>
    public const string OrderFileName = "order.txt";

    /// <summary>
    /// Reads a shipping order: one level number per line (numbered as made: the images' levels first, then the
    /// automatic ones), blank lines and lines starting with '#' passed over.
    /// </summary>
    public static IReadOnlyList<int> ReadOrder(string path)
    {
        var order = new List<int>();
        int lineNumber = 0;
        foreach (string raw in File.ReadLines(path))
        {
            lineNumber++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                throw new InvalidDataException($"{path}, line {lineNumber}: \"{line}\" is not a level number");
            order.Add(n);
        }
        return order;
    }

    /// <summary>Writes a shipping order as <see cref="ReadOrder"/> reads it, with a heading that says what it is.</summary>
    public static void WriteOrder(string path, IEnumerable<int> order, string heading) =>
        File.WriteAllLines(path, heading.Split('\n').Select(l => "# " + l).Concat(order.Select(n => n.ToString(CultureInfo.InvariantCulture))));

    /// <summary>
    /// Runs the image conversion and the automatic generator, exactly as the authoring keys 0 and 9 do, and renames
    /// their files into level order: the order made, or <paramref name="order"/> (made level numbers, each at most
    /// once) where one is given, leaving out the levels it does not name. Earlier shipped files in
    /// <paramref name="folder"/> are removed first, so that no stale level outlives a shorter set.
    /// </summary>
    public static IReadOnlyList<string> Write(string folder, IReadOnlyList<string> images, int seed, int automaticCount, IReadOnlyList<int>? order = null)
    {
        if (order != null)
        {
            int made = images.Count + automaticCount;
            foreach (int outside in order.Where(n => n < 1 || n > made).Take(1))
                throw new InvalidDataException($"the order names level {outside}, but only {made} are made");
            if (order.GroupBy(n => n).FirstOrDefault(g => g.Count() > 1) is { } twice)
                throw new InvalidDataException($"the order names level {twice.Key} more than once");
        }
        string work = Directory.CreateTempSubdirectory("levelgen-").FullName;
        try
        {
            // Separate generators: the images' working list must not open the first automatic level.
            var imageJobs = new AuthoringJobs(work, images.ToArray());
            IReadOnlyList<string> imageFiles = images.Count > 0 ? imageJobs.Key0ConvertImages() : [];
            var autoJobs = new AuthoringJobs(work, random: new Random(seed));
            autoJobs.generator.levelCount = automaticCount;
            IReadOnlyList<string> autoFiles = autoJobs.Key9GenerateLevels();

            foreach (string old in Directory.EnumerateFiles(folder).Where(f => ShippedName().IsMatch(Path.GetFileName(f))).ToList())
            {
                File.Delete(old);
            }
            var written = new List<string>();
            var madeFiles = imageFiles.Concat(autoFiles).ToList();
            foreach (string file in order == null ? madeFiles : order.Select(n => madeFiles[n - 1]))
            {
                string target = Path.Combine(folder, FileName(written.Count + 1));
                File.Move(file, target, overwrite: true);
                written.Add(target);
            }
            return written;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}

/// <summary>What verify-levels measured of one level file: the line it printed, read back.</summary>
public sealed record MeasuredLevel(int number, string file, bool won, int narrowestWindowMs, double success);

/// <summary>
/// The order the levels ship in, from their measures: the first level (the lessons) stays first, then the others
/// from the likeliest to be finished in one attempt to the least, so that the estimated success falls slowly; a level
/// whose narrowest tap window is under <see cref="WindowFloorMs"/> is left out, and the first
/// <see cref="GentleCount"/> levels hold only levels with no window under <see cref="GentleWindowFloorMs"/>. Ties keep
/// the generator's order, so the same measures give the same order.
/// </summary>
public static partial class ShipOrder
{
    public const int WindowFloorMs = 100;
    public const int GentleWindowFloorMs = 200;
    public const int GentleCount = 20;
    public const int LeastLevels = 100;

    /// <summary>The levels in shipping order and those left out (with why), or why no such order exists.</summary>
    /// <param name="gentleCount">How many levels open the game with no window under <see cref="GentleWindowFloorMs"/>.</param>
    /// <param name="leastLevels">The fewest levels that may ship.</param>
    public static (IReadOnlyList<MeasuredLevel> order, IReadOnlyList<(MeasuredLevel level, string why)> leftOut, string? failure)
        Arrange(IReadOnlyList<MeasuredLevel> levels, int gentleCount = GentleCount, int leastLevels = LeastLevels)
    {
        var leftOut = new List<(MeasuredLevel, string)>();
        if (levels.Count == 0) return ([], leftOut, "no levels were measured");
        var byNumber = levels.OrderBy(l => l.number).ToList();
        var first = byNumber[0];
        var rest = new List<MeasuredLevel>();
        foreach (var l in byNumber.Skip(1))
        {
            if (!l.won) leftOut.Add((l, "the bot did not finish it"));
            else if (l.narrowestWindowMs < WindowFloorMs) leftOut.Add((l, $"a tap window of {l.narrowestWindowMs} ms"));
            else rest.Add(l);
        }
        if (!first.won || first.narrowestWindowMs < GentleWindowFloorMs)
            return ([], leftOut, $"the first level ({first.file}) must be finished with no tap window under {GentleWindowFloorMs} ms");
        var ranked = rest.OrderByDescending(l => l.success).ThenBy(l => l.number).ToList();
        // The gentle start: the likeliest of the levels with wide windows, in the same falling order.
        var gentle = ranked.Where(l => l.narrowestWindowMs >= GentleWindowFloorMs).Take(gentleCount - 1).ToList();
        if (gentle.Count < gentleCount - 1)
            return ([], leftOut, $"only {gentle.Count + 1} levels have no tap window under {GentleWindowFloorMs} ms; the first {gentleCount} need them");
        var order = new List<MeasuredLevel> { first };
        order.AddRange(gentle);
        order.AddRange(ranked.Except(gentle));
        if (order.Count < leastLevels) return ([], leftOut, $"only {order.Count} levels meet the floors; at least {leastLevels} must ship");
        return (order, leftOut, null);
    }

    /// <summary>
    /// Where levels played in shipping order break the floors: a level that was not finished, a tap window under
    /// <see cref="WindowFloorMs"/>, or one under <see cref="GentleWindowFloorMs"/> among the first <see cref="GentleCount"/>
    /// levels. Empty when every floor is met.
    /// </summary>
    public static IReadOnlyList<string> FloorBreaches(IEnumerable<(int number, bool won, int narrowestWindowMs)> levels)
    {
        var breaches = new List<string>();
        foreach (var (number, won, ms) in levels)
        {
            if (!won) breaches.Add($"{number} (not finished)");
            else if (ms < WindowFloorMs) breaches.Add($"{number} ({ms} ms)");
            else if (number <= GentleCount && ms < GentleWindowFloorMs) breaches.Add($"{number} ({ms} ms, one of the first {GentleCount})");
        }
        return breaches;
    }

    /// <summary>Reads verify-levels' level lines (other lines are passed over).</summary>
    public static IReadOnlyList<MeasuredLevel> ReadVerified(IEnumerable<string> lines)
    {
        var levels = new List<MeasuredLevel>();
        foreach (string line in lines)
        {
            var m = VerifiedLine().Match(line.Trim());
            if (!m.Success) continue;
            levels.Add(new MeasuredLevel(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[5].Value, m.Groups[2].Value == "won",
                int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)));
        }
        return levels;
    }

    [GeneratedRegex(@"^level=(\d+) result=(won|lost) .* window_min_ms=(\d+) success=(\d\.\d+)(?: why=\w+)? hard_shapes=\d+ file=(\S+)$")]
    private static partial Regex VerifiedLine();
}

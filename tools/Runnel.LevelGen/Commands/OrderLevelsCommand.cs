/*
 * Turns verify-levels' measurements into a numbered set of level files. The action reads the
 * measurements, lets ShipOrder.Arrange choose and order the levels, and only then replaces the
 * level files in the output folder and, if asked, writes the order for the ship command.
 * Exceptions for bad files or folders pass through CommandErrors.Run and become exit code 1.
 */
using System.CommandLine;

namespace Runnel.LevelGen.Commands;

/// <summary>
/// <c>order-levels</c>: the shipped order from verify-levels' measures (see <see cref="ShipOrder"/>): the level files
/// copied into a folder as level001.txt and on in that order, and the levels left out named.
/// </summary>
internal static class OrderLevelsCommand
{
    public static Command Create()
    {
        var verified = new Option<string>("--verified") { Description = "verify-levels' output over the whole set (its level lines).", Required = true };
        var levelsDir = new Option<string>("--levels-dir") { Description = "The folder of the level files that were verified.", DefaultValueFactory = _ => Path.Combine("assets", "levels") };
        var orderOut = new Option<string?>("--order-out") { Description = "Also write the order as ship --order reads it (the verified levels' numbers, in shipping order) to this file." };
        var gentle = new Option<int>("--gentle") { Description = $"How many levels open the game with no tap window under {ShipOrder.GentleWindowFloorMs} ms, the first level among them.", DefaultValueFactory = _ => ShipOrder.GentleCount };
        var least = new Option<int>("--least") { Description = "The fewest levels that may ship.", DefaultValueFactory = _ => ShipOrder.LeastLevels };
        var output = new Option<string>("--out") { Description = "Folder (created when missing) to write the ordered level files into; its old levelNNN.txt files are replaced.", Required = true };
        var command = new Command("order-levels",
            $"Order the levels for shipping by the estimated success verify-levels measured: the first level first, then falling slowly; levels with a tap window under {ShipOrder.WindowFloorMs} ms are left out, the first {ShipOrder.GentleCount} have none under {ShipOrder.GentleWindowFloorMs} ms; exit 1 when that leaves fewer than {ShipOrder.LeastLevels}.")
        {
            verified, levelsDir, output, orderOut, gentle, least,
        };
        // Only a value that parses is checked here, so 0 gets this message while text such as
        // "abc" is left to the parser's own error.
        foreach (var option in new[] { gentle, least })
            option.Validators.Add(r =>
            {
                if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out int n) && n < 1) r.AddError($"{option.Name} must be 1 or more");
            });
        command.SetAction(parse => CommandErrors.Run(() =>
        {
            var measured = ShipOrder.ReadVerified(File.ReadAllLines(parse.GetValue(verified)!));
            var (order, leftOut, failure) = ShipOrder.Arrange(measured, parse.GetValue(gentle), parse.GetValue(least));
            // Printed before the failure check, so a run that ends up with too few levels still
            // shows why each one was dropped.
            foreach (var (level, why) in leftOut) Console.WriteLine($"left out: {level.file} ({why})");
            // Stops before the output folder is created or emptied, so a failed arrangement leaves
            // the existing set as it was.
            if (failure != null)
            {
                Console.Error.WriteLine(failure);
                return 1;
            }
            string from = parse.GetValue(levelsDir)!;
            string folder = CommandErrors.EnsureFolder(parse.GetValue(output)!);
            // ToList collects the names before the first delete, so the folder is not changed
            // while it is being enumerated. The deletion is also needed because File.Copy below
            // throws when its target exists. The pattern takes any .txt file whose name starts
            // with "level", not just numbered ones.
            foreach (string old in Directory.EnumerateFiles(folder, "level*.txt").ToList()) File.Delete(old);
            var written = new List<string>();
            foreach (var level in order)
            {
                // The count of files written so far gives the next number, so the first level in
                // the order becomes number 1 whatever its source file is called.
                string target = Path.Combine(folder, ShippedLevels.FileName(written.Count + 1));
                File.Copy(Path.Combine(from, level.file), target);
                written.Add(target);
            }
            // Written after all copies have succeeded. It lists the levels' verified numbers, not
            // their new positions: if level 37 ships first, the first number is 37 although its
            // copy is level001.txt.
            if (parse.GetValue(orderOut) is { } orderFile)
                ShippedLevels.WriteOrder(orderFile, order.Select(l => l.number),
                    $"The shipping order: the made level shipped as level 1, 2, … one to a line ({order.Count} of {measured.Count}).\nWritten by order-levels from verify-levels' measures; ship --order reads it.");
            CommandErrors.Report(written);
            return 0;
        }));
        return command;
    }
}

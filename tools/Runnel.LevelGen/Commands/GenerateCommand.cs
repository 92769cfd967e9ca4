/*
 * Builds the generate command, which prepares the output folder, gives AuthoringJobs a seeded or
 * fresh Random, runs its key 9 job and prints which files were written.
 */
using System.CommandLine;

namespace Runnel.LevelGen.Commands;

/// <summary><c>generate</c>: the automatic levels AutoLevelData0.txt … into a folder.</summary>
internal static class GenerateCommand
{
    public static Command Create()
    {
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source; the same seed gives the same files. Without it every run differs." };
        var count = new Option<int>("--count") { Description = "How many levels to write.", DefaultValueFactory = _ => 500 };
        var output = new Option<string>("--out") { Description = "Folder (created when missing) that receives AutoLevelData0.txt and on.", Required = true };
        var command = new Command("generate", "Write random levels, each repaired so that it can be played; single-unit ground grows more frequent from level to level.")
        {
            seed, count, output,
        };
        // Zero is accepted; -1 is a parse error, so the action does not run and no folder is
        // created.
        CommandErrors.AtLeast(count, 0);
        command.SetAction(parse => CommandErrors.Run(() =>
        {
            int? s = parse.GetValue(seed);
            var jobs = new AuthoringJobs(CommandErrors.EnsureFolder(parse.GetValue(output)!), random: s is int v ? new Random(v) : new Random());
            jobs.generator.levelCount = parse.GetValue(count);
            // If the job throws, Report is skipped and CommandErrors.Run prints only the error
            // line, for the exception types it catches.
            CommandErrors.Report(jobs.Key9GenerateLevels());
            return 0;
        }));
        return command;
    }
}

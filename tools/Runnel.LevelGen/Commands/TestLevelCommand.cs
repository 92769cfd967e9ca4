/*
 * Builds the test-level subcommand, whose action hands the output folder to a new AuthoringJobs
 * and reports what Key1TestLevel returns.
 */
using System.CommandLine;

namespace Runnel.LevelGen.Commands;

/// <summary><c>test-level</c>: the flat test level of a hundred runs.</summary>
internal static class TestLevelCommand
{
    public static Command Create()
    {
        var output = new Option<string>("--out") { Description = "Folder (created when missing) that receives AutoLevelDataEmpyLevel.txt.", Required = true };
        var command = new Command("test-level", "Write the test level: a hundred flat runs of ground of height 1 and length 10.") { output };
        command.SetAction(parse => CommandErrors.Run(() =>
        {
            // EnsureFolder runs before the constructor, so a folder that cannot be made ends the
            // command before the job starts.
            var jobs = new AuthoringJobs(CommandErrors.EnsureFolder(parse.GetValue(output)!));
            CommandErrors.Report(jobs.Key1TestLevel());
            return 0;
        }));
        return command;
    }
}

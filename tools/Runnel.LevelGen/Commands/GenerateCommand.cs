using System.CommandLine;

namespace Runnel.LevelGen.Commands;

/// <summary><c>generate</c>: the automatic levels AutoLevelData0.txt … into a folder.</summary>
internal static class GenerateCommand
{
    public static Command Create()
    {
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source; the same seed gives the same files. Without it every run differs." };
        var count = new Option<int>("--count") { Description = "How many levels to write.", DefaultValueFactory = _ => 500 };
        var output = new Option<string>("--out") { Description = "Existing folder that receives AutoLevelData0.txt and on.", Required = true };
        var command = new Command("generate", "Write random levels, each repaired so that it can be played; single-unit ground grows more frequent from level to level.")
        {
            seed, count, output,
        };
        command.Validators.Add(result =>
        {
            if (result.GetValue(count) < 0)
            {
                result.AddError("--count must be 0 or more");
            }
        });
        command.SetAction(parse => CommandErrors.Run(() =>
        {
            int? s = parse.GetValue(seed);
            var jobs = new AuthoringJobs(CommandErrors.RequireFolder(parse.GetValue(output)!), random: s is int v ? new Random(v) : new Random());
            jobs.generator.levelCount = parse.GetValue(count);
            CommandErrors.Report(jobs.Key9GenerateLevels());
            return 0;
        }));
        return command;
    }
}

/*
 * Builds the images command, which passes the image paths to AuthoringJobs in the order given,
 * runs its key 0 job and reports the files written, even after a failure.
 */
using System.CommandLine;

namespace Runnel.LevelGen.Commands;

/// <summary><c>images</c>: level images to level files, in the order given.</summary>
internal static class ImagesCommand
{
    public static Command Create()
    {
        var images = new Argument<string[]>("IMAGE") { Description = "PNG level images, in level order: one pixel column per world unit; black ground, blue spike pit, red enemy, green spring.", Arity = ArgumentArity.OneOrMore };
        var output = new Option<string>("--out") { Description = "Folder (created when missing) that receives \"AutoLevelDataManual Level0.txt\" and on.", Required = true };
        var command = new Command("images", "Convert level images to level files.") { images, output };
        command.SetAction(parse => CommandErrors.Run(() =>
        {
            var jobs = new AuthoringJobs(CommandErrors.EnsureFolder(parse.GetValue(output)!), parse.GetValue(images));
            try
            {
                jobs.Key0ConvertImages();
            }
            finally
            {
                // Runs before the handler in CommandErrors.Run prints its error: if the third
                // image fails after two files were written, the two are reported first, then the
                // error line follows with exit code 1.
                CommandErrors.Report(jobs.lastJobFiles);
            }
            return 0;
        }));
        return command;
    }
}

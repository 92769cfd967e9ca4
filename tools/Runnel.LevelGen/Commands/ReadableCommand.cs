/*
 * Builds the readable subcommand, whose action reads each named level file into a list of elements
 * and writes that list as text into one output folder. For each file, ReadLevelFile turns the
 * bytes into the list, DumpName derives the target name and LevelFileWriter.WriteText writes it.
 * Files are handled one by one in argument order, so one that cannot be read stops the run and
 * leaves the dumps before it on disk.
 */
using System.CommandLine;
using Runnel.Engine.Nrbf;
using Runnel.Game.Level;

namespace Runnel.LevelGen.Commands;

/// <summary><c>readable</c>: text dumps of level files, one line "type,height,length" per element.</summary>
internal static class ReadableCommand
{
    public static Command Create()
    {
        var files = new Argument<string[]>("FILE") { Description = "Level files to dump.", Arity = ArgumentArity.OneOrMore };
        var output = new Option<string>("--out") { Description = "Folder (created when missing) that receives the dumps: AutoLevelData12.txt gives AutolevelDatReadable12.txt, any other name N.txt gives AutolevelDatReadableN.txt.", Required = true };
        var command = new Command("readable", "Write a readable text dump of each level file.") { files, output };
        command.SetAction(parse => CommandErrors.Run(() =>
        {
            string folder = CommandErrors.EnsureFolder(parse.GetValue(output)!);
            var written = new List<string>();
            try
            {
                foreach (string file in parse.GetValue(files)!)
                {
                    List<LevelData> list = ReadLevelFile(file);
                    string target = Path.Combine(folder, DumpName(file));
                    LevelFileWriter.WriteText(target, list);
                    written.Add(target);
                }
            }
            finally
            {
                // Runs on failure too, so the dumps finished before a bad file are still reported
                // while the exception travels on to CommandErrors.Run.
                CommandErrors.Report(written);
            }
            return 0;
        }));
        return command;
    }

    /// <summary>The dump's name beside the generator's own dumps: the level's index or name after the fixed prefix.</summary>
    public static string DumpName(string levelFile)
    {
        string stem = Path.GetFileNameWithoutExtension(levelFile);
        const string prefix = "AutoLevelData";
        // The length test keeps a file named exactly AutoLevelData.txt from losing its whole stem:
        // it gives AutolevelDatReadableAutoLevelData.txt. The match is case-sensitive.
        if (stem.StartsWith(prefix, StringComparison.Ordinal) && stem.Length > prefix.Length)
        {
            stem = stem[prefix.Length..];
        }
        return "AutolevelDatReadable" + stem + ".txt";
    }

    private static List<LevelData> ReadLevelFile(string path)
    {
        // Read outside the try, so a file system error is not relabelled as a bad level file.
        byte[] bytes = Runnel.Engine.SmallFile.ReadAllBytes(path);
        try
        {
            return LevelFile.Read(bytes);
        }
        catch (Exception e) when (e is NrbfFormatException or InvalidDataException)
        {
            // The reader's message does not know the file's name.
            throw new InvalidDataException($"\"{path}\" is not a level file: {e.Message}", e);
        }
    }
}

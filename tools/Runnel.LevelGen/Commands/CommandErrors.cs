using System.CommandLine;

namespace Runnel.LevelGen.Commands;

/// <summary>Turns the failures a user can cause (a bad folder, an unreadable file) into one line and exit code 1.</summary>
internal static class CommandErrors
{
    public static int Run(Func<int> job)
    {
        try
        {
            return job();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException
                                      or Runnel.Engine.Nrbf.NrbfFormatException)
        {
            // Files written before the failure stay where they are.
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// The output folder, created when missing (with its parents), as command-line tools do. A file in its place,
    /// or a folder that cannot be created, is an error that says which.
    /// </summary>
    public static string EnsureFolder(string folder)
    {
        Runnel.Engine.FileKind kind = Runnel.Engine.SmallFile.KindOf(folder);
        if (kind == Runnel.Engine.FileKind.Directory)
        {
            return folder;
        }
        if (kind != Runnel.Engine.FileKind.Missing)
        {
            throw new IOException($"output folder \"{folder}\" is {Runnel.Engine.SmallFile.Describe(kind)}, not a folder");
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"output folder \"{folder}\" could not be created: {e.Message}", e);
        }
        return folder;
    }

    /// <summary>
    /// A lower bound for an integer option, checked only on a value that parses; one that does not is left to the
    /// parser, whose own message says so (reading the value in a validator would throw instead).
    /// </summary>
    public static void AtLeast(Option<int> option, int min, int max = int.MaxValue)
    {
        option.Validators.Add(result =>
        {
            if (result.Tokens.Count == 1
                && int.TryParse(result.Tokens[0].Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value)
                && (value < min || value > max))
            {
                result.AddError(max == int.MaxValue ? $"{option.Name} must be {min} or more" : $"{option.Name} must be from {min} to {max}");
            }
        });
    }

    public static void Report(IReadOnlyList<string> files)
    {
        Console.WriteLine(files.Count switch
        {
            0 => "wrote no file",
            1 => $"wrote {files[0]}",
            _ => $"wrote {files.Count} files ({files[0]} … {files[^1]})",
        });
    }
}

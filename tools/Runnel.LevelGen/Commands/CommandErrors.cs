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

    /// <summary>The output folder must exist already: a typo should not scatter level files into a new folder.</summary>
    public static string RequireFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException($"output folder \"{folder}\" does not exist");
        }
        return folder;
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

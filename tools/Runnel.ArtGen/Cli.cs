/*
 * Finds the repository root and runs the tool's commands, each of which starts with a full
 * ArtBuilder.BuildAll. Build writes the resulting bytes, Check compares them with what is on disk
 * without writing, and Sheet draws them as one picture. Because Check compares byte for byte, it
 * depends on the build giving identical output from identical sources.
 */
namespace Runnel.ArtGen;

/// <summary>The three things the tool does, each returning a process exit code.</summary>
public static class Cli
{
    /// <summary>
    /// A given folder is taken as it is, without looking for the solution file. Otherwise the
    /// nearest ancestor holding it wins, searched from the current directory first and then from
    /// the program's own folder.
    /// </summary>
    public static string Root(DirectoryInfo? given)
    {
        if (given != null) return given.FullName;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Runnel.sln"))) return d.FullName;
        }
        throw new DirectoryNotFoundException("No folder holding Runnel.sln above the current one; pass --root.");
    }

    /// <summary>
    /// Overwrites what it makes but deletes nothing, so files left from earlier builds stay until
    /// removed by hand; Check lists them.
    /// </summary>
    public static int Build(string root, string? outDir)
    {
        var output = ArtBuilder.BuildAll(root);
        var target = outDir ?? Path.Combine(root, "assets");
        foreach (var (rel, bytes) in output.Files)
        {
            var path = Path.Combine(target, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        // Summed as long so that the total cannot overflow an int.
        Console.WriteLine($"Wrote {output.Files.Count} files to {target} ({output.Files.Values.Sum(b => (long)b.Length) / 1024} KiB).");
        return 0;
    }

    public static int Check(string root)
    {
        var output = ArtBuilder.BuildAll(root);
        var assets = Path.Combine(root, "assets");
        var stale = new List<string>();
        foreach (var (rel, bytes) in output.Files)
        {
            var path = Path.Combine(assets, rel);
            // A missing file counts as stale, and the existence test comes first so that
            // ReadAllBytes is not called on it.
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) stale.Add(rel);
        }
        // Files the tool no longer makes are stale too, inside the folders it owns.
        foreach (var dir in ArtBuilder.OwnedFolders)
        {
            var full = Path.Combine(assets, dir);
            if (!Directory.Exists(full)) continue;
            foreach (var f in Directory.GetFiles(full))
            {
                // The keys in Files use forward slashes, so Windows separators are replaced before
                // the lookup.
                var rel = Path.GetRelativePath(assets, f).Replace('\\', '/');
                if (!output.Files.ContainsKey(rel)) stale.Add(rel + " (not made by the sources)");
            }
        }
        if (stale.Count == 0)
        {
            Console.WriteLine($"Assets are up to date ({output.Files.Count} files).");
            return 0;
        }
        Console.Error.WriteLine("Assets differ from what art/ gives; run: dotnet run --project tools/Runnel.ArtGen -- build");
        foreach (var s in stale) Console.Error.WriteLine("  " + s);
        return 1;
    }

    public static int Sheet(string root, string outFile)
    {
        var output = ArtBuilder.BuildAll(root);
        var png = ContactSheet.Draw(output);
        // A bare name such as sheet.png has an empty directory part, which CreateDirectory
        // rejects; the full path supplies a real folder.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outFile))!);
        File.WriteAllBytes(outFile, png);
        Console.WriteLine($"Wrote {outFile}");
        return 0;
    }
}

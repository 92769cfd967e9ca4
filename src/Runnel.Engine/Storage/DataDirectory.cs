namespace Runnel.Engine;

/// <summary>The name of a game's data folder on each kind of system (Windows folders are capitalised by custom).</summary>
public readonly record struct DataFolderName(string windows, string unix);

/// <summary>Where the player's saves, preferences and log live.</summary>
public static class DataDirectory
{
    /// <summary>
    /// The override when given; else %APPDATA%\{windows name} on Windows, $XDG_DATA_HOME/{unix name}, or
    /// ~/.local/share/{unix name}.
    /// </summary>
    public static string Resolve(string? overridePath, DataFolderName folder, Func<string, string?> getEnvironment, bool isWindows, string homeDirectory)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        ArgumentException.ThrowIfNullOrWhiteSpace(isWindows ? folder.windows : folder.unix, nameof(folder));
        if (isWindows)
        {
            var appData = getEnvironment("APPDATA");
            return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(homeDirectory, "AppData", "Roaming") : appData, folder.windows);
        }
        var xdg = getEnvironment("XDG_DATA_HOME");
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, folder.unix);
        return Path.Combine(homeDirectory, ".local", "share", folder.unix);
    }

    /// <summary>
    /// Why <paramref name="folder"/> is no place for a game's files, or null when it is: a file system's root, the
    /// home folder itself, or one of the system's own folders (where a lock file and saves would be strewn among the
    /// system's), unless it already holds one of <paramref name="gameFiles"/> (someone chose it on purpose before).
    /// </summary>
    public static string? SystemFolderProblem(string folder, IReadOnlyList<string> gameFiles)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (full.Length == 0) full = Path.GetFullPath(folder);
        if (!IsSystemFolder(full)) return null;
        foreach (string name in gameFiles)
            if (SmallFile.Exists(Path.Combine(full, name))) return null;
        return $"'{Path.GetFullPath(folder)}' is a system folder, not one for the game's files; give a folder of its own, such as one inside it";
    }

    static readonly string[] UnixSystemFolders =
    [
        "/bin", "/boot", "/dev", "/etc", "/home", "/lib", "/lib32", "/lib64", "/media", "/mnt", "/opt", "/proc", "/root",
        "/run", "/sbin", "/srv", "/sys", "/tmp", "/usr", "/var", "/Applications", "/Library", "/System", "/Users", "/Volumes",
        "/private", "/cores",
    ];

    static bool IsSystemFolder(string full)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        string? root = Path.GetPathRoot(full);
        if (root != null && string.Equals(Path.TrimEndingDirectorySeparator(root), full, comparison)) return true;
        if (string.Equals(full, root, comparison)) return true;
        var named = new List<string>();
        foreach (var special in new[]
        {
            Environment.SpecialFolder.UserProfile, Environment.SpecialFolder.Windows, Environment.SpecialFolder.System,
            Environment.SpecialFolder.SystemX86, Environment.SpecialFolder.ProgramFiles, Environment.SpecialFolder.ProgramFilesX86,
            Environment.SpecialFolder.CommonApplicationData, Environment.SpecialFolder.ApplicationData,
            Environment.SpecialFolder.LocalApplicationData,
        })
        {
            string path = Environment.GetFolderPath(special);
            if (path.Length > 0) named.Add(Path.TrimEndingDirectorySeparator(path));
        }
        if (!OperatingSystem.IsWindows())
        {
            named.AddRange(UnixSystemFolders);
            // The folders directly inside /usr and /var are the system's too (/usr/bin, /var/lib, ...).
            string? parent = Path.GetDirectoryName(full);
            if (parent is "/usr" or "/var" or "/usr/local") return true;
        }
        foreach (string n in named)
            if (string.Equals(n, full, comparison)) return true;
        return false;
    }

    /// <summary>Resolves for this machine and creates the folder when missing.</summary>
    public static string ResolveAndCreate(string? overridePath, DataFolderName folder)
    {
        string dir = Resolve(overridePath, folder, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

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

    /// <summary>Resolves for this machine and creates the folder when missing.</summary>
    public static string ResolveAndCreate(string? overridePath, DataFolderName folder)
    {
        string dir = Resolve(overridePath, folder, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

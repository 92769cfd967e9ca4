namespace Runnel.Engine;

/// <summary>Where the player's saves, preferences and log live.</summary>
public static class DataDirectory
{
    /// <summary>
    /// The override when given; else %APPDATA%\Runnel on Windows, $XDG_DATA_HOME/runnel, or ~/.local/share/runnel.
    /// </summary>
    public static string Resolve(string? overridePath, Func<string, string?> getEnvironment, bool isWindows, string homeDirectory)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        if (isWindows)
        {
            var appData = getEnvironment("APPDATA");
            return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(homeDirectory, "AppData", "Roaming") : appData, "Runnel");
        }
        var xdg = getEnvironment("XDG_DATA_HOME");
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "runnel");
        return Path.Combine(homeDirectory, ".local", "share", "runnel");
    }

    /// <summary>Resolves for this machine and creates the folder when missing.</summary>
    public static string ResolveAndCreate(string? overridePath)
    {
        string dir = Resolve(overridePath, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

using System.Diagnostics;

namespace Runnel.Tests.Desktop;

/// <summary>
/// The game's Release build (see <see cref="ReleaseGame"/>) started as a player starts it, in a process of its own and
/// without a display: the bot plans in it at about twice the speed of the Debug build.
/// </summary>
static class GameProcess
{
    public static ProcessStartInfo StartInfo(params string[] args) => StartInfoOf(ReleaseGame.Dll, args);

    /// <summary>A program of this build (its .dll), started without a display as <see cref="StartInfo"/> starts the game.</summary>
    public static ProcessStartInfo StartInfoOf(string dll, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (string a in args) start.ArgumentList.Add(a);
        // No window may open from these runs.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        return start;
    }

    /// <summary>
    /// Runs the game to its end. One that has not ended after <paramref name="minutes"/> is stuck (the runs here take
    /// seconds): it is killed and fails the test instead of hanging the run.
    /// </summary>
    public static (int code, string stdout, string stderr) Run(string[] args, double minutes = 3) => RunProgram(ReleaseGame.Dll, args, minutes);

    /// <summary>As <see cref="Run"/>, for a program of this build given by its .dll.</summary>
    public static (int code, string stdout, string stderr) RunProgram(string dll, string[] args, double minutes = 3)
    {
        using var process = Process.Start(StartInfoOf(dll, args))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(minutes)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"{Path.GetFileNameWithoutExtension(dll)} never ended: {string.Join(' ', args)}\n{stderr.Result}");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>True when this process runs as the system's superuser (it may mount, and file modes do not stop it).</summary>
    public static bool IsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";
}

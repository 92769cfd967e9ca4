using System.Diagnostics;

namespace Runnel.Tests.Desktop;

/// <summary>The built game started as a player starts it, on the test's display.</summary>
static class GameProcess
{
    public static ProcessStartInfo StartInfo(params string[] args) => StartInfoOf("Runnel.dll", args);

    /// <summary>A program of this build, by its .dll's name, started on the test's display.</summary>
    public static ProcessStartInfo StartInfoOf(string dll, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (string a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>Runs the game to its end; a game that does not end within the minute is killed and fails the test.</summary>
    public static (int code, string stdout, string stderr) Run(params string[] args)
    {
        using var process = Process.Start(StartInfo(args))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end: {string.Join(' ', args)}");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}

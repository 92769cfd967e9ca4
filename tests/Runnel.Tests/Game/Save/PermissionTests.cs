/*
 * Sets Unix modes on files in a temporary folder, runs a built program on that folder in a child
 * process, and checks its exit code, its output and what is left on disk. Both tests go through
 * RunAsPlayer, which picks the user, starts the dll and collects both output streams. Modes are
 * set before the child starts and given back afterwards, so that the folder can be deleted.
 */
using System.Diagnostics;
using Runnel.Engine.Nrbf;

namespace Runnel.Tests.Game.Save;

/// <summary>
/// Files and folders the player may not read or list. Permissions mean nothing to root, so the subject runs as a
/// child process of an unprivileged user (nobody) when the tests run as root, and as the test's own user otherwise.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PermissionTests : IDisposable
{
    const int Nobody = 65534;
    readonly string _dir = Directory.CreateTempSubdirectory("runnel-perm-").FullName;

    public void Dispose()
    {
        // A recursive delete has to list, enter and change the folder, so the owner gets those
        // rights back first.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_dir, recursive: true);
    }

    static bool IsRoot => Environment.UserName == "root";

    (int code, string stdout, string stderr) RunAsPlayer(string dll, params string[] args)
    {
        // Skip works by throwing, which the Skippable attributes report as skipped; under a plain
        // Fact it would count as a failure.
        Skip.If(OperatingSystem.IsWindows(), "file modes are a Unix matter");
        // The dotnet command line sets this variable to its own executable, so the child uses the
        // same host; otherwise PATH decides.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        ProcessStartInfo start;
        if (IsRoot)
        {
            Skip.IfNot(File.Exists("/usr/bin/setpriv"), "running as root without setpriv to drop to an unprivileged user");
            start = new ProcessStartInfo("/usr/bin/setpriv");
            // setpriv takes its options first and then the command to run, so dotnet must come
            // last and the dll and its arguments follow it. Without --clear-groups the child would
            // keep root's supplementary groups and the access they give.
            foreach (string a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", dotnet }) start.ArgumentList.Add(a);
            Chown(_dir);
        }
        else start = new ProcessStartInfo(dotnet);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (string a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.Environment.Remove("DISPLAY");
        // The inherited home may be root's, where the child cannot write, so dotnet is pointed at
        // the temporary folder.
        start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        using var p = Process.Start(start)!;
        // Both streams are read while the child runs. If they were read after the wait, a child
        // that filled a pipe would block on it and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    static void Chown(string dir)
    {
        // The folder and what is in it belong to the player, as a real data folder does; the modes do the rest.
        using var p = Process.Start(new ProcessStartInfo("chown", ["-R", $"{Nobody}:{Nobody}", dir]) { UseShellExecute = false })!;
        p.WaitForExit();
    }

    [SkippableFact]
    public void A_save_the_player_may_not_read_is_not_damage_it_stays_as_it_was()
    {
        string main = Path.Combine(_dir, "MainData.dat");
        using (var f = File.Create(main)) NrbfWriter.WriteObject(f, new MainData(1, 12, 400, 50, 0), Runnel.Game.GameIdentity.RecordLibrary);
        // Read before the mode is cleared, since afterwards an ordinary user could not open the
        // file.
        byte[] before = File.ReadAllBytes(main);
        File.SetUnixFileMode(main, UnixFileMode.None);

        var (code, stdout, stderr) = RunAsPlayer("Runnel.SaveWriter.dll", _dir, "--once");

        Assert.True(code == 0, stderr);
        Assert.StartsWith("unopened Your saved progress could not be opened (MainData.dat: permission denied).", stdout);
        Assert.Equal(before, File.ReadAllBytes(main)); // the won level was not saved over it
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
        // This file was not there before, so the start went on past the unreadable save and
        // created the missing one.
        Assert.True(File.Exists(Path.Combine(_dir, "CharacterData.dat")));
    }

    /// <summary>
    /// With write and execute, files can be reached by name but not listed, and the game still
    /// starts. With no rights, or with read and execute alone, nothing can be created and it exits
    /// with 1.
    /// </summary>
    [SkippableTheory]
    [InlineData(UnixFileMode.UserWrite | UnixFileMode.UserExecute, 0, "cannot be listed")]
    [InlineData(UnixFileMode.None, 1, "cannot be written")]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserExecute, 1, "cannot be written")]
    public void The_game_starts_on_a_folder_it_cannot_list_and_stops_in_one_line_where_nothing_can_be_written(UnixFileMode mode, int exit, string message)
    {
        string data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        if (IsRoot) Chown(_dir);
        File.SetUnixFileMode(data, mode);
        try
        {
            var (code, stdout, stderr) = RunAsPlayer("Runnel.dll", "--headless", "--frames", "3", "--data-dir", data);
            Assert.Equal(exit, code);
            string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The start that succeeds must also print its one line, as a warning.
            Assert.True(lines.Length == 1, stderr);
            Assert.Contains(message, lines[0]);
            // Lines of a .NET stack trace begin this way, so an unhandled exception would be
            // caught here.
            Assert.DoesNotContain("   at ", stdout + stderr);
        }
        finally
        {
            // Dispose restores just the outer folder, and its recursive delete would fail on this
            // one if it stayed closed.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}

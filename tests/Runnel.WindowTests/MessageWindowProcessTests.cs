using System.Diagnostics;

namespace Runnel.Tests.Desktop;

/// <summary>
/// A game that cannot start from a desktop icon tells the player in a message window, not only on a terminal they
/// never see: here, a data folder on a read-only file system (the superuser mounts one; elsewhere the test skips).
/// </summary>
[Collection("Window")]
public sealed class MessageWindowProcessTests
{
    static int Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    [SkippableTheory]
    [InlineData("read-only folder", "The data folder cannot be written")]
    [InlineData("lock file is a folder", "The data folder cannot be used")]
    public void A_data_folder_the_game_cannot_use_is_told_in_a_message_window(string what, string title)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        Skip.If(Tool("xdotool", "version") != 0, "xdotool is not installed");
        string dir = Directory.CreateTempSubdirectory("runnel-ro-").FullName;
        bool mounted = false;
        try
        {
            if (what == "read-only folder")
            {
                Skip.If(!OperatingSystem.IsLinux() || Environment.UserName != "root", "only the superuser can mount a read-only file system");
                mounted = Tool("mount", "-t", "tmpfs", "-o", "ro,size=64k", "tmpfs", dir) == 0;
                Skip.IfNot(mounted, "the read-only file system could not be mounted");
            }
            else Directory.CreateDirectory(Path.Combine(dir, "instance.lock"));

            using var game = Process.Start(GameProcess.StartInfo("--data-dir", dir, "--frames", "300"))!;
            var stderr = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            bool seen = false;
            var clock = Stopwatch.StartNew();
            while (!seen && !game.HasExited && clock.Elapsed.TotalMinutes < 1)
            {
                seen = Tool("xdotool", "search", "--name", "^" + title + "$") == 0;
                if (!seen) Thread.Sleep(50);
            }
            // Seen, it is closed as the player would, by a key (left alone, it closes itself after its 300 frames).
            if (seen) Tool("xdotool", "search", "--name", "^" + title + "$", "key", "--window", "%1", "Return");
            if (!game.WaitForExit(TimeSpan.FromMinutes(1))) game.Kill();
            Assert.True(seen, $"no message window titled '{title}': {stderr.Result}");
            Assert.Equal(1, game.ExitCode);
        }
        finally
        {
            if (mounted) Tool("umount", "-l", dir);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

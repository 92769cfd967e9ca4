/*
 * Checks which leftover bot folders the clean-up removes, using folders named after a finished
 * process, the running test process and no process at all. Each folder is given an age by setting
 * its write time, and one call with a limit of a day then has to pick the right ones.
 */
using System.Diagnostics;
using Runnel.Game.Autoplay;
using Runnel.Tests.LevelGen;

namespace Runnel.Tests.Game.Autoplay;

public class BotScratchTests
{
    [Fact]
    public void Leftovers_of_dead_runs_older_than_a_day_are_removed_and_nothing_else()
    {
        using var temp = new TempFolder();
        int dead;
        using (var finished = Process.Start(new ProcessStartInfo("dotnet", "--version") { RedirectStandardOutput = true, UseShellExecute = false })!)
        {
            // Reading the output to its end before waiting keeps the child from blocking on a full
            // pipe. After the exit its id stands for a dead run.
            finished.StandardOutput.ReadToEnd();
            finished.WaitForExit();
            dead = finished.Id;
        }
        var now = DateTime.UtcNow;
        string Make(string name, TimeSpan age)
        {
            string dir = Path.Combine(temp.Path, name);
            Directory.CreateDirectory(Path.Combine(dir, "inside"));
            File.WriteAllText(Path.Combine(dir, "inside", "MainData.dat"), "x");
            // The time is set last, because creating the inner folder would renew it.
            Directory.SetLastWriteTimeUtc(dir, now - age);
            return dir;
        }
        string deadOld = Make($"runnel-bot-{dead}-a", TimeSpan.FromDays(2));
        string liveOld = Make($"runnel-bot-{Environment.ProcessId}-b", TimeSpan.FromDays(2));
        string deadNew = Make($"runnel-bot-{dead}-c", TimeSpan.FromHours(2));
        string olderNaming = Make("runnel-bot-0123456789abcdef0123456789abcdef", TimeSpan.FromDays(3));
        string other = Make("runnel-killed-d", TimeSpan.FromDays(3));

        // Two go: the dead run's old folder and the old one whose name carries no process id.
        Assert.Equal(2, BotScratch.RemoveLeftovers(temp.Path, now - TimeSpan.FromDays(1)));
        Assert.False(Directory.Exists(deadOld));
        Assert.False(Directory.Exists(olderNaming));
        Assert.True(Directory.Exists(liveOld));
        Assert.True(Directory.Exists(deadNew));
        Assert.True(Directory.Exists(other));
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Runnel.Game.Autoplay;

/// <summary>
/// The bot's scratch data folders in the temporary folder, named <c>runnel-bot-PID-ID</c> after the process that made
/// them. The bot removes each when it is done; a run that was killed cannot, so the first scratch folder a process
/// asks for also removes those left by dead runs: older than a day, and of a process that is no longer running.
/// (Only the user's own can be removed: the temporary folder lets nobody delete another user's folder.)
/// </summary>
public static class BotScratch
{
    public const string Prefix = "runnel-bot-";
    static readonly Lazy<int> Swept = new(() => RemoveLeftovers(Path.GetTempPath(), DateTime.UtcNow - TimeSpan.FromDays(1)));

    /// <summary>A new scratch folder's path (not yet made).</summary>
    public static string NewPath()
    {
        _ = Swept.Value;
        return Path.Combine(Path.GetTempPath(), Prefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>Removes a scratch folder, quietly: what cannot be removed now is swept by a later run.</summary>
    public static void Remove(string path)
    {
        try { Directory.Delete(path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Removes the scratch folders in <paramref name="folder"/> last written before <paramref name="olderThan"/> whose
    /// process is not running (a folder whose name holds no process id is the bot's older naming: its age decides).
    /// Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string folder, DateTime olderThan)
    {
        int removed = 0;
        IEnumerable<string> found;
        try { found = Directory.EnumerateDirectories(folder, Prefix + "*").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (string dir in found)
        {
            try
            {
                if (Directory.GetLastWriteTimeUtc(dir) >= olderThan || IsLive(Path.GetFileName(dir))) continue;
                Directory.Delete(dir, recursive: true);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    static bool IsLive(string name)
    {
        var rest = name.AsSpan(Prefix.Length);
        int dash = rest.IndexOf('-');
        if (dash <= 0 || !int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return false;
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; } // no such process
        catch (InvalidOperationException) { return false; }
    }
}

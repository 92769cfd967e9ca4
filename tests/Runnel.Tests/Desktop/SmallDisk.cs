using System.Diagnostics;

namespace Runnel.Tests.Desktop;

/// <summary>
/// A real, tiny file system (a tmpfs of a few hundred kilobytes) mounted on a temporary folder, which a test can fill
/// to the last byte. Only the superuser may mount; elsewhere <see cref="TryMount"/> gives null and the test skips.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public string root { get; }

    SmallDisk(string root) => this.root = root;

    public static SmallDisk? TryMount(int kilobytes = 512)
    {
        if (!GameProcess.IsRoot || !OperatingSystem.IsLinux()) return null;
        string dir = Directory.CreateTempSubdirectory("runnel-disk-").FullName;
        if (Tool("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", dir) != 0)
        {
            Directory.Delete(dir);
            return null;
        }
        return new SmallDisk(dir);
    }

    /// <summary>Writes a filler file until the file system has no byte left.</summary>
    public void Fill()
    {
        using var filler = new FileStream(Path.Combine(root, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
        }
        // The last block may have gone in part: single bytes until that fails too.
        try
        {
            while (true) filler.Write(block, 0, 1);
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        Tool("umount", "-l", root);
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    static int Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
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
}

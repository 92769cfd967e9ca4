using System.Diagnostics;

namespace Runnel.Tests.Engine.Storage;

/// <summary>
/// Puts the things a hostile tester would leave at a file's path: a folder, a named pipe, a link to a device, a
/// link to nothing, a sparse file of gigabytes. Each returns the path it made, or null where the system cannot.
/// </summary>
public static class HostilePaths
{
    public static readonly string[] Kinds = ["folder", "pipe", "device", "dangling", "huge"];

    public static bool Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                return true;
            case "pipe":
                return !OperatingSystem.IsWindows() && Run("mkfifo", path);
            case "device":
                if (OperatingSystem.IsWindows()) return false;
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "dangling":
                File.CreateSymbolicLink(path, path + ".gone");
                return true;
            case "loop":
                File.CreateSymbolicLink(path, path + ".other");
                File.CreateSymbolicLink(path + ".other", path);
                return true;
            case "huge":
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(3L * 1024 * 1024 * 1024);
                return true;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>The words the error message uses for each kind.</summary>
    public static string Words(string kind) => kind switch
    {
        "folder" => "is a folder",
        "pipe" => "is a named pipe",
        "device" => "is a device",
        "dangling" => "is a link to nothing",
        "huge" => "larger than 16 MB",
        "loop" => "is a link loop",
        _ => throw new ArgumentException(kind),
    };

    static bool Run(string tool, string arg)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true };
            psi.ArgumentList.Add(arg);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

using System.Runtime.InteropServices;

namespace Runnel.Engine;

/// <summary>What stands at a path, after following links.</summary>
public enum FileKind
{
    Missing,
    RegularFile,
    Directory,
    DanglingLink,
    Pipe,
    Device,
    Socket,
    /// <summary>A link that leads round to itself: nothing can be opened through it.</summary>
    LinkLoop,
    Other,
}

/// <summary>
/// A file that cannot be read as a small regular file: a folder, pipe, device, socket or dangling link in its
/// place, or more bytes than the bound. The message says which; <see cref="kind"/> tells it to code.
/// </summary>
public sealed class UnreadableFileException : IOException
{
    public UnreadableFileException(string path, FileKind kind, string message) : base(message)
    {
        this.path = path;
        this.kind = kind;
    }

    public string path { get; }

    /// <summary>What stands at the path; <see cref="FileKind.RegularFile"/> for a file that is too large.</summary>
    public FileKind kind { get; }
}

/// <summary>
/// Reads the game's small files (saves, preferences, levels) so that no path can hang or exhaust the game: only a
/// regular file, after following links, is opened at all (opening a pipe blocks until a writer comes), and only up
/// to a bound (a device such as /dev/zero never ends, a sparse file claims gigabytes).
/// </summary>
public static class SmallFile
{
    /// <summary>The largest file read: saves are under a kilobyte and levels a few, so this is ample.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>What stands at <paramref name="path"/> once links are followed; never opens it.</summary>
    public static FileKind KindOf(string path)
    {
        if (!OperatingSystem.IsWindows() && UnixStat.TryMode(path, out int mode, out bool missing, out bool loop))
        {
            if (loop) return FileKind.LinkLoop;
            if (missing) return IsLink(path) ? FileKind.DanglingLink : FileKind.Missing;
            return (mode & UnixStat.TypeMask) switch
            {
                UnixStat.Regular => FileKind.RegularFile,
                UnixStat.Directory => FileKind.Directory,
                UnixStat.Fifo => FileKind.Pipe,
                UnixStat.CharDevice or UnixStat.BlockDevice => FileKind.Device,
                UnixStat.Socket => FileKind.Socket,
                _ => FileKind.Other,
            };
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        if (File.Exists(path))
        {
            // File.Exists is also true for a link whose target is gone.
            var info = new FileInfo(path);
            try
            {
                if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { Exists: false })
                    return FileKind.DanglingLink;
            }
            catch (IOException)
            {
                // The only failure of following a link that is there: too many levels, a loop.
                return FileKind.LinkLoop;
            }
            return FileKind.RegularFile;
        }
        return IsLink(path) ? FileKind.DanglingLink : FileKind.Missing;
    }

    /// <summary>True when anything at all stands at the path, a dangling link included.</summary>
    public static bool Exists(string path) => KindOf(path) != FileKind.Missing;

    /// <summary>
    /// The whole file. A missing file is <see cref="FileNotFoundException"/>; anything but a regular file of at
    /// most <paramref name="maxBytes"/> bytes is <see cref="UnreadableFileException"/>; a file the user may not
    /// read is <see cref="UnauthorizedAccessException"/>, as the file system says.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes = MaxBytes)
    {
        FileKind kind = KindOf(path);
        if (kind == FileKind.Missing) throw new FileNotFoundException($"'{path}' does not exist", path);
        if (kind != FileKind.RegularFile) throw new UnreadableFileException(path, kind, $"'{path}' is {Describe(kind)}, not a file");

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        // The length can lie (the file may grow while read), so the read itself is bounded too.
        long claimed = stream.Length;
        if (claimed > maxBytes) throw TooLarge(path, maxBytes);
        var buffer = new byte[(int)claimed + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw TooLarge(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, buffer.Length * 2L));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw TooLarge(path, maxBytes);
        return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>How a message names what stands at a path.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.RegularFile => "a file",
        FileKind.Directory => "a folder",
        FileKind.DanglingLink => "a link to nothing",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        FileKind.LinkLoop => "a link loop",
        _ => "not a regular file",
    };

    static UnreadableFileException TooLarge(string path, int maxBytes) =>
        new(path, FileKind.RegularFile, $"'{path}' is larger than {maxBytes / (1024 * 1024)} MB, too large to be one of the game's files");

    static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The file type from stat(2). .NET does not tell a pipe or device from a file, so this asks the runtime's own
    /// native shim (shipped with every .NET on Linux and macOS), whose status record begins with the flags and the
    /// mode on every platform. Only those first fields are read, from a generous buffer.
    /// </summary>
    static class UnixStat
    {
        public const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Directory = 0x4000, BlockDevice = 0x6000,
            Regular = 0x8000, Socket = 0xC000;

        const int ENOENT = 2, ENOTDIR = 20, ELOOPLinux = 40, ELOOPBsd = 62;
        static bool _unavailable;

        public static bool TryMode(string path, out int mode, out bool missing, out bool loop)
        {
            mode = 0;
            missing = false;
            loop = false;
            if (_unavailable) return false;
            var status = new byte[256];
            int rc;
            try
            {
                rc = Stat(path, status);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
                return false;
            }
            if (rc != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                missing = errno is ENOENT or ENOTDIR;
                loop = errno == (OperatingSystem.IsLinux() ? ELOOPLinux : ELOOPBsd);
                if (loop) return true;
                // Any other failure (a folder on the way that may not be searched) is left to the open to report.
                if (!missing) return false;
                return true;
            }
            mode = BitConverter.ToInt32(status, 4);
            return true;
        }

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
        static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
    }
}

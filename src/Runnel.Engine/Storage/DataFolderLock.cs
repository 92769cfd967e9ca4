using System.Runtime.InteropServices;

namespace Runnel.Engine;

/// <summary>
/// One game per data folder. Two games on one folder would delete each other's temporary files, drop each other's
/// preferences and save over each other's progress. The lock is held for as long as the game runs on the folder
/// itself (on Unix, where an open file may be deleted: deleting the lock file must not let a second game in) and on
/// a lock file in it, opened without sharing (on Windows that file cannot be deleted while it is held). The
/// operating system releases both when the process ends, however it ends, so a crash never leaves the folder
/// locked (a leftover lock file is harmless).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    static readonly object Gate = new();
    static readonly HashSet<string> HeldFolders = new(StringComparer.Ordinal);

    readonly FileStream _file;
    readonly FolderHandle? _folderHandle;
    readonly string _folder;

    DataFolderLock(FileStream file, FolderHandle? folderHandle, string folder)
    {
        _file = file;
        _folderHandle = folderHandle;
        _folder = folder;
    }

    /// <summary>
    /// Takes the folder's lock; null when another game holds it. A folder in which the lock file cannot be created
    /// passes the file system's error out (nothing could be saved there either); something other than a file in
    /// the lock file's place is a <see cref="DataFolderLockException"/> that says what to do.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string full = Path.GetFullPath(folder);
        string path = Path.Combine(full, FileName);
        var kind = SmallFile.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.RegularFile))
            throw new DataFolderLockException($"'{path}' is {SmallFile.Describe(kind)}; the game keeps its lock there as a file. Remove it and start again");

        FolderHandle? folderHandle = null;
        if (!OperatingSystem.IsWindows())
        {
            folderHandle = FolderHandle.TryLock(full, out bool heldElsewhere);
            if (heldElsewhere) return null;
        }
        FileStream file;
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path))
        {
            folderHandle?.Dispose();
            return null;
        }
        catch
        {
            folderHandle?.Dispose();
            throw;
        }
        lock (Gate) HeldFolders.Add(full);
        return new DataFolderLock(file, folderHandle, full);
    }

    /// <summary>True while this process holds the lock of <paramref name="folder"/>.</summary>
    public static bool IsHeld(string folder)
    {
        string full = Path.GetFullPath(folder);
        lock (Gate) return HeldFolders.Contains(full);
    }

    public string folder => _folder;

    public void Dispose()
    {
        lock (Gate) HeldFolders.Remove(_folder);
        _file.Dispose();
        _folderHandle?.Dispose();
    }

    /// <summary>
    /// An exclusive flock(2) on the folder itself, through the runtime's own native shim (shipped with every .NET on
    /// Linux and macOS). Where the shim or the lock is not to be had (a file system without flock), the lock file
    /// alone guards the folder, as before.
    /// </summary>
    sealed class FolderHandle : IDisposable
    {
        const int ReadOnly = 0x0000, CloseOnExec = 0x0010; // the shim's own flag values
        const int LockExclusive = 2, LockNonBlocking = 4;
        const int EWOULDBLOCK_Linux = 11, EWOULDBLOCK_Bsd = 35;

        nint _fd;

        FolderHandle(nint fd) => _fd = fd;

        public static FolderHandle? TryLock(string folder, out bool heldElsewhere)
        {
            heldElsewhere = false;
            nint fd;
            try
            {
                fd = Open(folder, ReadOnly | CloseOnExec, 0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
            if (fd < 0) return null;
            if (FLock(fd, LockExclusive | LockNonBlocking) == 0) return new FolderHandle(fd);
            int errno = Marshal.GetLastPInvokeError();
            Close(fd);
            heldElsewhere = errno == (OperatingSystem.IsLinux() ? EWOULDBLOCK_Linux : EWOULDBLOCK_Bsd);
            return null;
        }

        public void Dispose()
        {
            if (_fd < 0) return;
            Close(_fd);
            _fd = -1;
        }

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Open", SetLastError = true)]
        static extern nint Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_FLock", SetLastError = true)]
        static extern int FLock(nint fd, int operation);

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Close", SetLastError = true)]
        static extern int Close(nint fd);
    }
}

/// <summary>Something other than a file stands where the data folder's lock file goes; the message says what to do.</summary>
public sealed class DataFolderLockException(string message) : IOException(message);

namespace Runnel.Engine;

/// <summary>
/// One game per data folder: a lock file in the folder, held open without sharing for as long as the game runs.
/// Two games on one folder would delete each other's temporary files and drop each other's preferences. The
/// operating system releases the lock when the process ends, however it ends, so a crash never leaves the folder
/// locked (a leftover lock file is harmless).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    static readonly object Gate = new();
    static readonly HashSet<string> HeldFolders = new(StringComparer.Ordinal);

    readonly FileStream _file;
    readonly string _folder;

    DataFolderLock(FileStream file, string folder)
    {
        _file = file;
        _folder = folder;
    }

    /// <summary>
    /// Takes the folder's lock; null when another game holds it. A folder in which the lock file cannot be created
    /// passes the file system's error out (nothing could be saved there either).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string full = Path.GetFullPath(folder);
        string path = Path.Combine(full, FileName);
        FileStream file;
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path))
        {
            return null;
        }
        lock (Gate) HeldFolders.Add(full);
        return new DataFolderLock(file, full);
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
    }
}

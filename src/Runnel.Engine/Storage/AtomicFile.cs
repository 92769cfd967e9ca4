namespace Runnel.Engine;

/// <summary>
/// Writes a file so that a crash or power cut leaves either the old content or the new, never a mix: the bytes go
/// to a temporary file in the same folder, are flushed to disk, and the temporary file is renamed over the old one.
/// Only a regular file is replaced, or one made where nothing stands: a pipe, a device or a folder at the path is
/// left as it is and the write fails. A path that is a link is written through: the file it leads to is replaced
/// (its temporary file beside it) and the link stays.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = FileBehind(Path.GetFullPath(path));
        var kind = SmallFile.KindOf(full);
        if (kind is not (FileKind.Missing or FileKind.RegularFile or FileKind.Directory))
            throw new IOException($"'{full}' could not be written: it is {SmallFile.Describe(kind)}, not a file, and was left as it is");
        string dir = Path.GetDirectoryName(full) ?? throw new IOException($"'{path}' has no folder");
        string temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // The file system's message names the temporary file, which the user never asked for.
            string why = e.Message.Replace(temp, Path.GetFileName(temp), StringComparison.Ordinal);
            if (Directory.Exists(full)) why = "a folder stands in its place";
            else if (e is DirectoryNotFoundException) why = $"its folder '{dir}' does not exist";
            string message = $"'{full}' could not be written: {why}";
            throw e switch
            {
                UnauthorizedAccessException => new UnauthorizedAccessException(message, e),
                DirectoryNotFoundException => new DirectoryNotFoundException(message, e),
                _ => new IOException(message, e),
            };
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// The file a link leads to, followed to its end (even when nothing stands there yet); the path itself when it
    /// is no link. A loop of links is an <see cref="IOException"/> that says so.
    /// </summary>
    static string FileBehind(string full)
    {
        FileSystemInfo? target;
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget == null) return full;
            target = info.ResolveLinkTarget(returnFinalTarget: true);
        }
        catch (IOException e)
        {
            throw new IOException($"'{full}' could not be written: it is a link that cannot be followed ({e.Message})", e);
        }
        return target?.FullName ?? full;
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>Writes through a stream callback, for serializers that want a stream.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        using var ms = new MemoryStream();
        write(ms);
        WriteAllBytes(path, ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> left behind when their process died
    /// mid-write (the old file itself is whole). Files of the running process are kept. Returns how many went.
    /// Only while this process holds the folder's <see cref="DataFolderLock"/>: without it, a temporary file may be
    /// another running game's write in progress. A folder that cannot be listed is left as it is.
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir) || !DataFolderLock.IsHeld(dir)) return 0;
        string mine = $".{Path.GetFileName(full)}.{Environment.ProcessId}.";
        int removed = 0;
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(dir, $".{Path.GetFileName(full)}.*.tmp"))
            {
                if (Path.GetFileName(leftover).StartsWith(mine, StringComparison.Ordinal)) continue;
                if (TryDelete(leftover)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers are only clutter; the game goes on without cleaning them.
        }
        return removed;
    }

    static bool TryDelete(string p)
    {
        try
        {
            File.Delete(p);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

using Runnel.Engine;

namespace Runnel.Game.Level;

/// <summary>One shipped level file: its name (for messages) and its raw bytes, or why they could not be read.</summary>
public sealed class LevelAsset
{
    public LevelAsset(string name, byte[] bytes)
    {
        this.name = name;
        _bytes = bytes;
        _read = true;
    }

    /// <summary>A level file read when first asked for: a start reads the one level it plays, not the whole folder.</summary>
    LevelAsset(string name, string path, bool lazy)
    {
        this.name = name;
        _path = path;
    }

    readonly string? _path;
    readonly object _gate = new();
    byte[] _bytes = [];
    string? _readError;
    volatile bool _read;

    public string name { get; }

    public byte[] bytes
    {
        get
        {
            EnsureRead();
            return _bytes;
        }
    }

    /// <summary>Why the file could not be read (a dangling link, a pipe, no permission), or null when it was.</summary>
    public string? readError
    {
        get
        {
            EnsureRead();
            return _readError;
        }
    }

    // Planning workers may ask for the same level at once: one of them reads it.
    void EnsureRead()
    {
        if (_read) return;
        lock (_gate)
        {
            if (_read) return;
            try
            {
                _bytes = SmallFile.ReadAllBytes(_path!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _bytes = [];
                _readError = e.Message;
            }
            _read = true;
        }
    }

    /// <summary>
    /// The level files of a folder in level order: every "*.txt", sorted by name (level001.txt is level 1), each read
    /// when first used. An entry that cannot be read keeps its place as an unreadable asset, so the other levels keep
    /// their numbers and the level set-up names it and plays the next one.
    /// </summary>
    public static LevelAsset[] LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        var files = Directory.GetFiles(folder, "*.txt");
        Array.Sort(files, StringComparer.Ordinal);
        return Array.ConvertAll(files, file => new LevelAsset(Path.GetFileName(file), file, lazy: true));
    }
}

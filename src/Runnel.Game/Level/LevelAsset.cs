using Runnel.Engine;

namespace Runnel.Game.Level;

/// <summary>One shipped level file: its name (for messages) and its raw bytes, or why they could not be read.</summary>
public sealed class LevelAsset
{
    public LevelAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    LevelAsset(string name, string readError)
    {
        this.name = name;
        bytes = [];
        this.readError = readError;
    }

    public string name { get; }
    public byte[] bytes { get; }

    /// <summary>Why the file could not be read (a dangling link, a pipe, no permission), or null when it was.</summary>
    public string? readError { get; }

    /// <summary>
    /// The level files of a folder in level order: every "*.txt", sorted by name (level001.txt is level 1). An entry
    /// that cannot be read keeps its place as an unreadable asset, so the other levels keep their numbers and the
    /// level set-up names it and plays the next one.
    /// </summary>
    public static LevelAsset[] LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        var files = Directory.GetFiles(folder, "*.txt");
        Array.Sort(files, StringComparer.Ordinal);
        return Array.ConvertAll(files, Load);
    }

    static LevelAsset Load(string file)
    {
        string name = Path.GetFileName(file);
        try
        {
            return new LevelAsset(name, SmallFile.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new LevelAsset(name, e.Message);
        }
    }
}

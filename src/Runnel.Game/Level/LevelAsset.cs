namespace Runnel.Game.Level;

/// <summary>One shipped level file: its name (for messages) and its raw bytes.</summary>
public sealed class LevelAsset
{
    public LevelAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    public string name { get; }
    public byte[] bytes { get; }

    /// <summary>The level files of a folder in level order: every "*.txt", sorted by name (level001.txt is level 1).</summary>
    public static LevelAsset[] LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        var files = Directory.GetFiles(folder, "*.txt");
        Array.Sort(files, StringComparer.Ordinal);
        return Array.ConvertAll(files, f => new LevelAsset(Path.GetFileName(f), File.ReadAllBytes(f)));
    }
}

using Runnel.Engine.Nrbf;

namespace Runnel.Game.Level;

/// <summary>Reads a level file: the bytes of one level asset, a serialized list of <see cref="LevelData"/>.</summary>
public static class LevelFile
{
    /// <summary>The level's elements in order; <see cref="NrbfFormatException"/> if the bytes are not a level.</summary>
    public static List<LevelData> Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return NrbfReader.ReadList<LevelData>(new MemoryStream(bytes, writable: false));
    }

    /// <summary>
    /// Like <see cref="Read"/>, for the level set-up: a damaged asset gives false and says why, so the caller can
    /// name the file in one log line and move on to the next level instead of stopping the game.
    /// </summary>
    public static bool TryRead(byte[] bytes, out List<LevelData> list, out string error)
    {
        try
        {
            list = Read(bytes);
            error = "";
            return true;
        }
        catch (NrbfFormatException e)
        {
            list = [];
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The level to play for <paramref name="index"/>: that asset when it reads, else the next one that does (going
    /// round to the first), each unreadable one named in one log line; a plain flat level when none reads. The
    /// shipped files always read, so this only guards against a damaged installation.
    /// </summary>
    public static List<LevelData> ReadPlayable(IReadOnlyList<LevelAsset> assets, int index, Action<string> log)
    {
        for (int k = 0; k < assets.Count; k++)
        {
            int i = ((index + k) % assets.Count + assets.Count) % assets.Count;
            if (TryRead(assets[i].bytes, out var list, out string error)) return list;
            log($"Level file '{assets[i].name}' could not be read ({error}); playing the next level instead");
        }
        log("No level file could be read; playing a plain flat level");
        return FlatLevel();
    }

    /// <summary>A level of plain ground at height 0, long enough to run to the goal.</summary>
    public static List<LevelData> FlatLevel() => [new LevelData(1, 0, 60)];
}

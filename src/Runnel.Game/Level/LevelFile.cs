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
}

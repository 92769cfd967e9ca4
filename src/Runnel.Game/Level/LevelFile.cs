using Runnel.Engine.Nrbf;

namespace Runnel.Game.Level;

/// <summary>Reads a level file: the bytes of one level asset, a serialized list of <see cref="LevelData"/>.</summary>
public static class LevelFile
{
    /// <summary>
    /// The level's elements in order; <see cref="NrbfFormatException"/> if the bytes are not a level list,
    /// <see cref="InvalidDataException"/> if an element could not be placed (see <see cref="CheckElement"/>).
    /// </summary>
    public static List<LevelData> Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var list = NrbfReader.ReadList<LevelData>(new MemoryStream(bytes, writable: false));
        if (CheckLevel(list) is { } problem) throw new InvalidDataException(problem);
        return list;
    }

    /// <summary>Why the game would refuse this level (an element it cannot place, too many or too long), or null when it plays.</summary>
    public static string? CheckLevel(IReadOnlyList<LevelData> list)
    {
        if (list.Count > MaxElements) return $"{list.Count} elements, more than the {MaxElements} a level may have";
        long length = 0;
        for (int i = 0; i < list.Count; i++)
        {
            string? problem = CheckElement(list[i]);
            if (problem != null) return $"element {i + 1} ({list[i].type},{list[i].height},{list[i].length}): {problem}";
            length += list[i].length;
        }
        return length > MaxLength ? $"{length} units long, longer than the {MaxLength} a level may be" : null;
    }

    /// <summary>
    /// The longest a playable level may be, in units: the generator's levels run to about 130 and the tutorial to
    /// 90; the authoring scene's flat test level is 1000 and grows by as much each time it is made again. This leaves
    /// that and painted levels ample room while a run stays minutes long (at the run speed of 5 units a second,
    /// about eight). A level beyond it is refused instead of run for ever.
    /// </summary>
    public const int MaxLength = 2500;

    /// <summary>The most elements a level may have: every element is at least a unit long, so one per unit.</summary>
    public const int MaxElements = MaxLength;

    /// <summary>
    /// Why the streaming could not place this element, or null when it can: every element reaches at least one unit
    /// to the right (else the level never ends), and everything but a gap stands on a height of the height table.
    /// </summary>
    public static string? CheckElement(LevelData e)
    {
        if (e.length < 1) return $"length {e.length} is below 1";
        if (e.length > MaxLength) return $"length {e.length} is longer than the {MaxLength} units a level may be";
        if (e.Kind() != ElementKind.Gap && (e.height < 0 || e.height >= LevelHeights.yPositions.Length))
            return $"height {e.height} is outside the height table (0 to {LevelHeights.yPositions.Length - 1})";
        return null;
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
        catch (Exception e) when (e is NrbfFormatException or InvalidDataException)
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
            string? error = assets[i].readError;
            if (error == null && TryRead(assets[i].bytes, out var list, out error)) return list;
            log($"Level file '{assets[i].name}' could not be read ({error}); playing the next level instead");
        }
        log("No level file could be read; playing a plain flat level");
        return FlatLevel();
    }

    /// <summary>A level of plain ground at height 0, long enough to run to the goal.</summary>
    public static List<LevelData> FlatLevel() => [new LevelData(ElementCode.Ground, 0, 60)];
}

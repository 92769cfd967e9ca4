using System.Globalization;
using System.Text;
using Runnel.Engine;
using Runnel.Engine.Nrbf;
using Runnel.Game;

namespace Runnel.LevelGen;

/// <summary>
/// Writes the generator's level files: the serialized list the game reads, and the readable dump beside it.
/// Both are created anew; a failure of the file system passes out as its own error.
/// </summary>
public static class LevelFileWriter
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The list as one NRBF stream, replacing any file of that name.</summary>
    public static void Write(string path, List<LevelData> list)
    {
        // Serialized in memory first and replaced atomically, so a failure never leaves a half-written file.
        byte[] bytes = NrbfWriter.ListToBytes(list, GameIdentity.RecordLibrary);
        AtomicFile.WriteAllBytes(path, bytes);
    }

    /// <summary>The text dump: UTF-8 without a byte-order mark, one "type,height,length" line per element.</summary>
    public static void WriteText(string path, List<LevelData> list) => AtomicFile.WriteAllBytes(path, Utf8NoBom.GetBytes(ToText(list)));

    public static string ToText(List<LevelData> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var text = new StringBuilder(list.Count * 8);
        foreach (LevelData e in list)
        {
            text.Append(e.type.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(e.height.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(e.length.ToString(CultureInfo.InvariantCulture)).Append(Environment.NewLine);
        }
        return text.ToString();
    }
}

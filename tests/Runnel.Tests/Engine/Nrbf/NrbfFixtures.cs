using System.Runtime.Serialization.Formatters.Binary;
using System.Text;

namespace Runnel.Tests.Engine.Nrbf;

/// <summary>The reference serializer and the game's standard records, shared by the format tests.</summary>
public static class Reference
{
    public static byte[] Serialize(object graph)
    {
        var ms = new MemoryStream();
        new BinaryFormatter().Serialize(ms, graph);
        return ms.ToArray();
    }

    public static object Deserialize(byte[] bytes) => new BinaryFormatter().Deserialize(new MemoryStream(bytes));

    /// <summary>The character table a new game starts with, appended one record at a time.</summary>
    public static List<CharacterData> InitialCharacters()
    {
        int[] costs = [0, 250, 250, 500, 750, 1000, 2000, 2500, 3000, 3500, 4500, 5000, 8000];
        var list = new List<CharacterData>();
        for (int i = 0; i < 20; i++)
            list.Add(i < costs.Length ? new CharacterData(0, i == 0, false, costs[i]) : new CharacterData(0, false, true, 0));
        return list;
    }

    /// <summary>A playable level of <paramref name="count"/> elements with varied, partly negative values, built by appending.</summary>
    public static List<LevelData> Level(int count)
    {
        var list = new List<LevelData>();
        for (int i = 0; i < count; i++)
        {
            int type = (i * 7) % 32 - 1;
            // Only a gap may stand at height -1; everything else stands on the height table.
            list.Add(new LevelData(type, type == 0 ? -1 : i % 8, 1 + i % 5));
        }
        return list;
    }

    public static string Text(List<LevelData> list) => string.Join(";", list.Select(e => $"{e.type},{e.height},{e.length}"));
}

/// <summary>A record with every field type the reader and writer carry, to compare strings and ids too.</summary>
[Serializable]
public class SampleRecord
{
    public int number;
    public bool flag;
    public long big;
    public float ratio;
    public string? name;
    public string? other;

    public SampleRecord(int _number, bool _flag, long _big, float _ratio, string? _name, string? _other)
    {
        number = _number;
        flag = _flag;
        big = _big;
        ratio = _ratio;
        name = _name;
        other = _other;
    }
}

/// <summary>
/// Builds NRBF streams record by record, by hand, to try arrangements that BinaryFormatter never writes but the
/// format allows, and damaged ones.
/// </summary>
public sealed class NrbfBuilder
{
    readonly MemoryStream _ms = new();
    readonly BinaryWriter _w;

    public NrbfBuilder() => _w = new BinaryWriter(_ms, Encoding.UTF8);

    public const string Game = "Runnel.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public NrbfBuilder Header()
    {
        _w.Write((byte)0); _w.Write(1); _w.Write(-1); _w.Write(1); _w.Write(0);
        return this;
    }

    public NrbfBuilder Library(int id, string name)
    {
        _w.Write((byte)12); _w.Write(id); _w.Write(name);
        return this;
    }

    /// <summary>The root list of <paramref name="element"/>, its array given by reference to <paramref name="arrayId"/>.</summary>
    public NrbfBuilder List(string element, string library, int libraryId, int arrayId, int size, int version = 0)
    {
        _w.Write((byte)4); _w.Write(1);
        _w.Write($"System.Collections.Generic.List`1[[{element}, {library}]]");
        _w.Write(3); _w.Write("_items"); _w.Write("_size"); _w.Write("_version");
        _w.Write((byte)4); _w.Write((byte)0); _w.Write((byte)0);
        _w.Write(element + "[]"); _w.Write(libraryId); _w.Write((byte)8); _w.Write((byte)8);
        _w.Write((byte)9); _w.Write(arrayId); _w.Write(size); _w.Write(version);
        return this;
    }

    public NrbfBuilder Array(int id, int length, string element, int libraryId)
    {
        _w.Write((byte)7); _w.Write(id); _w.Write((byte)0); _w.Write(1); _w.Write(length);
        _w.Write((byte)4); _w.Write(element); _w.Write(libraryId);
        return this;
    }

    /// <summary>A LevelData with its member names and types; <paramref name="extra"/> adds a member the game lacks.</summary>
    public NrbfBuilder Level(int id, int libraryId, int type, int height, int length, bool extra = false)
    {
        _w.Write((byte)5); _w.Write(id); _w.Write("LevelData");
        _w.Write(extra ? 4 : 3); _w.Write("type"); _w.Write("height"); _w.Write("length");
        if (extra) _w.Write("colour");
        _w.Write((byte)0); _w.Write((byte)0); _w.Write((byte)0);
        if (extra) _w.Write((byte)0);
        _w.Write((byte)8); _w.Write((byte)8); _w.Write((byte)8);
        if (extra) _w.Write((byte)11);
        _w.Write(libraryId);
        _w.Write(type); _w.Write(height); _w.Write(length);
        if (extra) _w.Write(0.5f);
        return this;
    }

    /// <summary>A LevelData whose <c>height</c> member is a string: a member of the wrong type.</summary>
    public NrbfBuilder LevelWithStringHeight(int id, int libraryId, int stringId)
    {
        _w.Write((byte)5); _w.Write(id); _w.Write("LevelData");
        _w.Write(3); _w.Write("type"); _w.Write("height"); _w.Write("length");
        _w.Write((byte)0); _w.Write((byte)1); _w.Write((byte)0);
        _w.Write((byte)8); _w.Write((byte)8);
        _w.Write(libraryId);
        _w.Write(1); _w.Write((byte)6); _w.Write(stringId); _w.Write("high"); _w.Write(3);
        return this;
    }

    /// <summary>A LevelData that reuses the member list of the class record <paramref name="classId"/>.</summary>
    public NrbfBuilder LevelWithId(int id, int classId, int type, int height, int length)
    {
        _w.Write((byte)1); _w.Write(id); _w.Write(classId);
        _w.Write(type); _w.Write(height); _w.Write(length);
        return this;
    }

    // Raw pieces, for records the methods above cannot get wrong on purpose.
    public NrbfBuilder Byte(byte b) { _w.Write(b); return this; }
    public NrbfBuilder Int(int i) { _w.Write(i); return this; }
    public NrbfBuilder Str(string s) { _w.Write(s); return this; }

    public NrbfBuilder Ref(int id) { _w.Write((byte)9); _w.Write(id); return this; }
    public NrbfBuilder Null() { _w.Write((byte)10); return this; }
    public NrbfBuilder Nulls256(byte count) { _w.Write((byte)13); _w.Write(count); return this; }
    public NrbfBuilder Nulls(int count) { _w.Write((byte)14); _w.Write(count); return this; }
    public NrbfBuilder End() { _w.Write((byte)11); return this; }

    public byte[] Bytes()
    {
        _w.Flush();
        return _ms.ToArray();
    }
}

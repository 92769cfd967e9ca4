using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Runnel.Engine.Nrbf;

/// <summary>
/// Reads the game's records from MS-NRBF streams (what BinaryFormatter writes) without BinaryFormatter: the stream
/// is decoded into records by System.Formats.Nrbf, and class records are copied onto new instances by class name
/// and field name. Library names and namespaces are not compared, so files written by other builds still read.
/// Every defect of the bytes comes out as <see cref="NrbfFormatException"/>; errors of the stream itself (a file
/// that cannot be read) pass through as they are.
/// </summary>
public static class NrbfReader
{
    const string ListClass = "System.Collections.Generic.List`1";

    // Room for the header, one record and the message end; anything shorter is not worth decoding.
    const int MinimumStreamLength = 17 + 1;

    /// <summary>Reads a stream whose root is one object of class <typeparamref name="T"/>.</summary>
    public static T ReadObject<T>(Stream s) where T : class
    {
        NrbfShape shape = NrbfShape.Of<T>();
        var (root, _) = Decode(s);
        return Guard(() =>
        {
            ClassRecord record = root as ClassRecord
                ?? throw new NrbfFormatException($"root is {Describe(root)}, expected class '{shape.Type.Name}'");
            ExpectClass(record, shape, "root");
            return (T)ReadRecord(record, shape);
        });
    }

    /// <summary>Reads a stream whose root is a <c>List&lt;T&gt;</c>: exactly <c>_size</c> elements, in order.</summary>
    public static List<T> ReadList<T>(Stream s) where T : class
    {
        NrbfShape shape = NrbfShape.Of<T>();
        var (root, streamLength) = Decode(s);
        return Guard(() =>
        {
            string expected = $"List<{shape.Type.Name}>";
            if (root is not ClassRecord record || !IsListOf(record, shape.Type.Name))
                throw new NrbfFormatException($"root is {Describe(root)}, expected {expected}");

            int size = Member(record, "_size", expected) is int n
                ? n
                : throw WrongMember(record, "_size", expected, "Int32");
            SerializationRecord?[] slots = Items(record, expected, streamLength);
            if (size < 0)
                throw new NrbfFormatException($"_size {size} is negative");
            if (size > slots.Length)
                throw new NrbfFormatException($"_size {size} exceeds _items length {slots.Length}");

            var list = new List<T>(size);
            // The same element may be listed twice by reference; it stays one object, as BinaryFormatter keeps it.
            Dictionary<SerializationRecord, T>? seen = null;
            for (int i = 0; i < size; i++)
            {
                ClassRecord element = slots[i] as ClassRecord
                    ?? throw new NrbfFormatException($"element {i} of {expected} is {Describe(slots[i])}, expected class '{shape.Type.Name}'");
                seen ??= new Dictionary<SerializationRecord, T>(size, ReferenceEqualityComparer.Instance);
                if (!seen.TryGetValue(element, out T? item))
                {
                    ExpectClass(element, shape, $"element {i}");
                    item = (T)ReadRecord(element, shape);
                    seen.Add(element, item);
                }
                list.Add(item);
            }
            return list;
        });
    }

    /// <summary>
    /// The root's class without namespace or library: "MainData", or "List&lt;LevelData&gt;" for a list. Lets a
    /// tool tell the game's files apart before reading one.
    /// </summary>
    public static string ReadRootTypeName(Stream s)
    {
        var (root, _) = Decode(s);
        return Guard(() =>
        {
            if (root is not ClassRecord record)
                throw new NrbfFormatException($"root is {Describe(root)}, not a class");
            var name = record.TypeName;
            if (name.IsConstructedGenericType && name.GetGenericTypeDefinition().FullName == ListClass)
                return $"List<{name.GetGenericArguments()[0].Name}>";
            return name.Name;
        });
    }

    static (SerializationRecord Root, long Length) Decode(Stream s)
    {
        // The whole stream is taken into memory first: the files are small, a failure to read the stream stays an
        // I/O error, and the input's length bounds what the decoded lists may claim.
        byte[] bytes = ReadAll(s);
        if (bytes.Length < MinimumStreamLength || !NrbfDecoder.StartsWithPayloadHeader(bytes))
            throw new NrbfFormatException("not an NRBF stream");
        try
        {
            var root = NrbfDecoder.Decode(new MemoryStream(bytes, writable: false), new PayloadOptions(), leaveOpen: false);
            return (root, bytes.Length);
        }
        catch (EndOfStreamException e)
        {
            throw new NrbfFormatException($"damaged NRBF stream: it ends inside a record, after {bytes.Length} bytes", e);
        }
        catch (Exception e) when (IsDecoderError(e))
        {
            throw new NrbfFormatException($"damaged NRBF stream: {e.Message}", e);
        }
    }

    static byte[] ReadAll(Stream s)
    {
        using var copy = s.CanSeek ? new MemoryStream(checked((int)Math.Max(0, s.Length - s.Position))) : new MemoryStream();
        s.CopyTo(copy);
        return copy.Length == copy.Capacity ? copy.GetBuffer() : copy.ToArray();
    }

    /// <summary>Turns what the record accessors throw on bytes they do not expect into the format error.</summary>
    static TResult Guard<TResult>(Func<TResult> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (IsDecoderError(e))
        {
            throw new NrbfFormatException($"damaged NRBF stream: {e.Message}", e);
        }
    }

    // What System.Formats.Nrbf throws for malformed input (DecoderFallbackException is an ArgumentException).
    static bool IsDecoderError(Exception e) =>
        e is SerializationException or NotSupportedException or ArgumentException or InvalidOperationException
            or InvalidCastException or OverflowException or FormatException or KeyNotFoundException or EndOfStreamException;

    static bool IsListOf(ClassRecord record, string elementName)
    {
        var name = record.TypeName;
        if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != ListClass)
            return false;
        var args = name.GetGenericArguments();
        return args.Length == 1 && args[0].Name == elementName;
    }

    static void ExpectClass(ClassRecord record, NrbfShape shape, string what)
    {
        string name = record.TypeName.Name;
        if (name != shape.Type.Name)
            throw new NrbfFormatException($"{what} is class '{name}', expected '{shape.Type.Name}'");
    }

    static SerializationRecord?[] Items(ClassRecord list, string owner, long streamLength)
    {
        object? raw = Member(list, "_items", owner);
        if (raw is not ArrayRecord array)
            throw WrongMember(list, "_items", owner, "an array");
        if (array.Rank != 1)
            throw new NrbfFormatException($"_items of {owner} has {array.Rank} dimensions, expected 1");
        int length = array.Lengths[0];
        // A list grown by appending has at most about twice as many slots as elements, and each element takes
        // several bytes of the stream. Runs of nulls let a few bytes claim millions of slots, so the slots (which
        // are allocated) are held to a small multiple of the stream's length; more is a forged length, not a list.
        if (length < 0 || length > MaxSlots(streamLength))
            throw new NrbfFormatException($"_items length {length} is absurd for a stream of {streamLength} bytes");
        return array switch
        {
            SZArrayRecord<SerializationRecord> records => records.GetArray(allowNulls: true),
            SZArrayRecord<object> objects => Array.ConvertAll(objects.GetArray(allowNulls: true), o => o as SerializationRecord),
            _ => throw WrongMember(list, "_items", owner, "an array of objects"),
        };
    }

    static long MaxSlots(long streamLength) => 1024 + 4 * streamLength;

    static object ReadRecord(ClassRecord record, NrbfShape shape)
    {
        object target = shape.NewUninitialized();
        for (int i = 0; i < shape.Fields.Length; i++)
        {
            string name = shape.Names[i];
            object? raw = Member(record, name, shape.Type.Name);
            bool fits = shape.Kinds[i] switch
            {
                NrbfFieldKind.Int32 => raw is int,
                NrbfFieldKind.Boolean => raw is bool,
                NrbfFieldKind.Int64 => raw is long,
                NrbfFieldKind.Single => raw is float,
                _ => raw is null or string,
            };
            if (!fits)
                throw WrongMember(record, name, shape.Type.Name, shape.Kinds[i].ToString());
            shape.Fields[i].SetValue(target, raw);
        }
        return target;
    }

    static object? Member(ClassRecord record, string name, string owner) =>
        record.HasMember(name)
            ? record.GetRawValue(name)
            : throw new NrbfFormatException($"member '{name}' of '{owner}' is missing");

    static NrbfFormatException WrongMember(ClassRecord record, string name, string owner, string expected) =>
        new($"member '{name}' of '{owner}' is {Describe(record.GetRawValue(name))}, expected {expected}");

    static string Describe(object? value) => value switch
    {
        null => "null",
        ClassRecord c => $"class '{c.TypeName.Name}'",
        ArrayRecord a => $"an array of rank {a.Rank}",
        SerializationRecord r => $"a {r.RecordType} record",
        _ => value.GetType().Name,
    };
}

using System.Diagnostics.CodeAnalysis;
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
    public static T ReadObject<[DynamicallyAccessedMembers(NrbfShape.Members)] T>(Stream s) where T : class
    {
        NrbfShape shape = NrbfShape.Of<T>();
        var (root, _) = Decode(s);
        return Guard(() =>
        {
            ClassRecord record = root as ClassRecord
                ?? throw new NrbfFormatException($"root is {Describe(root)}, expected class '{shape.Type.Name}'");
            if (record.TypeName.Name != shape.Type.Name)
                throw new NrbfFormatException($"root is class '{record.TypeName.Name}', expected '{shape.Type.Name}'");
            return (T)ReadRecord(record, shape);
        });
    }

    /// <summary>Reads a stream whose root is a <c>List&lt;T&gt;</c>: exactly <c>_size</c> elements, in order.</summary>
    public static List<T> ReadList<[DynamicallyAccessedMembers(NrbfShape.Members)] T>(Stream s) where T : class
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
                    if (element.TypeName.Name != shape.Type.Name)
                        throw new NrbfFormatException($"element {i} is class '{element.TypeName.Name}', expected '{shape.Type.Name}'");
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

    /// <summary>The largest stream read; the game's files are far smaller.</summary>
    public const int MaxStreamBytes = 16 * 1024 * 1024;

    static byte[] ReadAll(Stream s)
    {
        // Read with a bound whatever the stream says of its length: a device never ends, a sparse file claims
        // gigabytes. Errors of the stream itself pass through as they are.
        var buffer = new byte[s.CanSeek ? (int)Math.Clamp(s.Length - s.Position, 0, MaxStreamBytes) + 1 : 4096];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > MaxStreamBytes)
                    throw new NrbfFormatException($"the stream is longer than {MaxStreamBytes / (1024 * 1024)} MB, too long to be one of the game's files");
                Array.Resize(ref buffer, (int)Math.Min(MaxStreamBytes + 1L, buffer.Length * 2L));
            }
            int n = s.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > MaxStreamBytes)
            throw new NrbfFormatException($"the stream is longer than {MaxStreamBytes / (1024 * 1024)} MB, too long to be one of the game's files");
        return buffer.AsSpan(0, total).ToArray();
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

    // The decoder works on bytes already in memory, so whatever it throws is about the bytes: System.Formats.Nrbf
    // documents some of its exceptions (SerializationException, NotSupportedException), and others come from below it
    // (a negative string length is an IOException of BinaryReader, a bad UTF-8 name a DecoderFallbackException).
    // Only running out of memory is not the input's fault, and the reader's own error is already the right one.
    static bool IsDecoderError(Exception e) => e is not (NrbfFormatException or OutOfMemoryException);

    static bool IsListOf(ClassRecord record, string elementName)
    {
        var name = record.TypeName;
        if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != ListClass)
            return false;
        var args = name.GetGenericArguments();
        return args.Length == 1 && args[0].Name == elementName;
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
            // A plain field store: a few records a file, so no compiled setter is worth its start-up cost.
            shape.Fields[i].SetValue(target, raw);
        }
        return target;
    }

    // One lookup on the way that succeeds; the missing member is told apart only on the way that fails.
    static object? Member(ClassRecord record, string name, string owner)
    {
        try
        {
            return record.GetRawValue(name);
        }
        catch (Exception e) when (!record.HasMember(name))
        {
            throw new NrbfFormatException($"member '{name}' of '{owner}' is missing", e);
        }
    }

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

using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Runnel.Engine.Nrbf;

/// <summary>
/// Writes the game's records as MS-NRBF streams, byte for byte what BinaryFormatter writes for the same objects,
/// so files from this writer and from the original tools are interchangeable.
/// </summary>
public static class NrbfWriter
{
    const int RootId = 1;
    const int LibraryId = 2;

    // Record types of the format.
    const byte ClassWithId = 1;
    const byte SystemClassWithMembersAndTypes = 4;
    const byte ClassWithMembersAndTypes = 5;
    const byte BinaryObjectString = 6;
    const byte BinaryArray = 7;
    const byte MemberReference = 9;
    const byte ObjectNull = 10;
    const byte MessageEnd = 11;
    const byte BinaryLibrary = 12;
    const byte ObjectNullMultiple256 = 13;
    const byte ObjectNullMultiple = 14;

    // Member type codes.
    const byte BinaryTypePrimitive = 0;
    const byte BinaryTypeString = 1;
    const byte BinaryTypeClass = 4;

    /// <summary>
    /// Writes <paramref name="obj"/> as the one root object of the stream. <paramref name="library"/> is the full
    /// assembly name the record classes are written under; the game that owns the records gives it.
    /// </summary>
    public static void WriteObject<[DynamicallyAccessedMembers(NrbfShape.Members)] T>(Stream s, T obj, string library) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentException.ThrowIfNullOrWhiteSpace(library);
        NrbfShape shape = WritableShape<T>();
        using var w = new BinaryWriter(s, Encoding.UTF8, leaveOpen: true);
        var ids = new Ids(LibraryId + 1);
        WriteHeader(w);
        WriteLibrary(w, library);
        WriteClassRecord(w, shape, RootId, obj, ids);
        w.Write(MessageEnd);
    }

    /// <summary>
    /// Writes <paramref name="list"/> as the root: its real capacity (the trailing slots as null runs), its size
    /// and its change counter, then each distinct element once, later mentions by reference.
    /// </summary>
    public static void WriteList<[DynamicallyAccessedMembers(NrbfShape.Members)] T>(Stream s, List<T> list, string library) where T : class
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentException.ThrowIfNullOrWhiteSpace(library);
        NrbfShape shape = WritableShape<T>();
        ReadOnlySpan<T> items = CollectionsMarshal.AsSpan(list);
        int capacity = list.Capacity;

        using var w = new BinaryWriter(s, Encoding.UTF8, leaveOpen: true);
        WriteHeader(w);
        WriteLibrary(w, library);

        const int arrayId = LibraryId + 1;
        w.Write(SystemClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write($"System.Collections.Generic.List`1[[{shape.FullName}, {library}]]");
        w.Write(3);
        w.Write("_items");
        w.Write("_size");
        w.Write("_version");
        w.Write(BinaryTypeClass);
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypePrimitive);
        w.Write(shape.FullName + "[]");
        w.Write(LibraryId);
        w.Write((byte)NrbfFieldKind.Int32);
        w.Write((byte)NrbfFieldKind.Int32);
        w.Write(MemberReference);
        w.Write(arrayId);
        w.Write(list.Count);
        w.Write(ListVersion<T>.Of(list));

        w.Write(BinaryArray);
        w.Write(arrayId);
        w.Write((byte)0); // single-dimensional
        w.Write(1);       // rank
        w.Write(capacity);
        w.Write(BinaryTypeClass);
        w.Write(shape.FullName);
        w.Write(LibraryId);

        // Each distinct element gets its id as the array mentions it, and is written after the array.
        var ids = new Ids(arrayId + 1);
        var order = new List<T>(items.Length);
        int nulls = 0;
        foreach (T item in items)
        {
            if (item is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(w, nulls);
            nulls = 0;
            int id = ids.Mention(item, out bool isNew);
            if (isNew)
                order.Add(item);
            w.Write(MemberReference);
            w.Write(id);
        }
        WriteNulls(w, nulls + capacity - items.Length);

        int classId = 0;
        foreach (T item in order)
        {
            int id = ids.Get(item);
            if (classId == 0)
            {
                WriteClassRecord(w, shape, id, item, ids);
                classId = id;
            }
            else
            {
                w.Write(ClassWithId);
                w.Write(id);
                w.Write(classId);
                WriteValues(w, shape, item, ids);
            }
        }
        w.Write(MessageEnd);
    }

    /// <summary>The bytes of <see cref="WriteObject{T}"/>.</summary>
    public static byte[] ToBytes<[DynamicallyAccessedMembers(NrbfShape.Members)] T>(T obj, string library) where T : class
    {
        var ms = new MemoryStream();
        WriteObject(ms, obj, library);
        return ms.ToArray();
    }

    /// <summary>The bytes of <see cref="WriteList{T}"/>.</summary>
    public static byte[] ListToBytes<[DynamicallyAccessedMembers(NrbfShape.Members)] T>(List<T> list, string library) where T : class
    {
        var ms = new MemoryStream();
        WriteList(ms, list, library);
        return ms.ToArray();
    }

    static NrbfShape WritableShape<[DynamicallyAccessedMembers(NrbfShape.Members)] T>()
    {
        NrbfShape shape = NrbfShape.Of<T>();
        return shape.WriteProblem is null ? shape : throw new NotSupportedException(shape.WriteProblem);
    }

    static void WriteHeader(BinaryWriter w)
    {
        w.Write((byte)0); // serialized stream header
        w.Write(RootId);
        w.Write(-1);      // header id
        w.Write(1);       // major version
        w.Write(0);       // minor version
    }

    static void WriteLibrary(BinaryWriter w, string library)
    {
        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        w.Write(library);
    }

    static void WriteClassRecord(BinaryWriter w, NrbfShape shape, int id, object obj, Ids ids)
    {
        w.Write(ClassWithMembersAndTypes);
        w.Write(id);
        w.Write(shape.FullName);
        w.Write(shape.Names.Length);
        foreach (string name in shape.Names)
            w.Write(name);
        foreach (NrbfFieldKind kind in shape.Kinds)
            w.Write(kind == NrbfFieldKind.String ? BinaryTypeString : BinaryTypePrimitive);
        foreach (NrbfFieldKind kind in shape.Kinds)
        {
            if (kind != NrbfFieldKind.String)
                w.Write((byte)kind);
        }
        w.Write(LibraryId);
        WriteValues(w, shape, obj, ids);
    }

    static void WriteValues(BinaryWriter w, NrbfShape shape, object obj, Ids ids)
    {
        FieldInfo[] fields = shape.Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            object? value = fields[i].GetValue(obj);
            switch (shape.Kinds[i])
            {
                case NrbfFieldKind.Int32: w.Write((int)value!); break;
                case NrbfFieldKind.Boolean: w.Write((bool)value!); break;
                case NrbfFieldKind.Int64: w.Write((long)value!); break;
                case NrbfFieldKind.Single: w.Write((float)value!); break;
                default: WriteString(w, (string?)value, ids); break;
            }
        }
    }

    // Strings are objects too: the first mention of an instance carries it, later mentions refer to it.
    static void WriteString(BinaryWriter w, string? value, Ids ids)
    {
        if (value is null)
        {
            w.Write(ObjectNull);
        }
        else
        {
            int id = ids.Mention(value, out bool isNew);
            if (isNew)
            {
                w.Write(BinaryObjectString);
                w.Write(id);
                w.Write(value);
            }
            else
            {
                w.Write(MemberReference);
                w.Write(id);
            }
        }
    }

    // A run of null slots: one null on its own, shorter runs with a byte count, longer ones with an int.
    static void WriteNulls(BinaryWriter w, int count)
    {
        if (count == 1)
        {
            w.Write(ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            w.Write(ObjectNullMultiple256);
            w.Write((byte)count);
        }
        else if (count >= 256)
        {
            w.Write(ObjectNullMultiple);
            w.Write(count);
        }
    }

    /// <summary>
    /// Object ids by reference identity, handed out as BinaryFormatter hands them out: every mention of an object
    /// takes the next number, even one already known (which keeps its first id, so a number is skipped), except a
    /// mention of the same object as the mention just before.
    /// </summary>
    sealed class Ids(int first)
    {
        readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
        int _next = first;
        object? _previous;
        int _previousId;

        public int Get(object o) => _ids[o];

        public int Mention(object o, out bool isNew)
        {
            isNew = false;
            if (ReferenceEquals(o, _previous))
                return _previousId;
            int taken = _next++;
            if (!_ids.TryGetValue(o, out int id))
            {
                id = taken;
                _ids.Add(o, id);
                isNew = true;
            }
            _previous = o;
            _previousId = id;
            return id;
        }
    }

    /// <summary>
    /// The list's change counter lives in a private field; BinaryFormatter writes it, so this writer reads it too.
    /// </summary>
    static class ListVersion<T>
    {
        static readonly FieldInfo Field = typeof(List<T>).GetField("_version", BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new MissingFieldException(typeof(List<T>).Name, "_version");

        public static int Of(List<T> list) => (int)Field.GetValue(list)!;
    }
}

using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Runnel.Engine.Nrbf;

/// <summary>The field types a record may hold in a file, as the format names them.</summary>
internal enum NrbfFieldKind : byte
{
    Boolean = 1,
    Int32 = 8,
    Int64 = 9,
    Single = 11,
    String = 18,
}

/// <summary>
/// What the reader and writer need to know about one record class: its public instance fields in declaration order
/// (which is also their order in a file) and their kinds. Built once per type.
/// </summary>
internal sealed class NrbfShape
{
    /// <summary>What reading and writing a record class reaches by reflection: its fields, and making one empty.</summary>
    public const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    [DynamicallyAccessedMembers(Members)]
    public readonly Type Type;
    public readonly string FullName;
    public readonly FieldInfo[] Fields;
    public readonly string[] Names;
    public readonly NrbfFieldKind[] Kinds;

    /// <summary>Null when the type can be written the way BinaryFormatter writes it; otherwise why not.</summary>
    public readonly string? WriteProblem;

    NrbfShape([DynamicallyAccessedMembers(Members)] Type type)
    {
        Type = type;
        FullName = type.FullName ?? type.Name;
        Fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        Names = new string[Fields.Length];
        Kinds = new NrbfFieldKind[Fields.Length];
        for (int i = 0; i < Fields.Length; i++)
        {
            Names[i] = Fields[i].Name;
            Kinds[i] = KindOf(Fields[i].FieldType)
                ?? throw new NotSupportedException(
                    $"field '{Fields[i].Name}' of '{type.Name}' is {Fields[i].FieldType.Name}; records hold only int, bool, long, float and string");
        }

        // BinaryFormatter also writes private fields and those of base classes (under other names); a record with
        // either would come out differently, so the writer refuses it instead of writing something else.
        if (type.BaseType != typeof(object))
            WriteProblem = $"'{type.Name}' derives from '{type.BaseType?.Name}'; only plain records can be written";
        else if (type.GetFields(BindingFlags.NonPublic | BindingFlags.Instance).Length > 0)
            WriteProblem = $"'{type.Name}' has non-public fields; only plain records can be written";
    }

    static NrbfFieldKind? KindOf(Type t) =>
        t == typeof(int) ? NrbfFieldKind.Int32
        : t == typeof(bool) ? NrbfFieldKind.Boolean
        : t == typeof(long) ? NrbfFieldKind.Int64
        : t == typeof(float) ? NrbfFieldKind.Single
        : t == typeof(string) ? NrbfFieldKind.String
        : null;

    public object NewUninitialized() => RuntimeHelpers.GetUninitializedObject(Type);

    // Built on first use rather than in a static initializer, so an unsupported type throws its own error.
    public static NrbfShape Of<[DynamicallyAccessedMembers(Members)] T>() => Cache<T>.Shape ??= new NrbfShape(typeof(T));

    static class Cache<T>
    {
        public static NrbfShape? Shape;
    }
}

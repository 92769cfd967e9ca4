using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Runnel.Engine;

/// <summary>
/// Field-by-field copying for <see cref="Scene.Instantiate"/>. Reflection runs only here, when pools are filled at
/// start; the field lists are cached per type.
/// </summary>
internal static class ComponentCopier
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();
    static readonly FieldInfo ownerField = typeof(Component).GetField("_gameObject", BindingFlags.Instance | BindingFlags.NonPublic)!;

    static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) =>
        fieldsByType.TryGetValue(type, out var fields) ? fields : fieldsByType.GetOrAdd(type, Find(type));

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "Every type on the walk up from a component derives from Component, whose annotation keeps its fields.")]
    static FieldInfo[] Find([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f != ownerField) list.Add(f);
        return list.ToArray();
    }

    /// <summary>Copies every field; arrays and lists are copied too, so the two objects never share a collection.</summary>
    public static void CopyFields(Component source, Component target)
    {
        if (source.GetType() != target.GetType()) throw new ArgumentException("copy between components of different types");
        foreach (var f in FieldsOf(source.GetType()))
        {
            var v = f.GetValue(source);
            if (v is IList list && v.GetType() is { IsGenericType: true } lt && lt.GetGenericTypeDefinition() == typeof(List<>))
            {
                // The copy's constructor made its own list of the same kind (components make their lists where
                // they declare them): it takes the original's items. Making a list of a type known only at run
                // time is what an ahead-of-time build cannot do.
                if (f.GetValue(target) is not IList own || own.GetType() != lt || ReferenceEquals(own, v))
                    throw new NotSupportedException(
                        $"{source.GetType().Name}.{f.Name}: a list a component copies must be made by the component itself (declare it with '= new()')");
                own.Clear();
                foreach (var item in list) own.Add(item);
                continue;
            }
            f.SetValue(target, v is Array a ? a.Clone() : v);
        }
    }

    /// <summary>
    /// Points references to parts of the copied original at their copies; delegates, alone or in lists, follow
    /// <see cref="DelegateRemap"/>.
    /// </summary>
    public static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            switch (v)
            {
                case null:
                    break;
                case GameObject or Component:
                    if (map.TryGetValue(v, out var mapped)) f.SetValue(c, mapped);
                    break;
                case ButtonClickedEvent clicks:
                    clicks.RemapTargets(map);
                    break;
                case Delegate d:
                    f.SetValue(c, DelegateRemap.Remap(d, map));
                    break;
                case IList list when !f.FieldType.IsValueType:
                    for (int i = 0; i < list.Count; i++)
                    {
                        if (list[i] is Delegate item) list[i] = DelegateRemap.Remap(item, map);
                        else if (list[i] is GameObject or Component && map.TryGetValue(list[i]!, out var m)) list[i] = m;
                    }
                    break;
            }
        }
    }
}

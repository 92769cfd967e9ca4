namespace Runnel.Engine;

/// <summary>
/// The one rule by which <see cref="Scene.Instantiate"/> treats delegates held by the copied parts (fields, button
/// listeners, animation events), taken entry by entry of a delegate's invocation list:
/// <list type="bullet">
/// <item>an entry whose target is a part of the copied original (one of its objects or components) calls the same
/// method on the matching part of the copy;</item>
/// <item>every other entry is kept as it is and calls exactly what the original's calls: a static method, a method of
/// something outside the copy, and any closure. A lambda that captures locals lives on a hidden closure object,
/// not on a part, so the copy shares it (and the locals) with the original; a lambda that uses only its
/// component's own members is a method of that component and so follows the copy.</item>
/// </list>
/// </summary>
internal static class DelegateRemap
{
    /// <summary>The delegate for the copy: <paramref name="d"/> itself when no entry targets a copied part.</summary>
    public static T? Remap<T>(T? d, Dictionary<object, object> map) where T : Delegate
    {
        if (d == null) return null;
        return (T)Remap((Delegate)d, map);
    }

    public static Delegate Remap(Delegate d, Dictionary<object, object> map)
    {
        if (!d.HasSingleTarget)
        {
            Delegate? combined = null;
            bool changed = false;
            foreach (var entry in d.GetInvocationList())
            {
                var mapped = RemapOne(entry, map);
                changed |= !ReferenceEquals(mapped, entry);
                combined = Delegate.Combine(combined, mapped);
            }
            return changed ? combined! : d;
        }
        return RemapOne(d, map);
    }

    static Delegate RemapOne(Delegate entry, Dictionary<object, object> map) =>
        entry.Target != null && map.TryGetValue(entry.Target, out var copy)
            ? Delegate.CreateDelegate(entry.GetType(), copy, entry.Method)
            : entry;
}

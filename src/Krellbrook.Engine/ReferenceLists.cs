using System.Runtime.InteropServices;

namespace Krellbrook.Engine;

/// <summary>
/// Finding and removing an item of a list by reference. <see cref="List{T}.Remove"/> and
/// <see cref="List{T}.IndexOf(T)"/> go through the element type's default equality comparer, which the runtime
/// makes (and allocates) at its first use in a process: for an object type first removed in play, at the first
/// coin taken or the first object destroyed. The engine's objects compare by reference anyway.
/// </summary>
internal static class ReferenceLists
{
    /// <summary>The index of <paramref name="item"/> itself in <paramref name="list"/>, or -1.</summary>
    public static int IndexOfSame<T>(this List<T> list, T item) where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i], item))
                return i;
        return -1;
    }

    /// <summary>Removes the first entry that is <paramref name="item"/> itself; false when there is none.</summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        var index = list.IndexOfSame(item);
        if (index < 0)
            return false;
        list.RemoveAt(index);
        return true;
    }
}

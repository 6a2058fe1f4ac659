namespace BusBay.Engine.Core;

/// <summary>List helpers for the per-frame paths.</summary>
internal static class Lists
{
    /// <summary>Removes the first entry that is this very object. Unlike <c>List.Remove</c> it never asks for the
    /// type's default equality comparer, which is made (and allocated) the first time a type is compared.</summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}

namespace Fathom.Host.Scene;

/// <summary>
/// Removal from lists of scene parts by reference. <c>List.Remove</c> finds the item through the default equality
/// comparer, a virtual <c>Equals</c> call per element; none of these types defines its own equality, so the first
/// element that is the same object is the one it would find.
/// </summary>
internal static class RefLists
{
    public static int IndexOf<T>(List<T> list, T item) where T : class?
    {
        for (int i = 0; i < list.Count; i++)
            if ((object?)list[i] == item) return i;
        return -1;
    }

    public static bool Remove<T>(List<T> list, T item) where T : class?
    {
        int i = IndexOf(list, item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}

namespace Corvane.Engine.Physics;

/// <summary>Lists whose items remember their own index, as the physics worlds keep their members.</summary>
internal static class IndexedLists
{
    /// <summary>
    /// Removes the item at <paramref name="index"/> in constant time by moving the last item into its place
    /// (the order is not kept) and telling the moved item its new index.
    /// </summary>
    public static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }
}

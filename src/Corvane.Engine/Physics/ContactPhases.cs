namespace Corvane.Engine.Physics;

/// <summary>How the touching pairs of a physics step compare with those of the step before, as the contact events tell it.</summary>
internal static class ContactPhases
{
    /// <summary>
    /// The pairs that began touching (in <paramref name="current"/> only), that stay touching (in both) and that
    /// ended (in <paramref name="previous"/> only), each in key order, so the events arrive in the same order every run.
    /// </summary>
    public static (List<(long Key, T Pair)> Begins, List<(long Key, T Pair)> Stays, List<(long Key, T Pair)> Ends) Split<T>(
        Dictionary<long, T> previous, Dictionary<long, T> current)
    {
        var begins = new List<(long Key, T Pair)>();
        var stays = new List<(long Key, T Pair)>();
        var ends = new List<(long Key, T Pair)>();
        foreach (var (key, pair) in current)
        {
            (previous.ContainsKey(key) ? stays : begins).Add((key, pair));
        }
        foreach (var (key, pair) in previous)
        {
            if (!current.ContainsKey(key))
            {
                ends.Add((key, pair));
            }
        }
        Comparison<(long Key, T Pair)> byKey = static (x, y) => x.Key.CompareTo(y.Key);
        begins.Sort(byKey);
        stays.Sort(byKey);
        ends.Sort(byKey);
        return (begins, stays, ends);
    }
}

namespace Corvane.Engine;

/// <summary>
/// During instantiation: the copy of every object and component of the original tree, so references
/// inside the tree point at the copies while references outside it stay as they are.
/// </summary>
public sealed class ObjectRemap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="value"/> when it is part of the copied tree, otherwise the value itself.</summary>
    public T Map<T>(T value) => value is not null && _map.TryGetValue(value, out var copy) ? (T)copy : value;

    public object? MapObject(object? value) => value is not null && _map.TryGetValue(value, out var copy) ? copy : value;
}

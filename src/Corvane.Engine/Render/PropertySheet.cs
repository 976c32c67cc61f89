/*
 * Stores named values for materials and property blocks in one dictionary, so a name holds either
 * a vector or a texture and a later write of the other kind replaces it. Writes, copies and clears
 * all raise Version, which the draw loop compares to decide whether material state must be applied
 * again.
 */
namespace Corvane.Engine.Render;

/// <summary>Named values of a material or a property block: numbers and vectors as 4 floats, or a texture.</summary>
internal sealed class PropertySheet
{
    private readonly Dictionary<string, (Vector4 Value, Texture? Texture, bool IsTexture)> _values = new(StringComparer.Ordinal);

    public int Version { get; private set; }

    public int Count => _values.Count;

    public void Set(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _values[name] = (value, null, false);
        Version++;
    }

    public void SetTexture(string name, Texture? texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        _values[name] = (default, texture, true);
        Version++;
    }

    /// <summary>
    /// Fails for a name that holds a texture, just as for an unknown name.
    /// </summary>
    public bool TryGet(string name, out Vector4 value)
    {
        if (_values.TryGetValue(name, out var v) && !v.IsTexture)
        {
            value = v.Value;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>
    /// Can succeed with a null texture, when null was what was stored.
    /// </summary>
    public bool TryGetTexture(string name, out Texture? texture)
    {
        if (_values.TryGetValue(name, out var v) && v.IsTexture)
        {
            texture = v.Texture;
            return true;
        }
        texture = null;
        return false;
    }

    public bool Contains(string name) => _values.ContainsKey(name);

    public void CopyFrom(PropertySheet other)
    {
        _values.Clear();
        foreach (var (k, v) in other._values)
        {
            _values[k] = v;
        }
        // Counts up its own version instead of taking the other sheet's, so a refilled block shows
        // as changed.
        Version++;
    }

    public void Clear()
    {
        _values.Clear();
        Version++;
    }
}

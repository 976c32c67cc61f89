namespace Corvane.Engine.Render;

/// <summary>
/// The named sorting layers of an engine, drawn in the order they are listed; "Default" is always there.
/// A renderer on a name that is not listed sorts with "Default".
/// </summary>
public sealed class SortingLayers
{
    public const string DefaultLayer = "Default";

    private readonly List<string> _names = [DefaultLayer];

    public static SortingLayers Of(Engine engine) => engine.GetOrAddService<SortingLayers>();

    public IReadOnlyList<string> Names => _names;

    /// <summary>Counts changes, so that renderers can cache their layer's place.</summary>
    public int Version { get; private set; }

    /// <summary>Sets the layers, back to front. "Default" keeps its place when listed, or goes first.</summary>
    public void Set(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        _names.Clear();
        foreach (var n in names)
        {
            if (!string.IsNullOrEmpty(n) && !_names.Contains(n))
            {
                _names.Add(n);
            }
        }
        if (!_names.Contains(DefaultLayer))
        {
            _names.Insert(0, DefaultLayer);
        }
        Version++;
    }

    /// <summary>The place of a layer in the drawing order (the place of "Default" for an unknown name).</summary>
    public int OrderOf(string? name)
    {
        var i = name is null ? -1 : _names.IndexOf(name);
        return i >= 0 ? i : _names.IndexOf(DefaultLayer);
    }
}

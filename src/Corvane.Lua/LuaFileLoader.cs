namespace Corvane.Lua;

/// <summary>
/// Where scripts come from. Every <c>require</c>, <c>dofile</c>, <c>loadfile</c> and
/// <see cref="LuaState.DoFile"/> reads through the state's loader. This base reads plain files from
/// its search paths; the shell derives a loader that reads script bundles.
/// </summary>
public class LuaFileLoader : IDisposable
{
    private readonly List<string> _searchPaths = [];

    public IReadOnlyList<string> SearchPaths => _searchPaths;

    public void AddSearchPath(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (!_searchPaths.Contains(folder))
        {
            _searchPaths.Add(folder);
        }
    }

    /// <summary>
    /// The bytes of a script, or null when there is none. <paramref name="fileName"/> uses "/" between
    /// folders; module names arrive with their dots already turned into "/" and without ".lua".
    /// </summary>
    public virtual byte[]? ReadFile(string fileName)
    {
        var withExtension = fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName : fileName + ".lua";
        foreach (var folder in _searchPaths)
        {
            var path = Path.Combine(folder, withExtension);
            if (File.Exists(path))
            {
                return File.ReadAllBytes(path);
            }
        }
        return null;
    }

    /// <summary>Forgets the search paths; derived loaders also release what they opened.</summary>
    public virtual void Dispose()
    {
        _searchPaths.Clear();
        GC.SuppressFinalize(this);
    }
}

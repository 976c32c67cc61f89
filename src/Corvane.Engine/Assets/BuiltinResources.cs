using System.Runtime.CompilerServices;

namespace Corvane.Engine.Assets;

/// <summary>
/// The app's built-in resources: a folder of the packaged app ("Resources" in the packaged content folder
/// unless set otherwise) whose "resources.json" lists each resource by path without extension (for example
/// "pluginmanager_en", "Icons/button"), with its kind and file, in the format of a bundle's table of
/// contents. Loaded objects are kept until released or unloaded as unused. Main thread only, except the
/// file read of an asynchronous load.
/// </summary>
public sealed class BuiltinResources
{
    public const string DefaultFolderName = "Resources";

    private readonly Engine _engine;
    private readonly List<BundleAssetEntry> _entries;
    private readonly object?[] _loaded;

    private BuiltinResources(Engine engine, string folder)
    {
        _engine = engine;
        Folder = Path.GetFullPath(folder);
        var index = Path.Combine(Folder, BundleFormat.ResourceIndexFile);
        if (File.Exists(index))
        {
            try
            {
                _entries = BundleTableOfContents.FromJson(File.ReadAllBytes(index)).Assets;
            }
            catch (System.Text.Json.JsonException e)
            {
                engine.Log.Error($"BuiltinResources: {index} cannot be read: {e.Message}");
                _entries = [];
            }
        }
        else
        {
            _entries = [];
        }
        _loaded = new object?[_entries.Count];
    }

    /// <summary>The engine's built-in resources, from the default folder on first use.</summary>
    public static BuiltinResources Of(Engine engine) =>
        engine.GetOrAddService(static e => new BuiltinResources(e, Path.Combine(e.Paths.PackagedContentFolder, DefaultFolderName)));

    /// <summary>Points the engine at another resources folder (dropping what was loaded from the previous one).</summary>
    public static BuiltinResources Use(Engine engine, string folder)
    {
        var resources = new BuiltinResources(engine, folder);
        engine.SetService(resources);
        return resources;
    }

    public string Folder { get; }

    public IReadOnlyList<BundleAssetEntry> Entries => _entries;

    public T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    /// <summary>The resource at <paramref name="path"/> that can be made as <paramref name="type"/>, or null.</summary>
    /// <exception cref="AssetLoadException">The resource exists but cannot be made.</exception>
    public object? Load(string path, Type type)
    {
        var index = IndexOf(path, type);
        return index < 0 ? null : LoadedAssets.As(LoadAt(index), type);
    }

    public ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    /// <summary>
    /// Loads without blocking on the file: the file is read on a worker, the object is made on the main thread
    /// in a later frame. A resource already loaded (or missing) completes inside this call.
    /// </summary>
    public ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest(path);
        var index = IndexOf(path, type);
        if (index < 0)
        {
            request.Complete(null);
            return request;
        }
        if (_loaded[index] is { } cached)
        {
            request.Complete(LoadedAssets.As(cached, type));
            return request;
        }
        Task.Run(() =>
        {
            byte[]? payload = null;
            Exception? readError = null;
            try
            {
                payload = ReadPayload(index);
            }
            catch (AssetLoadException e)
            {
                readError = e;
            }
            _engine.Post(() =>
            {
                if (readError is not null)
                {
                    request.Complete(null, readError);
                    return;
                }
                try
                {
                    request.Complete(LoadedAssets.As(Make(index, payload!), type));
                }
                catch (Exception e) when (e is AssetLoadException or TemplateException)
                {
                    request.Complete(null, e);
                }
            });
        });
        return request;
    }

    /// <summary>Every resource at <paramref name="folder"/> or below it ("" for all) that can be made as <typeparamref name="T"/>.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = folder.Trim('/');
        var list = new List<T>();
        for (var i = 0; i < _entries.Count; i++)
        {
            var name = _entries[i].Name;
            var inside = prefix.Length == 0 || name.Equals(prefix, StringComparison.OrdinalIgnoreCase) ||
                name.StartsWith(prefix + "/", StringComparison.OrdinalIgnoreCase);
            if (inside && Fits(_entries[i], typeof(T)) && LoadedAssets.As(LoadAt(i), typeof(T)) is T made)
            {
                list.Add(made);
            }
        }
        return list.ToArray();
    }

    /// <summary>Destroys one loaded resource (a later load makes it afresh). False when it was not loaded from here.</summary>
    public bool Release(object asset) => LoadedAssets.Release(_loaded, asset);

    /// <summary>
    /// Lets go of every loaded resource that nothing else holds: the objects that are still reachable from
    /// the app (scene objects' fields, scripts, any live variable) stay loaded, the others are dropped.
    /// </summary>
    public ResourceUnloadRequest UnloadUnused()
    {
        var held = DropAll();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var unloaded = 0;
        foreach (var (index, weak) in held)
        {
            if (weak.Target is { } alive)
            {
                _loaded[index] = alive;
            }
            else
            {
                unloaded++;
            }
        }
        return new ResourceUnloadRequest(unloaded);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<(int, WeakReference)> DropAll()
    {
        var held = new List<(int, WeakReference)>();
        for (var i = 0; i < _loaded.Length; i++)
        {
            if (_loaded[i] is { } o)
            {
                held.Add((i, new WeakReference(o)));
                _loaded[i] = null;
            }
        }
        return held;
    }

    private int IndexOf(string path, Type type)
    {
        var loose = -1;
        for (var i = 0; i < _entries.Count; i++)
        {
            if (!Fits(_entries[i], type))
            {
                continue;
            }
            if (_entries[i].Name == path)
            {
                return i;
            }
            if (loose < 0 && string.Equals(_entries[i].Name, path, StringComparison.OrdinalIgnoreCase))
            {
                loose = i;
            }
        }
        return loose;
    }

    private bool Fits(BundleAssetEntry entry, Type type) =>
        type == typeof(object) || (AssetImporterRegistry.Of(_engine).Find(entry.Kind) is { } r && LoadedAssets.CanYield(r.ResultType, type));

    private byte[] ReadPayload(int index)
    {
        var entry = _entries[index];
        var file = Path.GetFullPath(Path.Combine(Folder, entry.Entry));
        if (!file.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new AssetLoadException($"resource '{entry.Name}': its file '{entry.Entry}' lies outside the resources folder");
        }
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException($"resource '{entry.Name}': {e.Message}", e);
        }
    }

    /// <summary>The loaded copy, or the object made from its file (read only when there is no loaded copy).</summary>
    private object LoadAt(int index) => _loaded[index] ?? Make(index, ReadPayload(index));

    /// <summary>Makes the object from its file's bytes, unless a load finished meanwhile.</summary>
    private object Make(int index, byte[] payload)
    {
        if (_loaded[index] is { } cached)
        {
            return cached;
        }
        var entry = _entries[index];
        var importer = AssetImporterRegistry.Of(_engine).Find(entry.Kind)
            ?? throw new AssetLoadException($"resource '{entry.Name}': no importer is registered for the kind '{entry.Kind}'");
        object made;
        try
        {
            made = importer.Importer(new AssetImportContext(_engine, entry, payload, null, entry.Name));
        }
        catch (Exception e) when (e is not TemplateException)
        {
            throw new AssetLoadException($"resource '{entry.Name}' ({entry.Kind}): {e.Message}", e);
        }
        _loaded[index] = made;
        return made;
    }
}

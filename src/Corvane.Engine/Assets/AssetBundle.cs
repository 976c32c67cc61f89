using System.IO.Compression;
using System.Security.Cryptography;

namespace Corvane.Engine.Assets;

/// <summary>
/// An asset bundle opened from memory: a zip with a table of contents ("toc.json") and the payloads.
/// Objects are made on first load and kept until the bundle closes. A bundle whose content (by hash) is
/// already open in the engine cannot be opened again. Main thread only.
/// </summary>
public sealed class AssetBundle
{
    public const string LogPrefix = "AssetBundle: ";

    private readonly Engine _engine;
    private readonly ZipArchive _zip;
    private readonly BundleTableOfContents _toc;
    private readonly object?[] _loaded;

    private AssetBundle(Engine engine, ZipArchive zip, BundleTableOfContents toc, string hash)
    {
        _engine = engine;
        _zip = zip;
        _toc = toc;
        ContentHash = hash;
        _loaded = new object?[toc.Assets.Count];
    }

    /// <summary>The bundle's file name from its table of contents, e.g. "mainapp_comm.vexa".</summary>
    public string Name => _toc.Name;

    public string ContentHash { get; }

    /// <summary>False once <see cref="Close"/> has run.</summary>
    public bool IsOpen { get; private set; } = true;

    public IReadOnlyList<BundleAssetEntry> Assets => _toc.Assets;

    /// <summary>Opens a bundle in the current engine; see <see cref="Open(Engine, byte[])"/>.</summary>
    public static AssetBundle? Open(byte[] data) => Open(Engine.Require(), data);

    /// <summary>
    /// Opens a bundle from a complete copy of its file. Returns null (with a warning in the log) when the
    /// data is not a bundle or when a bundle with the same content is already open.
    /// </summary>
    public static AssetBundle? Open(Engine engine, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ZipArchive zip;
        BundleTableOfContents toc;
        try
        {
            zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            var tocEntry = zip.GetEntry(BundleFormat.TableOfContentsEntry) ?? throw new InvalidDataException("no table of contents");
            toc = BundleTableOfContents.FromJson(ReadEntry(tocEntry));
            if (toc.Format != BundleFormat.Version)
            {
                throw new InvalidDataException($"format {toc.Format}, this engine reads {BundleFormat.Version}");
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException)
        {
            engine.Log.Warning(LogPrefix + "cannot open bundle data (" + data.Length + " bytes): " + e.Message);
            return null;
        }
        var hash = toc.Hash.Length > 0 ? toc.Hash : Convert.ToHexStringLower(SHA256.HashData(data));
        var bundle = new AssetBundle(engine, zip, toc, hash);
        if (!OpenAssetBundles.Of(engine).TryAdd(bundle))
        {
            engine.Log.Warning(LogPrefix + "'" + toc.Name + "' is already open");
            zip.Dispose();
            return null;
        }
        return bundle;
    }

    public string[] GetAllAssetNames() => _toc.Assets.Select(a => a.Name).Distinct(StringComparer.Ordinal).ToArray();

    public bool Contains(string name) => IndexOf(name, typeof(object)) >= 0;

    public T? Load<T>(string name) where T : class => (T?)Load(name, typeof(T));

    /// <summary>
    /// The asset of that name whose importer makes a <paramref name="type"/> (a template also yields a
    /// component of its root). The exact name wins over a match that ignores case. Null when there is none.
    /// </summary>
    /// <exception cref="InvalidOperationException">The bundle is closed.</exception>
    /// <exception cref="AssetLoadException">The asset cannot be made (no importer, damaged payload, template error).</exception>
    public object? Load(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfClosed();
        var index = IndexOf(name, type);
        return index < 0 ? null : LoadedAssets.As(LoadAt(index), type);
    }

    /// <summary>Every asset that can be made as <typeparamref name="T"/>.</summary>
    public T[] LoadAll<T>() where T : class => LoadAll(typeof(T)).Cast<T>().ToArray();

    public object[] LoadAll(Type type)
    {
        ThrowIfClosed();
        var list = new List<object>();
        for (var i = 0; i < _toc.Assets.Count; i++)
        {
            if (Fits(_toc.Assets[i], type) && LoadedAssets.As(LoadAt(i), type) is { } made)
            {
                list.Add(made);
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Destroys one object made from this bundle and forgets it, so its memory goes before the bundle closes
    /// (a later load makes it afresh). False when the object was not loaded from this bundle.
    /// </summary>
    public bool Release(object asset) => LoadedAssets.Release(_loaded, asset);

    /// <summary>Closes the bundle; with <paramref name="destroyLoadedObjects"/> every object made from it is destroyed too.</summary>
    public void Close(bool destroyLoadedObjects)
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        OpenAssetBundles.Of(_engine).Remove(this);
        _zip.Dispose();
        for (var i = 0; i < _loaded.Length; i++)
        {
            if (destroyLoadedObjects && _loaded[i] is { } o)
            {
                LoadedAssets.Destroy(o);
            }
            _loaded[i] = null;
        }
    }

    private int IndexOf(string name, Type type)
    {
        var loose = -1;
        for (var i = 0; i < _toc.Assets.Count; i++)
        {
            var a = _toc.Assets[i];
            if (!Fits(a, type))
            {
                continue;
            }
            if (a.Name == name)
            {
                return i;
            }
            if (loose < 0 && string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                loose = i;
            }
        }
        return loose;
    }

    private bool Fits(BundleAssetEntry entry, Type type) =>
        type == typeof(object) || (AssetImporterRegistry.Of(_engine).Find(entry.Kind) is { } r && LoadedAssets.CanYield(r.ResultType, type));

    private object LoadAt(int index)
    {
        if (_loaded[index] is { } cached)
        {
            return cached;
        }
        var entry = _toc.Assets[index];
        var what = $"asset '{entry.Name}' ({entry.Kind}) of bundle '{Name}'";
        var importer = AssetImporterRegistry.Of(_engine).Find(entry.Kind)
            ?? throw new AssetLoadException($"{what}: no importer is registered for the kind '{entry.Kind}'");
        byte[] payload;
        try
        {
            payload = ReadEntry(_zip.GetEntry(entry.Entry) ?? throw new InvalidDataException($"the entry '{entry.Entry}' is missing"));
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new AssetLoadException($"{what}: {e.Message}", e);
        }
        object made;
        try
        {
            made = importer.Importer(new AssetImportContext(_engine, entry, payload, this, Name));
        }
        catch (TemplateException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new AssetLoadException($"{what}: {e.Message}", e);
        }
        _loaded[index] = made;
        return made;
    }

    private void ThrowIfClosed()
    {
        if (!IsOpen)
        {
            throw new InvalidOperationException($"{LogPrefix}'{Name}' is closed");
        }
    }

    /// <exception cref="InvalidDataException">The entry claims more than <see cref="BundleFormat.MaxEntryBytes"/>.</exception>
    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        if (entry.Length > BundleFormat.MaxEntryBytes)
        {
            throw new InvalidDataException($"the entry '{entry.FullName}' claims {entry.Length} bytes, more than the {BundleFormat.MaxEntryBytes} an entry may hold");
        }
        using var s = entry.Open();
        var bytes = new byte[entry.Length];
        s.ReadExactly(bytes);
        return bytes;
    }

    public override string ToString() => Name;
}

using Corvane.Engine.Assets;
using Corvane.Lua;

namespace Corvane.Shell.Script;

/// <summary>
/// Reads scripts out of script bundles: "Comm/Main.lua" is the asset "Main.lua.bytes" of the bundle
/// "lua/lua_comm.vexa" (key "lua_comm"); scripts without a folder live in "lua/lua.vexa" (key "lua").
/// A folder whose bundle is not open yet is opened the first time one of its scripts is asked for.
/// Bundle files are looked up in the data folder first, then in the persistent data folder.
/// </summary>
public sealed class LuaLoader : LuaFileLoader
{
    public const string RootKey = "lua";
    public const string BundleFolder = "lua/";
    public const string BundleExtension = ".vexa";

    private readonly Corvane.Engine.Engine _engine;
    private readonly Dictionary<string, AssetBundle> _bundles = new(StringComparer.Ordinal);

    /// <param name="bundleMode">True (the app's setting) reads scripts from bundles; false reads plain files from the search paths.</param>
    public LuaLoader(Corvane.Engine.Engine engine, bool bundleMode = true)
    {
        _engine = engine;
        beZip = bundleMode;
    }

    /// <summary>Whether scripts come from script bundles.</summary>
    public bool beZip { get; }

    /// <summary>The opened script bundles by key.</summary>
    public IReadOnlyDictionary<string, AssetBundle> zipMap => _bundles;

    /// <summary>
    /// Opens a script bundle such as "lua/lua_comm.vexa" and enters it under its key ("lua_comm"),
    /// replacing an earlier entry. A file found in neither folder, or one the engine will not open
    /// (its content is already open), is skipped without a message.
    /// </summary>
    public void AddBundle(string bundleName)
    {
        var name = bundleName.ToLowerInvariant();
        var path = Util.DataPathOf(_engine) + name;
        if (!File.Exists(path))
        {
            path = _engine.Paths.PersistentDataFolder + "/" + name;
            if (!File.Exists(path))
            {
                return;
            }
        }
        if (AssetBundle.Open(_engine, File.ReadAllBytes(path)) is not { } bundle)
        {
            return;
        }
        _bundles[KeyOf(name)] = bundle;
    }

    public override byte[]? ReadFile(string fileName)
    {
        if (!beZip)
        {
            return base.ReadFile(fileName);
        }
        var (key, asset) = Locate(fileName);
        if (FromBundle(key, asset) is { } bytes)
        {
            return bytes;
        }
        // A bundle that is still open cannot be opened twice, so only a missing or unloaded one is read again.
        if (_bundles.TryGetValue(key, out var open) && open.IsOpen)
        {
            return null;
        }
        AddBundle(BundleFolder + key + BundleExtension);
        return FromBundle(key, asset);
    }

    /// <summary>The bundle key and asset name of a script: "Game/Level1/Boss" → ("lua_game_level1", "Boss.lua.bytes").</summary>
    public static (string Key, string Asset) Locate(string fileName)
    {
        var slash = fileName.LastIndexOf('/');
        var key = slash > 0 ? RootKey + "_" + fileName[..slash].ToLowerInvariant().Replace('/', '_') : RootKey;
        var asset = slash > 0 ? fileName[(slash + 1)..] : fileName;
        if (!asset.EndsWith(".lua", StringComparison.Ordinal))
        {
            asset += ".lua";
        }
        return (key, asset + ".bytes");
    }

    private static string KeyOf(string lowerName)
    {
        var key = lowerName.Replace(BundleFolder, string.Empty, StringComparison.Ordinal);
        return key.Replace(BundleExtension, string.Empty, StringComparison.Ordinal);
    }

    private byte[]? FromBundle(string key, string asset)
    {
        if (!_bundles.TryGetValue(key, out var bundle) || !bundle.IsOpen || bundle.Load<TextAsset>(asset) is not { } text)
        {
            return null;
        }
        var copy = (byte[])text.Bytes.Clone();
        bundle.Release(text);
        return copy;
    }

    /// <summary>
    /// Closes the script bundles of the folder <paramref name="folder"/> and its subfolders ("Counter":
    /// "lua_counter", "lua_counter_levels", ...), so that their scripts are read from disk again, as a
    /// sub-app's after an update. Returns how many were closed.
    /// </summary>
    public int CloseFolder(string folder)
    {
        var key = Locate(folder.TrimEnd('/') + "/x").Key;
        var closed = 0;
        foreach (var (name, bundle) in _bundles.Where(b => b.Key == key || b.Key.StartsWith(key + "_", StringComparison.Ordinal)).ToList())
        {
            bundle.Close(destroyLoadedObjects: true);
            _bundles.Remove(name);
            closed++;
        }
        return closed;
    }

    /// <summary>Forgets the search paths and closes every script bundle with everything loaded from it.</summary>
    public override void Dispose()
    {
        base.Dispose();
        foreach (var bundle in _bundles.Values)
        {
            bundle.Close(destroyLoadedObjects: true);
        }
        _bundles.Clear();
    }
}

using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Render;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Resources;

/// <summary>
/// Loads single files that scripts describe by <see cref="Asset"/> records (sprites, textures, sprite
/// sheets, sounds, texts, bytes) from the content folders or the built-in resources, and remembers every
/// loaded asset and every failure by key, so that later requests are answered at once. Loads are
/// cooperative tasks of this component: each one's first step runs inside the call that starts it. File
/// reads and image decoding run on workers, so a frame never waits for them. Main thread only.
/// </summary>
public sealed partial class ResManager : Component
{
    public const string ObjectName = "[ResManager]";
    public const string LogPrefix = "ResManager>>>>> ";
    public const string PersistentDataPathLog = LogPrefix + "persistentDataPath :";
    public const string DisposeAssetLog = LogPrefix + "Dispose Asset:";

    /// <summary>Folder prefix put between the base folder and an asset's url when the asset uses it.</summary>
    public string searchPath = "";

    /// <summary>A scene load that replaces the open scenes releases every asset not marked cached.</summary>
    public bool disposeAssetsOnSceneLoad = true;

    /// <summary>Try the byte-reversed ".txt" variant of a file before the plain one.</summary>
    public bool priorityLoadEncrypted;

    /// <summary>Most loads in progress at once; brought into 1..20 when the manager is created.</summary>
    public int maxLoadingCount = 5;

    /// <summary>Writes the load and count lines to the engine log.</summary>
    public bool debug = true;

    private readonly Dictionary<string, Asset> m_LoadedKV = [];
    private readonly Dictionary<string, Asset> m_LoadFailedKV = [];
    private readonly Dictionary<string, Asset> m_LoadingAssets = [];
    private int m_CurrentCount;
    private bool _isSingleton;

    /// <summary>The manager; made (on a persistent scene object) when there is none.</summary>
    public static ResManager Instance =>
        PersistentSingleton.Instance<ResManager>(ObjectName);

    /// <summary>Whether the manager exists; makes nothing.</summary>
    public static bool IsInited => PersistentSingleton.IsLive<ResManager>();

    /// <summary>The packaged content folder with a trailing "/".</summary>
    public static string streamingAssetPath => CorvaneEngine.Require().Paths.PackagedContentFolder + "/";

    /// <summary>"file://" + the persistent data folder + "/".</summary>
    public static string persistentDataPath => "file://" + CorvaneEngine.Require().Paths.PersistentDataFolder + "/";

    /// <summary>"file://" + the temporary cache folder + "/".</summary>
    public static string temporaryCachePath => "file://" + CorvaneEngine.Require().Paths.TemporaryCacheFolder + "/";

    /// <summary>Loads in progress.</summary>
    public int CurrentCount => m_CurrentCount;

    public IReadOnlyDictionary<string, Asset> LoadedAssets => m_LoadedKV;

    public IReadOnlyDictionary<string, Asset> FailedAssets => m_LoadFailedKV;

    public IReadOnlyDictionary<string, Asset> LoadingAssets => m_LoadingAssets;

    protected override void OnCreated()
    {
        if (!PersistentSingleton.Claim(this, ObjectName))
        {
            return;
        }
        _isSingleton = true;
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        maxLoadingCount = Math.Clamp(maxLoadingCount, 1, 20);
        Debug(PersistentDataPathLog + Engine.Paths.PersistentDataFolder);
    }

    protected override void OnDestroyed()
    {
        if (!_isSingleton)
        {
            return;
        }
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        PersistentSingleton.Release(this);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single && disposeAssetsOnSceneLoad)
        {
            DisposeAll(false);
        }
    }

    public static string GetPathName(AssetPath path) => path switch
    {
        AssetPath.StreamingAssets => "StreamingAssets",
        AssetPath.Resources => "Resources",
        AssetPath.PersistentData => "PersistentData",
        AssetPath.TemporaryCache => "TemporaryCache",
        _ => path.ToString(),
    };

    /// <summary>
    /// The base folder to which the asset's url is appended: the persistent data folder whenever the file
    /// (or its ".txt" variant) is there, else the folder of the asset's path kind.
    /// </summary>
    public string GetPath(Asset asset)
    {
        var sp = asset.useSearchPath ? searchPath : "";
        if (InPersistentFolder(sp + asset.url))
        {
            return persistentDataPath + sp;
        }
        return asset.path switch
        {
            AssetPath.StreamingAssets => streamingAssetPath + sp,
            AssetPath.PersistentData => persistentDataPath + sp,
            AssetPath.TemporaryCache => temporaryCachePath,
            _ => searchPath,
        };
    }

    private bool InPersistentFolder(string relative)
    {
        var local = Engine.Paths.PersistentDataFolder + "/" + relative;
        return File.Exists(local) || File.Exists(local + ".txt");
    }

    /// <summary>Reverses the order of the bytes in place and returns the same array.</summary>
    public static byte[] ReverseBytes(byte[] data)
    {
        Array.Reverse(data);
        return data;
    }

    /// <summary>All bytes of the local file the url names ("file://" removed), or null when it is missing or unreadable.</summary>
    public static byte[]? ReadFileBytes(string url)
    {
        var path = url.StartsWith("file://", StringComparison.Ordinal) ? url["file://".Length..] : url;
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The loaded asset with this url and path kind, or null.</summary>
    public Asset? GetAsset(string url, AssetPath path) => m_LoadedKV.GetValueOrDefault(GetPathName(path) + url);

    /// <summary>Releases what the asset holds and forgets its key.</summary>
    public void DisposeAsset(Asset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        switch (asset.path)
        {
            case AssetPath.Resources:
                var builtin = BuiltinResources.Of(Engine);
                ReleaseBuiltin(builtin, asset._sprite);
                ReleaseBuiltin(builtin, asset.texture);
                ReleaseBuiltin(builtin, asset.audioClip);
                break;
            default:
                // Files of every folder own what was built from them, the temporary cache's included.
                asset.texture?.Release();
                asset.audioClip?.Dispose();
                break;
        }
        asset._sprite = null;
        asset.texture = null;
        asset.audioClip = null;
        asset.sprites = null;
        asset.text = null;
        asset.bytes = null;
        m_LoadedKV.Remove(asset.Key);
        Engine.Log.Info(DisposeAssetLog + asset.url);
    }

    private static void ReleaseBuiltin(BuiltinResources builtin, object? resource)
    {
        if (resource is not null)
        {
            builtin.Release(resource);
        }
    }

    public void DisposeAsset(string url, AssetPath path)
    {
        if (GetAsset(url, path) is { } asset)
        {
            DisposeAsset(asset);
        }
    }

    /// <summary>Releases the first loaded asset whose texture is <paramref name="texture"/>.</summary>
    public void DisposeAsset(Texture2D? texture)
    {
        if (texture is null)
        {
            return;
        }
        foreach (var asset in m_LoadedKV.Values)
        {
            if (asset.texture == texture)
            {
                DisposeAsset(asset);
                return;
            }
        }
    }

    /// <summary>Releases the asset of the sprite's texture.</summary>
    public void DisposeAsset(Sprite? sprite)
    {
        if (sprite?.texture is Texture2D texture)
        {
            DisposeAsset(texture);
        }
    }

    /// <summary>Forgets the key as loaded or failed, releasing nothing.</summary>
    public void RemoveAssetDontDispose(string url, AssetPath path)
    {
        var key = GetPathName(path) + url;
        m_LoadedKV.Remove(key);
        m_LoadFailedKV.Remove(key);
    }

    /// <summary>Forgets a failure, so the next request tries again.</summary>
    public void RemoveFailedAsset(string url, AssetPath path) => m_LoadFailedKV.Remove(GetPathName(path) + url);

    public void ClearFailedAssets() => m_LoadFailedKV.Clear();

    /// <summary>
    /// Stops every load of the manager (their callbacks never run) and releases every loaded asset, or
    /// with <paramref name="containCache"/> false every one not marked cached; failures are forgotten.
    /// </summary>
    public void DisposeAll(bool containCache)
    {
        StopAllTasks();
        m_CurrentCount = 0;
        foreach (var asset in m_LoadedKV.Values.ToArray())
        {
            if (containCache || !asset.cached)
            {
                DisposeAsset(asset);
            }
        }
        m_LoadingAssets.Clear();
        m_LoadFailedKV.Clear();
    }

    private void Debug(string line)
    {
        if (debug)
        {
            Engine.Log.Info(line);
        }
    }

    private void DebugWarning(string line)
    {
        if (debug)
        {
            Engine.Log.Warning(line);
        }
    }
}

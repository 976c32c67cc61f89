using System.Collections;
using Corvane.Engine;
using Corvane.Engine.Assets;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Resources;

/// <summary>
/// Opens asset bundles by URL (a lower-case path under the content root, such as
/// "mainapp/mainapp_comm.vexa") together with the bundles their folder's manifest says they need, and
/// keeps each open until it is disposed. Callers asking for a bundle that is being opened wait for that
/// load; at most <see cref="maxLoadingCount"/> loads run at once. Files come from the persistent data
/// folder first, then from the packaged content folder. The scene object "[AssetBundleManager]" lives
/// across scene loads. Main thread only.
/// </summary>
public sealed class AssetBundleManager : Component
{
    public const string ObjectName = "[AssetBundleManager]";
    public const string LoadCountLog = "AssetBundleManager>>>>> Load CurrentCount :";
    public const string FileMissingLog = "AssetBundleManager>>> 文件不存在:";
    public const string LoadedLog = "AssetBundleManager>>> 加载成功:";
    public const string DependencyLog = "AssetBundleManager>>> 加载依赖:";
    public const string DependencyLoadedLog = "AssetBundleManager>>> 加载依赖成功:";
    public const string LoadFailedLog = "AssetBundleManager>>> 加载失败:";
    public const string ManifestLoadedLog = "AssetBundleManager>>>>> 加载Manifest成功 :";
    public const string DisposeLog = "AssetBundleManager>>> Dispose:";

    /// <summary>The manifest URL of a bundle that lies in no folder.</summary>
    public const string RootManifestUrl = "StreamingAssets";

    /// <summary>A sub-app's own common bundle, which the main app's <see cref="MainCommonBundle"/> replaces when that is open.</summary>
    public const string CommonBundle = "comm.vexa";
    public const string MainCommonBundle = "mainapp/comm.vexa";

    /// <summary>When true, every scene load that replaces the open scenes disposes all bundles.</summary>
    public bool disposeAssetsOnSceneLoad;

    /// <summary>Most loads in progress at once; brought into 1..20 when the manager is created.</summary>
    public int maxLoadingCount = 5;

    /// <summary>Enables the progress lines in the log.</summary>
    public bool debug = true;

    private readonly Dictionary<string, AssetBundle> m_LoadedKV = new(StringComparer.Ordinal);
    private readonly List<Bundles> m_LoadingAssets = [];
    private readonly Dictionary<string, BundleManifest> m_ManifestKV = new(StringComparer.Ordinal);
    private int m_CurrentCount;
    // Grows with every DisposeAll, so a load stopped from inside its own callback does not give back a slot twice.
    private int _generation;

    /// <summary>A caller waiting for a bundle that is being opened.</summary>
    private sealed record Bundles(string name, Action<AssetBundle>? onSuccess, Action? onFailed);

    /// <summary>The singleton, created with its scene object on first use.</summary>
    public static AssetBundleManager Instance =>
        PersistentSingleton.Instance<AssetBundleManager>(ObjectName);

    /// <summary>Whether the singleton exists; creates nothing.</summary>
    public static bool IsInited => PersistentSingleton.IsLive<AssetBundleManager>();

    /// <summary>Loads in progress now.</summary>
    public int CurrentCount => m_CurrentCount;

    /// <summary>The URLs of the open bundles.</summary>
    public IReadOnlyCollection<string> LoadedUrls => m_LoadedKV.Keys;

    protected override void OnCreated()
    {
        if (!PersistentSingleton.Claim(this, ObjectName))
        {
            return;
        }
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        maxLoadingCount = Math.Clamp(maxLoadingCount, 1, 20);
    }

    protected override void OnDestroyed()
    {
        if (PersistentSingleton.Release(this))
        {
            Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single && disposeAssetsOnSceneLoad)
        {
            DisposeAll();
        }
    }

    /// <summary>
    /// The manifest bundle of a bundle's folder: the file named after the folder inside it
    /// ("a/b/c.vexa" → "a/b/b"), or "StreamingAssets" for a bundle in no folder.
    /// </summary>
    public static string GetManifestUrlByBundleUrl(string url)
    {
        url = url.Replace("//", "/", StringComparison.Ordinal);
        if (url.IndexOf('/', StringComparison.Ordinal) <= 0)
        {
            return RootManifestUrl;
        }
        var segments = url.Split('/');
        var folder = segments[^2];
        return string.Join('/', segments[..^1]) + "/" + folder;
    }

    /// <summary>The file of <paramref name="url"/> in the persistent data folder, else in the packaged content folder, else null.</summary>
    public string? GetFileRealUrl(string url)
    {
        var persistent = Engine.Paths.PersistentDataFolder + "/" + url;
        if (File.Exists(persistent))
        {
            return persistent;
        }
        var packaged = Engine.Paths.PackagedContentFolder + "/" + url;
        if (File.Exists(packaged))
        {
            return packaged;
        }
        DebugWarning(FileMissingLog + url);
        return null;
    }

    /// <summary>
    /// Opens the bundle with its dependencies and calls <paramref name="onLoaded"/> with it, or
    /// <paramref name="onFailed"/> when it cannot be found or opened. A bundle already open is answered
    /// before this returns.
    /// </summary>
    public void LoadAsset(string url, Action<AssetBundle>? onLoaded, Action? onFailed)
    {
        url = url.ToLowerInvariant();
        if (m_LoadedKV.TryGetValue(url, out var open))
        {
            onLoaded?.Invoke(open);
            return;
        }
        if (m_LoadingAssets.Exists(b => b.name == url))
        {
            m_LoadingAssets.Add(new Bundles(url, onLoaded, onFailed));
            return;
        }
        StartTask(Load(url, GetManifestUrlByBundleUrl(url), onLoaded, onFailed));
    }

    /// <summary>The open bundle of that URL, or null.</summary>
    public AssetBundle? GetAssetBundle(string url) => m_LoadedKV.GetValueOrDefault(url.ToLowerInvariant());

    /// <summary>The URLs of every bundle the bundle needs, from its manifest; empty while the manifest has not been read.</summary>
    public string[] GetDependBundles(string url)
    {
        url = url.ToLowerInvariant();
        if (!m_ManifestKV.TryGetValue(GetManifestUrlByBundleUrl(url), out var manifest))
        {
            return [];
        }
        var (folder, file) = Split(url);
        return manifest.GetAllDependencies(file).Select(d => folder + "/" + d).ToArray();
    }

    /// <summary>Reads the manifest at once, unless it is known already. A missing or broken manifest leaves it unknown.</summary>
    public void LoadAssetBundleManifest(string url)
    {
        if (m_ManifestKV.ContainsKey(url) || GetFileRealUrl(url) is not { } path || OpenFile(path) is not { } bundle)
        {
            return;
        }
        KeepManifest(url, bundle);
    }

    /// <summary>Reads the manifest in a load task and then calls <paramref name="onLoaded"/>; at once when it is known.</summary>
    public void LoadAssetBundleManifest(string url, Action? onLoaded)
    {
        if (m_ManifestKV.ContainsKey(url))
        {
            onLoaded?.Invoke();
            return;
        }
        StartTask(Load(url, null, bundle =>
        {
            if (KeepManifest(url, bundle))
            {
                onLoaded?.Invoke();
            }
        }, null));
    }

    /// <summary>Closes one bundle and destroys what was loaded from it.</summary>
    public void DisposeAsset(string url)
    {
        url = url.ToLowerInvariant();
        if (!m_LoadedKV.Remove(url, out var bundle))
        {
            return;
        }
        bundle.Close(destroyLoadedObjects: true);
        DebugInfo(DisposeLog + url);
    }

    /// <summary>Stops every load (their callers are never answered) and closes every bundle. Manifests stay.</summary>
    public void DisposeAll() => DisposeAll([]);

    /// <summary>
    /// Stops every load (their callers are never answered) and closes every bundle whose URL contains none of
    /// <paramref name="excludes"/>. Manifests stay.
    /// </summary>
    public void DisposeAll(string[]? excludes)
    {
        StopAllTasks();
        m_CurrentCount = 0;
        _generation++;
        foreach (var (url, bundle) in m_LoadedKV.ToArray())
        {
            if (excludes is not null && Array.Exists(excludes, e => e is not null && url.Contains(e, StringComparison.Ordinal)))
            {
                continue;
            }
            bundle.Close(destroyLoadedObjects: true);
            m_LoadedKV.Remove(url);
        }
        m_LoadingAssets.Clear();
    }

    private IEnumerator Load(string url, string? manifestUrl, Action<AssetBundle>? onLoaded, Action? onFailed)
    {
        while (m_CurrentCount >= maxLoadingCount)
        {
            yield return null;
        }
        url = url.ToLowerInvariant();
        m_LoadingAssets.Add(new Bundles(url, onLoaded, onFailed));
        m_CurrentCount++;
        var generation = _generation;
        DebugInfo(LoadCountLog + m_CurrentCount);
        if (manifestUrl is not null)
        {
            if (!m_ManifestKV.ContainsKey(manifestUrl))
            {
                LoadAssetBundleManifest(manifestUrl);
            }
            if (m_ManifestKV.TryGetValue(manifestUrl, out var manifest))
            {
                yield return LoadDependencies(url, manifest);
            }
        }
        if (m_LoadedKV.TryGetValue(url, out var already))
        {
            InvokeCallBack(url, true, already);
        }
        else if (GetFileRealUrl(url) is { } path && OpenFile(path) is { } bundle)
        {
            if (manifestUrl is not null)
            {
                m_LoadedKV[url] = bundle;
                DebugInfo(LoadedLog + url);
            }
            InvokeCallBack(url, true, bundle);
        }
        else
        {
            InvokeCallBack(url, false, null);
        }
        if (generation != _generation)
        {
            yield break;
        }
        m_CurrentCount--;
        DebugInfo(LoadCountLog + m_CurrentCount);
    }

    /// <summary>Opens the bundle's dependencies that are not open yet, one per frame; a missing or broken one is skipped.</summary>
    private IEnumerator LoadDependencies(string url, BundleManifest manifest)
    {
        var (folder, file) = Split(url);
        foreach (var name in manifest.GetAllDependencies(file))
        {
            if (name == CommonBundle && m_LoadedKV.ContainsKey(MainCommonBundle))
            {
                continue;
            }
            var dependency = (folder + "/" + name).ToLowerInvariant();
            DebugInfo(DependencyLog + dependency);
            if (m_LoadedKV.ContainsKey(dependency) || GetFileRealUrl(dependency) is not { } path)
            {
                continue;
            }
            if (OpenFile(path) is { } bundle)
            {
                m_LoadedKV[dependency] = bundle;
                DebugInfo(DependencyLoadedLog + dependency);
            }
            else
            {
                DebugWarning(LoadFailedLog + dependency);
            }
            yield return null;
        }
    }

    /// <summary>Answers every caller waiting for <paramref name="name"/>, the most recent first, in this one step.</summary>
    private void InvokeCallBack(string name, bool isSuccess, AssetBundle? bundle)
    {
        for (var i = m_LoadingAssets.Count - 1; i >= 0; i--)
        {
            if (i >= m_LoadingAssets.Count)
            {
                // A callback disposed everything; nobody is left to answer.
                return;
            }
            var waiting = m_LoadingAssets[i];
            if (waiting.name != name)
            {
                continue;
            }
            m_LoadingAssets.RemoveAt(i);
            // One caller's failing callback must neither keep the others waiting nor hold the load's slot.
            if (isSuccess && waiting.onSuccess is { } success)
            {
                Engine.Guard(() => success(bundle!));
            }
            else if (!isSuccess && waiting.onFailed is { } failed)
            {
                Engine.Guard(failed);
            }
        }
    }

    private bool KeepManifest(string url, AssetBundle bundle)
    {
        BundleManifest? manifest;
        try
        {
            manifest = bundle.Load<BundleManifest>(BundleManifest.AssetName);
        }
        catch (AssetLoadException e)
        {
            Engine.Log.Warning(LoadFailedLog + url + " " + e.Message);
            manifest = null;
        }
        bundle.Close(destroyLoadedObjects: false);
        if (manifest is null)
        {
            return false;
        }
        m_ManifestKV[url] = manifest;
        DebugInfo(ManifestLoadedLog + url);
        return true;
    }

    private AssetBundle? OpenFile(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning(LoadFailedLog + path + " " + e.Message);
            return null;
        }
        return AssetBundle.Open(Engine, data);
    }

    private static (string Folder, string File) Split(string url)
    {
        var slash = url.LastIndexOf('/');
        return slash < 0 ? ("", url) : (url[..slash], url[(slash + 1)..]);
    }

    private void DebugInfo(string line)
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

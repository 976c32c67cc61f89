using Corvane.Engine;
using Corvane.Shell;

namespace CustomDownloader;

/// <summary>
/// The download queue: fetches groups of small files with at most <see cref="maxLoadingCount"/> transfers
/// at once, starting at most one per frame. Each transfer is an <see cref="Item"/> on a child object.
/// Lives on the persistent object "[DownloadManager]", one per engine.
/// </summary>
public sealed partial class DownloadSingleFiles : Component
{
    public const string ObjectName = "[DownloadManager]";
    public const int MostTransfers = 10;

    public int maxLoadingCount = MostTransfers;

    /// <summary>Waiting files, first in first out.</summary>
    public List<Asset> allAssets = [];

    /// <summary>Running workers, and failed ones not yet removed.</summary>
    public List<Item> currItems = [];

    /// <summary>The queue of the current engine, created on first use.</summary>
    public static DownloadSingleFiles Instance => PersistentSingleton.Instance<DownloadSingleFiles>(ObjectName);

    /// <summary>Whether the queue exists; creates nothing.</summary>
    public static bool IsInited => PersistentSingleton.IsLive<DownloadSingleFiles>();

    protected override void OnCreated()
    {
        if (PersistentSingleton.Claim(this, ObjectName))
        {
            maxLoadingCount = Math.Clamp(maxLoadingCount, 1, MostTransfers);
        }
    }

    protected override void OnDestroyed() => PersistentSingleton.Release(this);

    /// <summary>
    /// Queues every asset of the group. <paramref name="onProgress"/> gets the share done after each
    /// success, <paramref name="onLoaded"/> fires when every asset is accounted for, and
    /// <paramref name="onLoadFailed"/> fires at the first failure only.
    /// </summary>
    public void LoadGroup(Asset[] assetGroup, Action<Asset[]>? onLoaded, Action<Asset[]>? onLoadFailed, Action<Asset[], float>? onProgress)
    {
        ArgumentNullException.ThrowIfNull(assetGroup);
        var left = assetGroup.Length;
        foreach (var asset in assetGroup)
        {
            asset.onComplete = _ =>
            {
                left--;
                onProgress?.Invoke(assetGroup, 1f - (float)left / assetGroup.Length);
                if (left == 0)
                {
                    onLoaded?.Invoke(assetGroup);
                }
            };
            asset.onError = () =>
            {
                left--;
                var failed = onLoadFailed;
                onLoadFailed = null;
                failed?.Invoke(assetGroup);
            };
            LoadAsset(asset);
        }
    }

    public void LoadAsset(Asset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        allAssets.Add(asset);
    }

    /// <summary>Stops the first running transfer of <paramref name="asset"/> and takes every copy of it off the waiting list.</summary>
    public void StopLoadAsset(Asset asset)
    {
        var index = currItems.FindIndex(item => !item.IsDestroyed && item.asset == asset);
        if (index >= 0)
        {
            var item = currItems[index];
            item.StopDownload();
            SceneObject.DestroyImmediate(item.SceneObject);
            currItems.RemoveAt(index);
        }
        allAssets.RemoveAll(waiting => waiting == asset);
    }

    /// <summary>Drops the waiting list and destroys every worker; the callbacks of running groups do not fire.</summary>
    public void DisposeAll()
    {
        StopAllTasks();
        allAssets.Clear();
        foreach (var child in Transform.Children.ToArray())
        {
            SceneObject.DestroyImmediate(child.SceneObject);
        }
    }

    protected override void OnFrame()
    {
        for (var i = 0; i < currItems.Count;)
        {
            var item = currItems[i];
            if (item.IsDestroyed)
            {
                currItems.RemoveAt(i);
                continue;
            }
            if (item.isComplete)
            {
                currItems.RemoveAt(i);
                SceneObject.DestroyImmediate(item.SceneObject);
                continue;
            }
            i++;
        }
        if (currItems.Count >= maxLoadingCount || allAssets.Count == 0)
        {
            return;
        }
        var next = allAssets[0];
        allAssets.RemoveAt(0);
        var worker = new SceneObject(Item.ObjectName);
        worker.Transform.SetParent(Transform, worldPositionStays: false);
        var started = worker.AddComponent<Item>();
        currItems.Add(started);
        started.StartDownload(next);
    }
}

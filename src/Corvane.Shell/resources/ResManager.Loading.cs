using System.Collections;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Engine.Net;
using Corvane.Engine.Render;

namespace Corvane.Shell.Resources;

public sealed partial class ResManager
{
    public const string LoadCurrentCountLog = LogPrefix + "Load CurrentCount :";
    public const string LoadStartLog = LogPrefix + "Load Start :";
    public const string LoadSuccessLog = LogPrefix + "Load Success :";
    public const string LoadErrorLog = LogPrefix + "Load error :";
    public const string ReadonlyMismatchStart = "已加载:";
    public const string ReadonlyMismatchEnd = ",但textureReadonly不一致!";

    /// <summary>
    /// Loads the asset, or answers at once when its key is loaded (with the registered instance, which may
    /// be another object than <paramref name="asset"/>) or failed before. A request for a key in progress
    /// waits for that load instead of reading the file again. Either callback may be absent.
    /// </summary>
    public void LoadAsset(Asset asset, Action<Asset>? onLoaded, Action<Asset>? onFailed = null)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var key = asset.Key;
        if (m_LoadFailedKV.ContainsKey(key))
        {
            Call(onFailed, asset);
        }
        else if (m_LoadedKV.TryGetValue(key, out var loaded))
        {
            CheckReadonly(loaded, asset, ReadonlyMismatchStart);
            Call(onLoaded, loaded);
        }
        else if (m_LoadingAssets.ContainsKey(key))
        {
            StartTask(WaitForLoad(key, asset, onLoaded, onFailed));
        }
        else
        {
            // Listed as in progress from the request on, so that a second request while this one still
            // waits for a free slot waits for it too instead of loading the file a second time.
            m_LoadingAssets[key] = asset;
            StartTask(LoadTask(asset, onLoaded, onFailed));
        }
    }

    /// <summary>
    /// Loads every member. Each answer (success or failure) reports progress; the k-th success-or-failure
    /// writes, when it is a success, the registered instance into slot k, so the array ends in completion
    /// order. <paramref name="onLoaded"/> runs once, after the last answer; an empty group calls nothing.
    /// </summary>
    public void LoadGroup(Asset[] group, Action<Asset[]>? onLoaded, Action<Asset[], float>? onProgress = null)
    {
        ArgumentNullException.ThrowIfNull(group);
        var length = group.Length;
        var remaining = length;
        foreach (var member in group.ToArray())
        {
            LoadAsset(member, Success, Failure);
        }

        void Success(Asset a)
        {
            group[length - remaining] = a;
            Answered();
        }

        void Failure(Asset a) => Answered();

        void Answered()
        {
            remaining--;
            onProgress?.Invoke(group, 1f - (float)remaining / length);
            if (remaining == 0)
            {
                onLoaded?.Invoke(group);
            }
        }
    }

    private IEnumerator WaitForLoad(string key, Asset asset, Action<Asset>? onLoaded, Action<Asset>? onFailed)
    {
        while (true)
        {
            if (m_LoadFailedKV.ContainsKey(key))
            {
                Call(onFailed, asset);
                yield break;
            }
            if (m_LoadedKV.TryGetValue(key, out var loaded))
            {
                Call(onLoaded, loaded);
                yield break;
            }
            yield return WaitForPhysicsStep.Instance;
        }
    }

    private IEnumerator LoadTask(Asset asset, Action<Asset>? onLoaded, Action<Asset>? onFailed)
    {
        var key = asset.Key;
        while (m_CurrentCount >= maxLoadingCount)
        {
            yield return null;
        }
        m_CurrentCount++;
        Debug(LoadCurrentCountLog + m_CurrentCount);
        m_LoadingAssets[key] = asset;
        // The branches are walked here rather than run as nested tasks: stopping every task of the
        // manager must not let a waiting parent resume and call back.
        var steps = asset.path == AssetPath.Resources ? BuiltinBranch(asset, onLoaded, onFailed) : FileBranch(asset, onLoaded, onFailed);
        foreach (var step in steps)
        {
            yield return step;
        }
        m_CurrentCount--;
        Debug(LoadCurrentCountLog + m_CurrentCount);
    }

    private static bool IsImage(AssetType type) => type is AssetType.Sprite or AssetType.Texture2D;

    /// <summary>The two stored forms of <paramref name="full"/> in the order they are tried.</summary>
    private (Variant First, Variant Second) VariantsOf(string full, AssetType type)
    {
        if (type == AssetType.Sprites)
        {
            // An atlas description is text: the plain file comes first whatever the priority.
            return (new Variant(full, false), priorityLoadEncrypted ? new Variant(full, false) : new Variant(full + ".txt", true));
        }
        var plain = new Variant(full, false);
        var reversed = new Variant(full + ".txt", true);
        return priorityLoadEncrypted ? (reversed, plain) : (plain, reversed);
    }

    private IEnumerable<object?> FileBranch(Asset asset, Action<Asset>? onLoaded, Action<Asset>? onFailed)
    {
        var key = asset.Key;
        Debug(LoadStartLog + asset.pathName + "->" + asset.url);
        var full = GetPath(asset) + asset.url;
        var (first, second) = VariantsOf(full, asset.type);
        var read = FileRead.Missing;
        // Sounds always come through the request layer, which decodes them.
        if (asset.type != AssetType.AudioClip)
        {
            var image = IsImage(asset.type);
            var nonReadable = asset.textureReadonly;
            var job = new WorkerJob<FileRead>(() => FileRead.Read(first, second, image, nonReadable));
            yield return job;
            read = job.Result;
        }
        if (read.Bytes is { } bytes)
        {
            m_LoadingAssets.Remove(key);
            Debug(LoadSuccessLog + asset.pathName + "->" + asset.url);
            if (asset.type == AssetType.Sprites)
            {
                foreach (var step in BuildSprites(asset, System.Text.Encoding.UTF8.GetString(bytes), onLoaded, onFailed))
                {
                    yield return step;
                }
            }
            else
            {
                Finish(asset, BuildFromFile(asset, read), onLoaded, onFailed);
            }
            yield break;
        }

        var request = Request(first, asset);
        yield return request;
        if (request.IsError)
        {
            request.Dispose();
            request = Request(second, asset);
            yield return request;
        }
        m_LoadingAssets.Remove(key);
        if (request.IsError)
        {
            request.Dispose();
            HandleAssetFail(asset, onFailed);
            yield break;
        }
        Debug(LoadSuccessLog + full);
        if (asset.type == AssetType.Sprites)
        {
            var text = ((MemoryReceiver)request.Receiver!).Text;
            request.Dispose();
            foreach (var step in BuildSprites(asset, text, onLoaded, onFailed))
            {
                yield return step;
            }
            yield break;
        }
        var built = BuildFromResponse(asset, request);
        request.Dispose();
        Finish(asset, built, onLoaded, onFailed);
    }

    private IEnumerable<object?> BuildSprites(Asset asset, string description, Action<Asset>? onLoaded, Action<Asset>? onFailed)
    {
        if (!asset.url.EndsWith(".xml", StringComparison.Ordinal))
        {
            HandleAssetFail(asset, onFailed);
            return [];
        }
        return AtlasTask(description, asset, onLoaded, onFailed);
    }

    /// <summary>Sends a request for one variant, with the receiver that fits what the asset builds.</summary>
    private WebRequest Request(Variant variant, Asset asset)
    {
        DownloadReceiver receiver = asset.type switch
        {
            AssetType.AudioClip => new AudioClipReceiver(asset.url),
            AssetType.Sprite or AssetType.Texture2D when !variant.Reversed => new TextureReceiver(asset.textureReadonly),
            _ => new MemoryReceiver(),
        };
        return new WebRequest(ToRequestUrl(variant.Url), receiver).Send();
    }

    /// <summary>A local folder path (the packaged folder on a desktop) as a "file://" address; addresses stay as they are.</summary>
    internal static string ToRequestUrl(string url) =>
        url.Contains("://", StringComparison.Ordinal) ? url : new Uri(Path.GetFullPath(url)).AbsoluteUri;

    private bool BuildFromFile(Asset asset, FileRead read)
    {
        switch (asset.type)
        {
            case AssetType.Sprite:
            case AssetType.Texture2D:
                return read.Texture is { } texture && TakeTexture(asset, texture);
            case AssetType.Text:
                asset.text = System.Text.Encoding.UTF8.GetString(read.Bytes!);
                return true;
            case AssetType.Bytes:
                asset.bytes = read.Bytes;
                return true;
            default:
                return false;
        }
    }

    private bool BuildFromResponse(Asset asset, WebRequest request)
    {
        switch (request.Receiver)
        {
            case TextureReceiver t:
                return TakeTexture(asset, t.Texture!);
            case AudioClipReceiver a:
                asset.audioClip = a.TakeClip();
                asset.audioClip!.name = asset.url;
                return true;
            case MemoryReceiver m when IsImage(asset.type):
                return FileRead.Decode(m.Data, reversed: true, asset.textureReadonly) is { } texture && TakeTexture(asset, texture);
            case MemoryReceiver m when asset.type == AssetType.Text:
                asset.text = m.Text;
                return true;
            case MemoryReceiver m:
                asset.bytes = m.Data;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Makes <paramref name="texture"/> the asset's texture (and, for a sprite asset, its sprite).</summary>
    private static bool TakeTexture(Asset asset, Texture2D texture)
    {
        var slash = asset.url.LastIndexOf('/');
        texture.name = slash >= 0 ? asset.url[(slash + 1)..] : asset.url;
        texture.wrapMode = asset.type == AssetType.Texture2D ? asset.warpMode : TextureWrapMode.Clamp;
        asset.texture = texture;
        if (asset.type == AssetType.Sprite)
        {
            asset._sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), Sprite.DefaultPixelsPerUnit, asset.meshType);
            asset._sprite.name = texture.name;
        }
        return true;
    }

    private IEnumerable<object?> BuiltinBranch(Asset asset, Action<Asset>? onLoaded, Action<Asset>? onFailed)
    {
        var builtin = BuiltinResources.Of(Engine);
        if (asset.type == AssetType.Sprites)
        {
            Sprite[] all;
            try
            {
                all = builtin.LoadAll<Sprite>(asset.url);
            }
            catch (AssetLoadException e)
            {
                // A damaged resource fails the asset instead of ending the task without an answer.
                Engine.Log.Exception(e);
                all = [];
            }
            m_LoadingAssets.Remove(asset.Key);
            if (all.Length > 0)
            {
                asset.sprites = [];
                foreach (var s in all)
                {
                    asset.sprites[s.name] = s;
                }
            }
            Finish(asset, all.Length > 0, onLoaded, onFailed);
            yield break;
        }
        var request = asset.type switch
        {
            AssetType.Sprite => builtin.LoadAsync<Sprite>(asset.url),
            AssetType.Texture2D => builtin.LoadAsync<Texture2D>(asset.url),
            AssetType.AudioClip => builtin.LoadAsync<AudioClip>(asset.url),
            _ => builtin.LoadAsync<TextAsset>(asset.url),
        };
        yield return request;
        m_LoadingAssets.Remove(asset.Key);
        var found = true;
        switch (request.Asset)
        {
            case Sprite s:
                asset._sprite = s;
                asset.texture = s.texture as Texture2D;
                break;
            case Texture2D t:
                asset.texture = t;
                break;
            case AudioClip c:
                asset.audioClip = c;
                break;
            case TextAsset text when asset.type == AssetType.Text:
                asset.text = text.Text;
                break;
            case TextAsset text:
                asset.bytes = text.Bytes;
                break;
            default:
                found = false;
                break;
        }
        Finish(asset, found, onLoaded, onFailed);
    }

    private void Finish(Asset asset, bool built, Action<Asset>? onLoaded, Action<Asset>? onFailed)
    {
        if (built)
        {
            HandleLoadedAsset(asset, onLoaded);
        }
        else
        {
            HandleAssetFail(asset, onFailed);
        }
    }

    private void HandleLoadedAsset(Asset asset, Action<Asset>? onLoaded)
    {
        m_LoadedKV[asset.Key] = asset;
        m_LoadFailedKV.Remove(asset.Key);
        Call(onLoaded, asset);
    }

    private void HandleAssetFail(Asset asset, Action<Asset>? onFailed)
    {
        DebugWarning(LoadErrorLog + asset.pathName + "->" + asset.url);
        m_LoadFailedKV[asset.Key] = asset;
        Call(onFailed, asset);
    }

    private void CheckReadonly(Asset loaded, Asset requested, string prefix)
    {
        if (loaded.textureReadonly != requested.textureReadonly)
        {
            Engine.Log.Error(prefix + requested.url + ReadonlyMismatchEnd);
        }
    }

    /// <summary>A script callback that throws is logged; the load's bookkeeping goes on.</summary>
    private void Call<T>(Action<T>? callback, T argument)
    {
        if (callback is not null)
        {
            Engine.Guard(() => callback(argument));
        }
    }
}

using System.Collections;
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Corvane.Engine;
using Corvane.Engine.Net;
using Corvane.Engine.Render;

namespace Corvane.Shell.Resources;

public sealed partial class ResManager
{
    public const string AtlasRootElement = "TextureAtlas";
    public const string LoadTextureFailLog = LogPrefix + "LoadTexture2DFromStreamingAsset Fail:";

    /// <summary>One frame of an atlas description: sprite name and rectangle with its top edge from the image's top.</summary>
    internal readonly record struct AtlasFrame(string Name, float X, float Y, float Width, float Height);

    /// <summary>The image of the atlas description at <paramref name="url"/>: its last ".xml" and what follows it replaced by ".png".</summary>
    public static string AtlasImageUrl(string url)
    {
        var at = url.LastIndexOf(".xml", StringComparison.Ordinal);
        return (at >= 0 ? url[..at] : url) + ".png";
    }

    /// <summary>
    /// Reads the description, loads the atlas image (direct read of both variants, else the request layer)
    /// and fills the asset's sprites. A description that does not parse, or whose frames do not fit the
    /// image, fails the asset like a missing file.
    /// </summary>
    private IEnumerable<object?> AtlasTask(string description, Asset asset, Action<Asset>? onLoaded, Action<Asset>? onFailed)
    {
        var frames = ParseAtlas(description);
        if (frames is null)
        {
            HandleAssetFail(asset, onFailed);
            yield break;
        }
        var full = GetPath(asset) + AtlasImageUrl(asset.url);
        var plain = new Variant(full, false);
        var reversed = new Variant(full + ".txt", true);
        var (first, second) = priorityLoadEncrypted ? (reversed, plain) : (plain, reversed);
        var nonReadable = asset.textureReadonly;
        var job = new WorkerJob<FileRead>(() => FileRead.Read(first, second, image: true, nonReadable));
        yield return job;
        var read = job.Result;
        Texture2D? texture;
        if (read.Bytes is not null)
        {
            texture = read.Texture;
            if (texture is not null)
            {
                texture.wrapMode = TextureWrapMode.Clamp;
            }
        }
        else
        {
            var request = AtlasImageRequest(first, nonReadable);
            yield return request;
            if (request.IsError)
            {
                request.Dispose();
                request = AtlasImageRequest(second, nonReadable);
                yield return request;
            }
            texture = request.IsError ? null
                : request.Receiver is TextureReceiver t ? t.Texture
                : FileRead.Decode(((MemoryReceiver)request.Receiver!).Data, reversed: true, nonReadable) is { } decoded ? Clamped(decoded)
                : null;
            request.Dispose();
        }
        if (texture is null || !ReadSpritesByXML(frames, texture, asset))
        {
            HandleAssetFail(asset, onFailed);
            yield break;
        }
        HandleLoadedAsset(asset, onLoaded);
    }

    private static Texture2D Clamped(Texture2D texture)
    {
        texture.wrapMode = TextureWrapMode.Clamp;
        return texture;
    }

    private static WebRequest AtlasImageRequest(Variant variant, bool nonReadable) =>
        new WebRequest(ToRequestUrl(variant.Url), variant.Reversed ? new MemoryReceiver() : new TextureReceiver(nonReadable)).Send();

    /// <summary>The frames of a description, or null when it is not well-formed, has no atlas root or a frame lacks a number.</summary>
    internal static List<AtlasFrame>? ParseAtlas(string description)
    {
        try
        {
            // Descriptions arrive with downloaded content: no document type processing.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(description.TrimStart('\uFEFF')), settings);
            var root = XDocument.Load(reader).Root;
            if (root is null || root.Name.LocalName != AtlasRootElement)
            {
                return null;
            }
            var frames = new List<AtlasFrame>();
            foreach (var frame in root.Elements())
            {
                frames.Add(new AtlasFrame(
                    ((string?)frame.Attribute("name") ?? "").Replace('/', '_'),
                    Number(frame, "x"), Number(frame, "y"), Number(frame, "width"), Number(frame, "height")));
            }
            return frames;
        }
        catch (Exception e) when (e is XmlException or FormatException)
        {
            return null;
        }
    }

    private static float Number(XElement frame, string attribute) =>
        float.Parse((string?)frame.Attribute(attribute) ?? throw new FormatException($"frame without \"{attribute}\""), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Replaces the asset's sprites with one per frame over <paramref name="texture"/>; false when a frame leaves the image.</summary>
    private static bool ReadSpritesByXML(List<AtlasFrame> frames, Texture2D texture, Asset asset)
    {
        var sprites = new Dictionary<string, Sprite>();
        try
        {
            foreach (var f in frames)
            {
                var rect = new Rect(f.X, texture.height - f.Height - f.Y, f.Width, f.Height);
                var sprite = Sprite.Create(texture, rect, new Vector2(0.5f, 0.5f), Sprite.DefaultPixelsPerUnit, asset.meshType);
                sprite.name = f.Name;
                sprites[f.Name] = sprite;
            }
        }
        catch (ArgumentException)
        {
            return false;
        }
        asset.texture = texture;
        asset.sprites = sprites;
        return true;
    }

    /// <summary>
    /// Loads one image into a new texture that belongs to the caller (it is not entered in the asset
    /// tables): from the persistent data folder when the file is there, else from the packaged folder.
    /// </summary>
    public void LoadTexture2DFromStreamingAsset(string url, Action<Texture2D>? onLoaded, bool isAsyncInIOS = true, bool readOnly = true,
        Action<string>? onLoadFailed = null, bool useSearchPath = true)
    {
        var sp = useSearchPath ? searchPath : "";
        var folder = InPersistentFolder(sp + url) ? persistentDataPath : streamingAssetPath;
        StartTask(TextureTask(folder + sp + url, onLoaded, readOnly, onLoadFailed));
    }

    /// <summary>As <see cref="LoadTexture2DFromStreamingAsset"/> (readable), wrapped in a sprite over the whole image.</summary>
    public void LoadSpriteFromStreamingAsset(string url, Action<Sprite>? onLoaded, Vector2 pivot, bool isAsyncInIOS = true,
        Action<string>? onLoadFailed = null, bool useSearchPath = true, SpriteMeshType meshType = SpriteMeshType.FullRect)
    {
        LoadTexture2DFromStreamingAsset(url, texture =>
        {
            var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), pivot, Sprite.DefaultPixelsPerUnit, meshType);
            Call(onLoaded, sprite);
        }, isAsyncInIOS, readOnly: false, onLoadFailed, useSearchPath);
    }

    private IEnumerator TextureTask(string url, Action<Texture2D>? onLoaded, bool readOnly, Action<string>? onFailed)
    {
        var firstReversed = priorityLoadEncrypted;
        var request = TextureRequest(url, firstReversed, readOnly);
        yield return request;
        var reversed = firstReversed;
        if (request.IsError)
        {
            request.Dispose();
            reversed = !firstReversed;
            request = TextureRequest(url, reversed, readOnly);
            yield return request;
        }
        var texture = request.IsError ? null : GetTexture(request, reversed, readOnly);
        request.Dispose();
        if (texture is null)
        {
            DebugWarning(LoadTextureFailLog + url);
            Call(onFailed, url);
            yield break;
        }
        Call(onLoaded, texture);
    }

    private static WebRequest TextureRequest(string url, bool reversed, bool readOnly) =>
        new WebRequest(ToRequestUrl(reversed ? url + ".txt" : url), reversed ? new MemoryReceiver() : new TextureReceiver(readOnly)).Send();

    /// <summary>The texture of a finished response (reversed bytes turned back first), or null when they are no picture.</summary>
    private static Texture2D? GetTexture(WebRequest response, bool reversed, bool readOnly)
    {
        var texture = reversed
            ? FileRead.Decode(((MemoryReceiver)response.Receiver!).Data, reversed: true, readOnly)
            : ((TextureReceiver)response.Receiver!).Texture;
        return texture is null ? null : Clamped(texture);
    }
}

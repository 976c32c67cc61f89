/*
 * Tests how ResManager loads images, atlases and text over a local CDN. Serve puts files into the
 * CDN's folder, then Load points the search path there and steps until either callback has run.
 */
using Corvane.Engine;
using Corvane.Testing;
using static Corvane.Shell.Resources.ResManager;

namespace Corvane.Shell.Tests.resources;

/// <summary>
/// Files that cannot be read directly come through the request layer: here from the local CDN, which an
/// asset of a path kind without a folder of its own reaches through the search path.
/// </summary>
public sealed class ResManagerRequestTests : IDisposable
{
    /// <summary>
    /// Has no enum name, so it turns into the text "9", which starts the key of a failed asset
    /// below.
    /// </summary>
    private const AssetPath Remote = (AssetPath)9;
    private readonly LocalCdn _cdn = new();

    public void Dispose() => _cdn.Dispose();

    private void Serve(string relative, byte[] bytes)
    {
        var path = Path.Combine(_cdn.Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Both callbacks end the wait; null means that the asset failed.
    /// </summary>
    private Asset? Load(Asset asset)
    {
        Instance.searchPath = _cdn.Url("");
        Asset? loaded = null;
        var done = false;
        Instance.LoadAsset(asset, a => { loaded = a; done = true; }, _ => done = true);
        Assert.True(_cdn.StepUntil(() => done));
        return loaded;
    }

    /// <summary>
    /// The width tells which file answered: 4 for the plain image, 6 for the reversed one. The
    /// success line names the plain URL in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, false, 4)]
    [InlineData(false, true, 6)] // only reversed: the plain request fails first
    [InlineData(true, false, 6)]
    public void Images_arrive_plain_or_reversed(bool priority, bool reversedOnly, int width)
    {
        if (!reversedOnly)
        {
            Serve("img/a.png", ContentFolders.Png(4, 2));
        }
        Serve("img/a.png.txt", ContentFolders.Reversed(ContentFolders.Png(6, 2)));
        Instance.priorityLoadEncrypted = priority;

        var asset = Load(new Asset("img/a.png", AssetType.Texture2D, Remote) { textureReadonly = false })!;

        Assert.Equal((width, true, "a.png"), (asset.texture!.width, asset.texture.isReadable, asset.texture.name));
        Assert.Contains(_cdn.Log, l => l == LoadSuccessLog + _cdn.Url("img/a.png"));
    }

    /// <summary>
    /// Frames count y from the top and sprites from the bottom: 8 - 0 - 3 = 5. The slash in "a/b"
    /// becomes an underscore.
    /// </summary>
    [Fact]
    public void An_atlas_arrives_with_its_image_and_a_missing_file_fails()
    {
        Serve("ui/sheet.xml", "<TextureAtlas><f name='a/b' x='0' y='0' width='2' height='3'/></TextureAtlas>"u8.ToArray());
        Serve("ui/sheet.png.txt", ContentFolders.Reversed(ContentFolders.Png(4, 8)));

        var atlas = Load(new Asset("ui/sheet.xml", AssetType.Sprites, Remote))!;
        var missing = Load(new Asset("ui/none.txt", AssetType.Text, Remote));

        Assert.Equal(new Rect(0, 5, 2, 3), atlas.sprites!["a_b"].rect);
        Assert.Null(missing);
        Assert.Contains("9ui/none.txt", Instance.FailedAssets.Keys);
        Assert.Equal(0, Instance.CurrentCount);
    }
}

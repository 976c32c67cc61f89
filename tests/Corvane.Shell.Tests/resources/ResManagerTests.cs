/*
 * Tests ResManager, which loads assets by URL and path kind, shares and remembers them, and
 * releases them again. A test puts files into the engine folders through ContentFolders, sets
 * options on the shared Instance and then calls Load, which returns at once, or LoadAndWait, which
 * runs the host until an answer arrives. Both record the callbacks in an Answer. Files and options
 * have to be in place before the load, because they decide which file is read. Many checks use
 * image sizes to tell which of several files was taken.
 */
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Engine.Render;
using Corvane.Testing;
using static Corvane.Shell.Resources.ResManager;

namespace Corvane.Shell.Tests.resources;

public sealed class ResManagerTests : IDisposable
{
    private readonly ContentFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    /// <summary>
    /// Calls counts both callbacks, so Done turns true on success or failure, and a test can also
    /// notice an asset that was answered twice.
    /// </summary>
    private sealed class Answer
    {
        public Asset? Loaded;
        public Asset? Failed;
        public int Calls;

        public bool Done => Calls > 0;
    }

    /// <summary>
    /// Does not step the engine. An Answer that is already done on return was therefore given
    /// inside LoadAsset, which several tests rely on.
    /// </summary>
    private static Answer Load(Asset asset)
    {
        var answer = new Answer();
        Instance.LoadAsset(asset, a => { answer.Loaded = a; answer.Calls++; }, a => { answer.Failed = a; answer.Calls++; });
        return answer;
    }

    /// <summary>
    /// Returns after a failure as well, so the caller has to look at Loaded or Failed to know the
    /// outcome.
    /// </summary>
    private Answer LoadAndWait(Asset asset)
    {
        var answer = Load(asset);
        Assert.True(_folders.WaitFor(() => answer.Done));
        return answer;
    }

    /// <summary>
    /// The plain image is 4 wide and the reversed one 6, so the width shows which was read. If the
    /// preferred form is missing, the other one is used.
    /// </summary>
    [Theory]
    [InlineData(false, false, 6)] // only the reversed file: read after the plain read misses
    [InlineData(false, true, 4)]  // both: the plain one wins
    [InlineData(true, true, 6)]   // both, reversed first
    [InlineData(true, false, 6)]
    public void Images_are_read_plain_or_reversed_in_the_order_priorityLoadEncrypted_sets(bool priority, bool plainExists, int width)
    {
        if (plainExists)
        {
            _folders.Persistent("img/a.png", ContentFolders.Png(4, 4));
        }
        _folders.Persistent("img/a.png.txt", ContentFolders.Reversed(ContentFolders.Png(6, 4)));
        Instance.priorityLoadEncrypted = priority;

        var answer = LoadAndWait(new Asset("img/a.png", AssetType.Sprite, AssetPath.PersistentData));

        var asset = Assert.IsType<Asset>(answer.Loaded);
        Assert.Equal((width, 4), (asset.texture!.width, asset.texture.height));
        Assert.Equal(("a.png", "a.png"), (asset.texture.name, asset.sprite!.name));
        Assert.Equal(new Rect(0, 0, width, 4), asset.sprite.rect);
        // The asset keeps the default textureReadonly, which leaves the finished texture
        // unreadable.
        Assert.False(asset.texture.isReadable);
    }

    /// <summary>
    /// x exists in both folders and y only in the packaged one. A file in the persistent folder is
    /// preferred even though neither asset asks for that folder, and the search path "sub/" goes
    /// between the folder and the URL.
    /// </summary>
    [Fact]
    public void The_persistent_folder_comes_first_whatever_the_asset_says_and_the_search_path_goes_between()
    {
        _folders.Packaged("sub/ui/x.png", ContentFolders.Png(8, 8));
        _folders.Persistent("sub/ui/x.png", ContentFolders.Png(2, 2));
        _folders.Packaged("sub/ui/y.png", ContentFolders.Png(8, 8));
        Instance.searchPath = "sub/";
        var x = new Asset("ui/x.png", AssetType.Texture2D) { warpMode = TextureWrapMode.Repeat };
        var y = new Asset("ui/y.png", AssetType.Texture2D);

        Assert.Equal(persistentDataPath + "sub/", Instance.GetPath(x));
        Assert.Equal(streamingAssetPath + "sub/", Instance.GetPath(y));
        // The search path is not added for the temporary cache, nor for an asset that sets
        // useSearchPath to false.
        Assert.Equal(temporaryCachePath, Instance.GetPath(new Asset("ui/x2.png", AssetType.Texture2D, AssetPath.TemporaryCache)));
        Assert.Equal(streamingAssetPath, Instance.GetPath(new Asset("ui/y.png") { useSearchPath = false }));
        var loadedX = LoadAndWait(x).Loaded!;
        var loadedY = LoadAndWait(y).Loaded!;
        Assert.Equal((2, TextureWrapMode.Repeat), (loadedX.texture!.width, loadedX.texture.wrapMode));
        Assert.Equal(8, loadedY.texture!.width);
        // A loaded asset is filed under the path kind it was requested with, not the folder it was
        // found in: x was read from the persistent folder but is known only as a StreamingAssets
        // asset.
        Assert.Same(loadedX, Instance.GetAsset("ui/x.png", AssetPath.StreamingAssets));
        Assert.Null(Instance.GetAsset("ui/x.png", AssetPath.PersistentData));
    }

    /// <summary>
    /// textureReadonly is no part of the key, so the second request finds the first asset. It gets
    /// that instance with the first setting, and the difference is only logged as an error.
    /// </summary>
    [Fact]
    public void A_second_request_with_another_textureReadonly_logs_the_mismatch_and_gets_the_first_instance_at_once()
    {
        _folders.Persistent("a.png", ContentFolders.Png(2, 2));
        var first = LoadAndWait(new Asset("a.png", AssetType.Sprite, AssetPath.PersistentData)).Loaded;

        var second = Load(new Asset("a.png", AssetType.Sprite, AssetPath.PersistentData) { textureReadonly = false });

        Assert.Equal(1, second.Calls);
        Assert.Same(first, second.Loaded);
        Assert.True(_folders.Logged(LogLevel.Error, ReadonlyMismatchStart + "a.png" + ReadonlyMismatchEnd));
    }

    /// <summary>
    /// A failed key is remembered, so a new request fails without a step even though the file has
    /// been written meanwhile. Only after RemoveFailedAsset or ClearFailedAssets is the file looked
    /// for again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failure_is_answered_at_once_until_it_is_forgotten(bool removeOne)
    {
        var asset = new Asset("gone.txt", AssetType.Text, AssetPath.PersistentData);
        Assert.NotNull(LoadAndWait(asset).Failed);
        Assert.True(_folders.Logged(LogLevel.Warning, LoadErrorLog + "PersistentData->gone.txt"));
        Assert.Contains("PersistentDatagone.txt", Instance.FailedAssets.Keys);
        _folders.Persistent("gone.txt", "back"u8.ToArray());

        var again = Load(new Asset("gone.txt", AssetType.Text, AssetPath.PersistentData));
        Assert.Equal(1, again.Calls);
        Assert.NotNull(again.Failed);

        if (removeOne)
        {
            Instance.RemoveFailedAsset("gone.txt", AssetPath.PersistentData);
        }
        else
        {
            Instance.ClearFailedAssets();
        }
        Assert.Equal("back", LoadAndWait(new Asset("gone.txt", AssetType.Text, AssetPath.PersistentData)).Loaded!.text);
        Assert.Empty(Instance.FailedAssets);
    }

    /// <summary>
    /// One asset is marked cached, one is not, and a third is still loading when DisposeAll runs.
    /// The uncached one is always released; the cached one goes only when containCache is true.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "keep.txt" })]
    [InlineData(true, new string[0])]
    public void DisposeAll_keeps_cached_assets_unless_asked_to_release_them_too(bool containCache, string[] left)
    {
        _folders.Persistent("keep.txt", "k"u8.ToArray());
        _folders.Persistent("drop.png", ContentFolders.Png(2, 2));
        var keep = LoadAndWait(new Asset("keep.txt", AssetType.Text, AssetPath.PersistentData, cached: true)).Loaded!;
        var drop = LoadAndWait(new Asset("drop.png", AssetType.Sprite, AssetPath.PersistentData)).Loaded!;
        // Deliberately not awaited. The file does not exist, so a load that went on after
        // DisposeAll would show up in FailedAssets during the ten frames below.
        Load(new Asset("never.txt", AssetType.Text, AssetPath.PersistentData));

        Instance.DisposeAll(containCache);

        Assert.Equal(left, Instance.LoadedAssets.Values.Select(a => a.url));
        Assert.Equal((null, null), (drop.texture, drop._sprite));
        Assert.True(_folders.Logged(LogLevel.Info, DisposeAssetLog + "drop.png"));
        Assert.Equal(containCache ? null : "k", keep.text);
        Assert.Equal(0, Instance.CurrentCount);
        Assert.Empty(Instance.LoadingAssets);
        _folders.Host.StepFrames(10);
        Assert.Empty(Instance.FailedAssets);
    }

    /// <summary>
    /// b has failed before, so it is answered inside LoadGroup and gives 1/3 = 0.33 at once. A
    /// failure uses up a place without writing to it: slot 0 keeps its a, then a is written to slot
    /// 1 and c to slot 2, which gives a, a, c.
    /// </summary>
    [Fact]
    public void A_group_is_rewritten_in_the_order_its_members_are_answered()
    {
        _folders.Persistent("a.txt", "A"u8.ToArray());
        _folders.Persistent("c.txt", "C"u8.ToArray());
        var a = new Asset("a.txt", AssetType.Text, AssetPath.PersistentData);
        var b = new Asset("b.txt", AssetType.Text, AssetPath.PersistentData);
        var c = new Asset("c.txt", AssetType.Text, AssetPath.PersistentData);
        LoadAndWait(b);
        var group = new[] { a, b, c };
        var events = new List<string>();

        Instance.LoadGroup(group, g => events.Add("loaded"), (g, p) => events.Add(p.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));

        Assert.Equal(["0.33"], events);
        Assert.True(_folders.WaitFor(() => events.Count == 4));
        // Extra frames would reveal a progress or loaded event that came twice.
        _folders.Host.StepFrames(5);
        Assert.Equal(["0.33", "0.67", "1.00", "loaded"], events);
        Assert.Equal(new[] { a, a, c }, group);

        var empty = new List<string>();
        // An empty group calls neither callback, so a caller cannot wait for one.
        Instance.LoadGroup([], _ => empty.Add("loaded"), (_, _) => empty.Add("progress"));
        Assert.Empty(empty);
    }

    /// <summary>
    /// Six files compete for two slots, and f5 is requested twice. The second request joins the
    /// first: both get the same asset, and the start line for f5 is logged once.
    /// </summary>
    [Fact]
    public void Loads_wait_for_a_free_slot_and_a_key_in_progress_is_read_once()
    {
        for (var i = 0; i < 6; i++)
        {
            _folders.Persistent($"f{i}.bin", [(byte)i]);
        }
        Instance.maxLoadingCount = 2;
        var answers = Enumerable.Range(0, 6).Select(i => Load(new Asset($"f{i}.bin", AssetType.Bytes, AssetPath.PersistentData))).ToList();
        var twin = Load(new Asset("f5.bin", AssetType.Bytes, AssetPath.PersistentData));
        var most = 0;

        Assert.True(_folders.WaitFor(() =>
        {
            // Sampled while waiting, as the count has dropped again by the time everything is
            // answered.
            most = Math.Max(most, Instance.CurrentCount);
            return answers.All(a => a.Done) && twin.Done;
        }));

        Assert.Equal(2, most);
        Assert.Equal([(byte)5], answers[5].Loaded!.bytes!);
        Assert.Same(answers[5].Loaded, twin.Loaded);
        Assert.Single(_folders.Log, l => l.Text == LoadStartLog + "PersistentData->f5.bin");
    }

    /// <summary>
    /// The asset asks for StreamingAssets, yet the persistent copy is found first and requested
    /// through a file URL. The clip is named after the whole URL "snd/a.wav", unlike a texture,
    /// which takes only the file name.
    /// </summary>
    [Fact]
    public void A_sound_in_the_persistent_folder_comes_through_the_request_layer_with_a_file_url()
    {
        _folders.Persistent("snd/a.wav", Wav.Silence(0.5));

        var asset = LoadAndWait(new Asset("snd/a.wav", AssetType.AudioClip, AssetPath.StreamingAssets)).Loaded!;

        Assert.Equal(("snd/a.wav", 0.5f), (asset.audioClip!.name, asset.audioClip.length));
        Assert.True(_folders.Logged(LogLevel.Info, LoadSuccessLog + "file://" + _folders.Engine.Paths.PersistentDataFolder + "/snd/a.wav"));
    }

    /// <summary>
    /// The image is 256 high and frames count y from the top, so the first sprite starts at 256 - 0
    /// - 64 = 192 and "idle" at 256 - 64 - 128 = 64. Since a slash becomes an underscore,
    /// "hero/run_01" and "hero_run_01" share one key, and three frames give two sprites.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_atlas_gets_one_sprite_per_frame_with_the_rectangle_from_the_bottom(bool imageReversedOnly)
    {
        const string xml = """
            <?xml version="1.0" encoding="UTF-8"?>
            <TextureAtlas imagePath="hero.png">
              <!-- frames -->
              <SubTexture name="hero/run_01" x="0" y="0" width="32" height="64"/>
              <SubTexture name="idle" x="32.5" y="64" width="16" height="128"/>
              <SubTexture name="hero_run_01" x="0" y="0" width="32" height="64"/>
            </TextureAtlas>
            """;
        _folders.Persistent("ui/hero.xml", System.Text.Encoding.UTF8.GetBytes(xml));
        var png = ContentFolders.Png(64, 256);
        _folders.Persistent(imageReversedOnly ? "ui/hero.png.txt" : "ui/hero.png", imageReversedOnly ? ContentFolders.Reversed(png) : png);

        var asset = LoadAndWait(new Asset("ui/hero.xml", AssetType.Sprites, AssetPath.PersistentData)).Loaded!;

        Assert.Equal(["hero_run_01", "idle"], asset.sprites!.Keys.Order());
        Assert.Equal(new Rect(0, 192, 32, 64), asset.sprites["hero_run_01"].rect);
        Assert.Equal(new Rect(32.5f, 64, 16, 128), asset.sprites["idle"].rect);
        Assert.Same(asset.texture, asset.sprites["idle"].texture);
        Assert.Equal("idle", asset.sprites["idle"].name);
    }

    /// <summary>
    /// The rows are a description with a .txt name, XML that breaks off, a wrong root element, a
    /// frame without a height, a frame of 9 by 9 on a 4 by 4 image, a document type declaration,
    /// and bytes that are no picture. Each has to fail once, be remembered as failed and give its
    /// slot back.
    /// </summary>
    [Theory]
    [InlineData("ui/sheet.txt", AssetType.Sprites, "<TextureAtlas/>")]
    [InlineData("ui/sheet.xml", AssetType.Sprites, "<TextureAtlas><a name='x'")]
    [InlineData("ui/sheet.xml", AssetType.Sprites, "<Atlas><a name='x' x='0' y='0' width='1' height='1'/></Atlas>")]
    [InlineData("ui/sheet.xml", AssetType.Sprites, "<TextureAtlas><a name='x' x='0' y='0' width='1'/></TextureAtlas>")]
    [InlineData("ui/sheet.xml", AssetType.Sprites, "<TextureAtlas><a name='x' x='0' y='0' width='9' height='9'/></TextureAtlas>")]
    [InlineData("ui/sheet.xml", AssetType.Sprites, "<!DOCTYPE d [<!ENTITY e SYSTEM 'file:///etc/passwd'>]><TextureAtlas/>")]
    [InlineData("ui/broken.png", AssetType.Sprite, "not a picture")]
    public void Bad_descriptions_and_pictures_fail_the_asset(string url, AssetType type, string content)
    {
        _folders.Persistent(url, System.Text.Encoding.UTF8.GetBytes(content));
        // The atlas image is present and valid, so the atlas rows fail because of their
        // description and not for want of a picture.
        _folders.Persistent("ui/sheet.png", ContentFolders.Png(4, 4));

        var answer = LoadAndWait(new Asset(url, type, AssetPath.PersistentData));

        Assert.Equal(1, answer.Calls);
        Assert.NotNull(answer.Failed);
        Assert.True(_folders.Logged(LogLevel.Warning, LoadErrorLog + "PersistentData->" + url));
        Assert.Contains("PersistentData" + url, Instance.FailedAssets.Keys);
        Assert.Equal(0, Instance.CurrentCount);
    }

    /// <summary>
    /// The direct loaders follow the same plain or reversed order but leave nothing in
    /// LoadedAssets. The pivot is given as a fraction and stored in pixels: (0, 1) on an image 2
    /// high becomes (0, 2).
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 6)]
    public void The_direct_texture_loader_reads_the_packaged_folder_in_the_variant_order(bool priority, int width)
    {
        _folders.Packaged("pic.png", ContentFolders.Png(4, 2));
        _folders.Packaged("pic.png.txt", ContentFolders.Reversed(ContentFolders.Png(6, 2)));
        Instance.priorityLoadEncrypted = priority;
        Texture2D? texture = null;
        Sprite? sprite = null;

        Instance.LoadTexture2DFromStreamingAsset("pic.png", t => texture = t);
        Instance.LoadSpriteFromStreamingAsset("pic.png", s => sprite = s, new Vector2(0f, 1f));

        Assert.True(_folders.WaitFor(() => texture is not null && sprite is not null));
        Assert.Equal((width, false), (texture!.width, texture.isReadable));
        Assert.Equal((new Rect(0, 0, width, 2), new Vector2(0, 2)), (sprite!.rect, sprite.pivot));
        // The texture behind the sprite stays readable, while the one from the plain texture
        // loader does not.
        Assert.True(sprite.texture is Texture2D { isReadable: true });
        Assert.Empty(Instance.LoadedAssets);
    }

    /// <summary>
    /// The failure callback gets the full path of the plain image, not the relative name that was
    /// passed in.
    /// </summary>
    [Fact]
    public void The_direct_texture_loader_reports_a_missing_image_with_its_url()
    {
        string? failed = null;
        Instance.LoadTexture2DFromStreamingAsset("none.png", _ => { }, onLoadFailed: u => failed = u);

        Assert.True(_folders.WaitFor(() => failed is not null));
        Assert.Equal(streamingAssetPath + "none.png", failed);
        Assert.True(_folders.Logged(LogLevel.Warning, LoadTextureFailLog + failed));
    }

    /// <summary>
    /// Assets go only when a Single load replaces the scenes and disposeAssetsOnSceneLoad is on; an
    /// Additive load or a cleared flag leaves the one asset loaded.
    /// </summary>
    [Theory]
    [InlineData(LoadSceneMode.Single, true, 0)]
    [InlineData(LoadSceneMode.Additive, true, 1)]
    [InlineData(LoadSceneMode.Single, false, 1)]
    public void Replacing_the_scenes_releases_the_assets(LoadSceneMode mode, bool dispose, int left)
    {
        _folders.Engine.Scenes.AddToBuild("next", _ => { });
        _folders.Persistent("t.txt", "t"u8.ToArray());
        Instance.disposeAssetsOnSceneLoad = dispose;
        LoadAndWait(new Asset("t.txt", AssetType.Text, AssetPath.PersistentData));

        _folders.Engine.Scenes.LoadScene("next", mode);
        _folders.Host.Step();

        Assert.Equal(left, Instance.LoadedAssets.Count);
    }

    /// <summary>
    /// The first component becomes the instance, renames its object, moves to the persistent scene
    /// and has its limit of 99 cut to 20. The object of a second component is destroyed within a
    /// step.
    /// </summary>
    [Fact]
    public void The_manager_is_one_persistent_object_that_clamps_its_count()
    {
        Assert.False(IsInited);
        var obj = new SceneObject("other");
        // The object is inactive while the limit is set, so the value is already out of range when
        // activation starts the component.
        obj.SetActive(false);
        obj.AddComponent<ResManager>().maxLoadingCount = 99;
        obj.SetActive(true);
        var manager = Instance;
        var second = new SceneObject("second").AddComponent<ResManager>();
        _folders.Host.Step();

        Assert.True(IsInited);
        Assert.Equal((ObjectName, 20), (manager.Name, manager.maxLoadingCount));
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(manager, Instance);
        Assert.Equal(SceneManager.PersistentSceneName, manager.SceneObject.Scene!.Name);
        Assert.True(_folders.Logged(LogLevel.Info, PersistentDataPathLog + _folders.Engine.Paths.PersistentDataFolder));
    }

    /// <summary>
    /// Five assets leave the manager in five ways: by texture, by sprite, by key, by key without
    /// disposal, and through the asset's own Dispose. Only d, removed without disposal, keeps its
    /// texture.
    /// </summary>
    [Fact]
    public void Releasing_by_texture_sprite_or_key_forgets_the_asset()
    {
        foreach (var name in new[] { "a.png", "b.png", "c.png", "d.png" })
        {
            _folders.Persistent(name, ContentFolders.Png(2, 2));
        }
        var a = LoadAndWait(new Asset("a.png", AssetType.Texture2D, AssetPath.PersistentData)).Loaded!;
        var b = LoadAndWait(new Asset("b.png", AssetType.Sprite, AssetPath.PersistentData)).Loaded!;
        _folders.TemporaryCache("e.png", ContentFolders.Png(2, 2));
        // Written to the persistent folder but requested as TemporaryCache, so it has to be
        // released under the TemporaryCache key.
        var c = LoadAndWait(new Asset("c.png", AssetType.Sprite, AssetPath.TemporaryCache)).Loaded!;
        var e = LoadAndWait(new Asset("e.png", AssetType.Sprite, AssetPath.TemporaryCache)).Loaded!;
        var d = LoadAndWait(new Asset("d.png", AssetType.Sprite, AssetPath.PersistentData)).Loaded!;

        Instance.DisposeAsset(a.texture);
        Instance.DisposeAsset(b.sprite);
        Instance.DisposeAsset("c.png", AssetPath.TemporaryCache);
        Instance.RemoveAssetDontDispose("d.png", AssetPath.PersistentData);
        e.Dispose();

        Assert.Empty(Instance.LoadedAssets);
        Assert.Equal((null, null, null), (a.texture, b.texture, c.texture));
        Assert.Equal((null, null), (e.texture, e._sprite));
        Assert.NotNull(d.texture);
    }

    /// <summary>
    /// Builds a folder of built-in resources: one payload file per asset plus an index that ties
    /// the asset name to its file. The index is written and the importers registered before the
    /// folder is put to use.
    /// </summary>
    private void UseBuiltin()
    {
        var folder = Path.Combine(_folders.Engine.Paths.DataRoot, "builtin");
        Directory.CreateDirectory(folder);
        var files = new (string Name, string Kind, byte[] Payload)[]
        {
            ("cfg/hello", AssetKinds.Text, "hi"u8.ToArray()),
            ("data/raw", AssetKinds.Bytes, [1, 2, 3]),
            ("beep", AssetKinds.Audio, Wav.Silence(0.25)),
            ("ui/star", AssetKinds.Sprite, ContentFolders.Png(4, 4)),
            ("ui/moon", AssetKinds.Sprite, ContentFolders.Png(2, 2)),
        };
        var entries = new List<BundleAssetEntry>();
        foreach (var (name, kind, payload) in files)
        {
            // Replacing the slash keeps the payloads in one flat folder: "ui/star" is stored as
            // "ui_star", while the index still lists it as "ui/star".
            var file = name.Replace('/', '_');
            File.WriteAllBytes(Path.Combine(folder, file), payload);
            entries.Add(new BundleAssetEntry { Name = name, Kind = kind, Entry = file });
        }
        File.WriteAllBytes(Path.Combine(folder, BundleFormat.ResourceIndexFile), new BundleTableOfContents { Assets = entries }.ToJsonBytes());
        var registry = AssetImporterRegistry.Of(_folders.Engine);
        AudioAssetImporters.Register(registry);
        RenderAssetImporters.Register(registry);
        BuiltinResources.Use(_folders.Engine, folder);
    }

    /// <summary>
    /// A single asset is found by its full name, whereas Sprites takes a folder: "ui" gathers star
    /// and moon and gives 2. A name without a match fails for both kinds.
    /// </summary>
    [Theory]
    [InlineData("cfg/hello", AssetType.Text, "text hi")]
    [InlineData("data/raw", AssetType.Bytes, "bytes 3")]
    [InlineData("beep", AssetType.AudioClip, "clip 0.25")]
    [InlineData("ui/star", AssetType.Sprite, "sprite 4")]
    [InlineData("ui", AssetType.Sprites, "sprites 2")]
    [InlineData("nothing", AssetType.Text, "failed")]
    [InlineData("nothing", AssetType.Sprites, "failed")]
    public void Built_in_resources_load_by_kind_and_missing_ones_fail(string url, AssetType type, string expected)
    {
        UseBuiltin();

        var answer = LoadAndWait(new Asset(url, type, AssetPath.Resources));

        var a = answer.Loaded;
        // Describes the asset by the first content that is set; the sprite comes last because it
        // is what remains. The invariant format keeps "0.25" the same under a culture that uses a
        // decimal comma.
        var got = a is null ? "failed"
            : a.text is { } t ? "text " + t
            : a.bytes is { } b ? "bytes " + b.Length
            : a.audioClip is { } c ? FormattableString.Invariant($"clip {c.length}")
            : a.sprites is { } map ? "sprites " + map.Count
            : "sprite " + a.sprite!.texture.width;
        Assert.Equal(expected, got);
        // Disposing the asset also lets go of the built-in clip, so loading the same name again
        // gives a new object.
        if (a?.audioClip is { } clip)
        {
            Instance.DisposeAsset(a);
            Assert.NotSame(clip, BuiltinResources.Of(_folders.Engine).Load<AudioClip>(url));
        }
    }
}

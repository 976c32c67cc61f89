/*
 * Exercises BuiltinResources on a real folder of loose files with an index. The constructor writes
 * the files and the index under the host's packaged content folder, and the tests then load
 * through the one _resources instance. They cover lookup by path, type and folder, the reuse of
 * loaded objects, asynchronous requests, and the release of what is no longer needed.
 */
using System.Runtime.CompilerServices;
using Corvane.Engine.Assets;
using Corvane.Testing;

namespace Corvane.Engine.Tests.Assets;

public sealed class BuiltinResourcesTests : HostedTest
{
    private readonly BuiltinResources _resources;

    public BuiltinResourcesTests()
    {
        // The base class has already set up Host when this body runs, so its paths can be used
        // here.
        var folder = Path.Combine(Host.Engine.Paths.PackagedContentFolder, BuiltinResources.DefaultFolderName);
        Directory.CreateDirectory(Path.Combine(folder, "Icons"));
        var toc = new BundleTableOfContents { Name = BuiltinResources.DefaultFolderName };
        // "Iconsmore" begins with "Icons" but does not lie under it, so loading the folder "Icons"
        // by a bare prefix match would wrongly return it.
        foreach (var (name, file, text) in new[]
                 {
                     ("pluginmanager_en", "pluginmanager_en.txt", "hello"),
                     ("Icons/a", "Icons/a.txt", "icon a"),
                     ("Icons/b", "Icons/b.txt", "icon b"),
                     ("Iconsmore", "Iconsmore.txt", "not in the folder"),
                 })
        {
            File.WriteAllText(Path.Combine(folder, file), text);
            toc.Assets.Add(new BundleAssetEntry { Name = name, Kind = AssetKinds.Text, Entry = file });
        }
        // The entry climbs two levels out of the folder. It does no harm to the other tests, since
        // it is refused when loaded and not when the index is read.
        toc.Assets.Add(new BundleAssetEntry { Name = "escape", Kind = AssetKinds.Text, Entry = "../../outside.txt" });
        File.WriteAllBytes(Path.Combine(folder, BundleFormat.ResourceIndexFile), toc.ToJsonBytes());
        // This comes last, so the files and the index are in place whenever they are first read.
        _resources = BuiltinResources.Of(Host.Engine);
    }

    [Fact]
    public void Resources_load_by_path_and_type_and_all_at_a_folder()
    {
        Assert.Equal("hello", _resources.Load<TextAsset>("pluginmanager_en")!.Text);
        Assert.Same(_resources.Load<TextAsset>("pluginmanager_en"), _resources.Load<TextAsset>("PluginManager_EN"));
        Assert.Null(_resources.Load<TextAsset>("missing"));
        // The path exists but holds text, so asking for another type gives null, just as a missing
        // path does.
        Assert.Null(_resources.Load<SceneObject>("pluginmanager_en"));
        Assert.Equal(["icon a", "icon b"], _resources.LoadAll<TextAsset>("Icons").Select(t => t.Text));
    }

    [Fact]
    public void A_loaded_resource_is_served_without_its_file()
    {
        var first = _resources.Load<TextAsset>("Icons/a");
        var icons = _resources.LoadAll<TextAsset>("Icons");
        // Both files were read above, so the loads below can succeed only from the objects already
        // held.
        File.Delete(Path.Combine(_resources.Folder, "Icons", "a.txt"));
        File.Delete(Path.Combine(_resources.Folder, "Icons", "b.txt"));

        Assert.Same(first, _resources.Load<TextAsset>("Icons/a"));
        Assert.Equal(icons, _resources.LoadAll<TextAsset>("Icons"));
    }

    [Fact]
    public void A_resource_file_outside_the_folder_is_refused()
    {
        var e = Assert.Throws<AssetLoadException>(() => _resources.Load<TextAsset>("escape"));
        Assert.Contains("outside", e.Message);
    }

    [Fact]
    public void An_asynchronous_load_completes_in_a_later_frame_and_a_loaded_one_at_once()
    {
        var request = _resources.LoadAsync<TextAsset>("Icons/a");
        Assert.True(Host.WaitFor(() => request.IsDone));
        var asset = Assert.IsType<TextAsset>(request.Asset);
        Assert.Equal("icon a", asset.Text);

        var again = _resources.LoadAsync<TextAsset>("Icons/a");
        // No frame is stepped between the request and this check. A loaded resource and an unknown
        // path both complete at once, the latter with a null asset.
        Assert.True(again.IsDone);
        Assert.Same(asset, again.Asset);
        var missing = _resources.LoadAsync<TextAsset>("nothing");
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
    }

    [Fact]
    public void Release_destroys_one_resource_and_unloading_keeps_only_what_is_still_referenced()
    {
        var kept = _resources.Load<TextAsset>("Icons/a")!;
        var released = _resources.Load<TextAsset>("Icons/b")!;
        Assert.True(_resources.Release(released));
        Assert.True(released.IsDestroyed);
        Assert.False(_resources.Release(released));
        // The reload puts a new "Icons/b" in the cache that nothing else refers to, which matters
        // for the count below.
        Assert.False(IsSameAfterReload(released, "Icons/b"));

        var dropped = LoadAndForget("pluginmanager_en");
        var unload = _resources.UnloadUnused();

        Assert.True(unload.IsDone);
        // The two are the reloaded "Icons/b" and "pluginmanager_en". "Icons/a" survives because
        // the local variable kept is still used further down.
        Assert.Equal(2, unload.UnloadedCount);
        Assert.False(dropped.IsAlive);
        Assert.Same(kept, _resources.Load<TextAsset>("Icons/a"));
        Assert.False(kept.IsDestroyed);
    }

    /// <summary>
    /// Kept out of line so that the reloaded object leaves no reference in the calling test's
    /// frame, where it could hold the object alive through the unload.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool IsSameAfterReload(TextAsset before, string path) => ReferenceEquals(before, _resources.Load<TextAsset>(path));

    /// <summary>
    /// Only a weak reference gets back to the caller, which can then see whether the object was
    /// collected without keeping it alive itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference LoadAndForget(string path) => new(_resources.Load<TextAsset>(path));
}

/*
 * Exercises AssetBundle from opening to closing, on bundles that TestBundles.Make builds in memory
 * as byte arrays. An open bundle hands out objects by name and type, keeps the ones it has made,
 * and on closing either destroys them or leaves them to the caller. Two further tests read
 * dependency lists from a manifest asset and let a template in one bundle refer to a text asset in
 * another open bundle.
 */
using Corvane.Engine.Assets;
using Corvane.Testing;

namespace Corvane.Engine.Tests.Assets;

public sealed class AssetBundleTests : HostedTest
{
    [Fact]
    public void The_same_content_opens_once_until_it_is_closed()
    {
        // The array is kept and reused, because Make writes a new hash on each call and a second
        // call would not give the same content.
        var data = TestBundles.Make("mainapp_comm.vexa", TestBundles.Text("a", "x"));
        var first = AssetBundle.Open(data);
        Assert.NotNull(first);
        Assert.Equal("mainapp_comm.vexa", first.Name);

        var log = new List<string>();
        Host.Engine.Log.MessageReceived += e => log.Add(e.Message);
        // The clone is another array with equal bytes, so the refusal cannot rest on array
        // identity. It comes as null plus a log message, not as an exception.
        Assert.Null(AssetBundle.Open((byte[])data.Clone()));
        Assert.Contains(log, m => m.Contains("'mainapp_comm.vexa' is already open"));

        first.Close(destroyLoadedObjects: false);
        Assert.False(first.IsOpen);
        Assert.Throws<InvalidOperationException>(() => first.Load<TextAsset>("a"));
        // Closing gave the content free again, so the very bytes refused above now open.
        var again = AssetBundle.Open(data);
        Assert.NotNull(again);
        Assert.True(again.IsOpen);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    public void Data_that_is_not_a_bundle_gives_null(byte[] data) => Assert.Null(AssetBundle.Open(data));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_destroys_the_loaded_objects_only_when_asked(bool destroy)
    {
        // The names differ only in case, and lookup ignores case, so it is the requested type that
        // tells the text "t" from the template "T".
        var bundle = AssetBundle.Open(TestBundles.Make("b.vexa",
            TestBundles.Text("t", "text"), TestBundles.Text("T", """{ "name": "T" }""", AssetKinds.Template)))!;
        var text = bundle.Load<TextAsset>("t")!;
        var template = bundle.Load<SceneObject>("T")!;
        bundle.Close(destroy);
        Assert.Equal(destroy, text.IsDestroyed);
        Assert.Equal(destroy, template.IsDestroyed);
        // A destroyed text asset can still be read but gives an empty string. One that outlives
        // its bundle keeps its text.
        Assert.Equal(destroy ? "" : "text", text.Text);
    }

    [Fact]
    public void Loads_pick_by_name_and_type_and_keep_the_made_object()
    {
        var registry = AssetImporterRegistry.Of(Host.Engine);
        registry.Register<Uri>("link", c => new Uri(System.Text.Encoding.UTF8.GetString(c.Payload)));
        // Two entries are named "home", with the link first. Loading a TextAsset by that name must
        // therefore pass over an entry that matches by name but has the wrong kind.
        var bundle = AssetBundle.Open(TestBundles.Make("b.vexa",
            TestBundles.Text("home", "http://127.0.0.1/", "link"), TestBundles.Text("home", "text"),
            TestBundles.Text("Other", "x"), TestBundles.Text("pic", "png", AssetKinds.Texture)))!;

        Assert.Equal("http://127.0.0.1/", bundle.Load<Uri>("home")!.ToString());
        Assert.Equal("text", bundle.Load<TextAsset>("home")!.Text);
        Assert.Same(bundle.Load<TextAsset>("home"), bundle.Load<TextAsset>("home"));
        Assert.Equal("x", bundle.Load<TextAsset>("other")!.Text);
        Assert.Null(bundle.Load<TextAsset>("missing"));
        // The link named "home" and the texture are left out, and the two texts come in the order
        // of the bundle's table.
        Assert.Equal(["home", "Other"], bundle.LoadAll<TextAsset>().Select(t => t.Name));
        var other = bundle.Load<TextAsset>("Other")!;
        Assert.True(bundle.Release(other));
        Assert.True(other.IsDestroyed);
        // Release dropped the kept object, so this load makes a new one. The old object stays
        // unknown to the bundle, and releasing it again gives false although "Other" is loaded
        // once more.
        Assert.NotSame(other, bundle.Load<TextAsset>("Other"));
        Assert.False(bundle.Release(other));
        var e = Assert.Throws<AssetLoadException>(() => bundle.Load("pic", typeof(object)));
        Assert.Contains("texture", e.Message);
        Assert.Contains("b.vexa", e.Message);
    }

    [Fact]
    public void A_manifest_lists_direct_and_indirect_dependencies_nearest_first()
    {
        // The graph has a cycle, a to b and back to a, so the walk must end and must not list the
        // starting bundle as its own dependency.
        var built = BundleManifest.FromDirect(new Dictionary<string, IReadOnlyList<string>>
        {
            ["a.vexa"] = ["b.vexa"],
            ["b.vexa"] = ["c.vexa", "a.vexa"],
            ["c.vexa"] = ["d.vexa"],
            ["d.vexa"] = [],
        });
        var bundle = AssetBundle.Open(TestBundles.Make("mainapp", (BundleManifest.AssetName, AssetKinds.Manifest, built.ToJsonBytes())))!;
        var manifest = bundle.Load<BundleManifest>(BundleManifest.AssetName)!;
        // The manifest is used after its bundle is closed, which works because the loaded objects
        // are not destroyed.
        bundle.Close(destroyLoadedObjects: false);

        Assert.Equal(["b.vexa", "c.vexa", "d.vexa"], manifest.GetAllDependencies("a.vexa"));
        Assert.Equal(["b.vexa"], manifest.GetDirectDependencies("a.vexa"));
        // Nearest first means level by level: b gives c and a, then c adds d, while a only leads
        // back to b.
        Assert.Equal(["c.vexa", "a.vexa", "d.vexa"], manifest.GetAllDependencies("b.vexa"));
        Assert.Empty(manifest.GetAllDependencies("d.vexa"));
        Assert.Empty(manifest.GetAllDependencies("unknown.vexa"));
        Assert.Equal(["a.vexa", "b.vexa", "c.vexa", "d.vexa"], manifest.GetAllBundles());
    }

    [Fact]
    public void A_template_finds_assets_of_another_open_bundle_by_name_or_by_bundle()
    {
        ComponentTypeRegistry.Of(Host.Engine).Register(typeof(TestMover));
        AssetBundle.Open(TestBundles.Make("comm.vexa", TestBundles.Text("shared", "from comm")));
        AssetBundle.Open(TestBundles.Make("other.vexa", TestBundles.Text("shared", "from other")));
        var page = AssetBundle.Open(TestBundles.Make("page.vexa",
            TestBundles.Text("P", """{ "components": [ { "type": "TestMover", "fields": { "note": { "$asset": "shared", "bundle": "other.vexa" } } } ] }""", AssetKinds.Template),
            TestBundles.Text("Q", """{ "components": [ { "type": "TestMover", "fields": { "note": { "$asset": "shared" } } } ] }""", AssetKinds.Template)))!;

        Assert.Equal("from other", page.Load<TestMover>("P")!.note!.Text);
        // This template names no bundle and both open ones hold "shared", so the test accepts
        // either text and does not fix which bundle wins.
        Assert.StartsWith("from ", page.Load<TestMover>("Q")!.note!.Text);
    }
}

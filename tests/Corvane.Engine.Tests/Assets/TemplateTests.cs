/*
 * Follows authored JSON from text to live objects, by way of templates in bundles and of scenes. A
 * template is loaded from a bundle, checked against the component types in ComponentTypeRegistry,
 * and then instantiated. A scene is added to the build and fills itself when loaded. The tests
 * check field values, references between objects, the moment at which OnCreated runs, and the
 * wording of errors. The constructor registers TestMover, without which the JSON could not name
 * that type.
 */
using Corvane.Engine.Assets;
using Corvane.Testing;

namespace Corvane.Engine.Tests.Assets;

public sealed class TemplateTests : HostedTest
{
    public TemplateTests() => ComponentTypeRegistry.Of(Host.Engine).Register(typeof(TestMover));

    /// <summary>
    /// The text has a comment and a trailing comma, so the reader must accept both. A "$ref" is a
    /// path from the template's root, with "" for the root itself: the component on Bar also writes
    /// "Bar" to reach itself. The type of the field decides whether the object, its Transform or a
    /// component is stored.
    /// </summary>
    private const string Launch = """
        // the launch screen
        {
          "name": "Launch",
          "transform": { "localPosition": [1, 2, 3], "localScale": { "x": 2, "y": 2, "z": 1 } },
          "components": [
            { "type": "TestMover", "fields": {
                "speed": 2.5, "target": [4, 5, 6], "mode": "Running", "_secret": 7,
                "other": { "$ref": "Bar/Fill" }, "peer": { "$ref": "Bar" }, "anchor": { "$ref": "" },
                "tags": ["a", "b"], "steps": [1, 2, 3], "settings": { "count": 3, "label": "x" },
                "note": { "$asset": "readme" },
              } }
          ],
          "children": [
            { "name": "Bar", "active": false, "layer": 5,
              "components": [ { "type": "Corvane.Engine.Tests.Assets.TestMover", "enabled": false, "fields": { "peer": { "$ref": "Bar" } } } ],
              "children": [ { "name": "Fill" } ] }
          ]
        }
        """;

    [Fact]
    public void Authored_text_becomes_instantiated_objects_with_their_fields_and_remapped_references()
    {
        var bundle = AssetBundle.Open(TestBundles.Make("launch.vexa",
            TestBundles.Text("Launch", Launch, AssetKinds.Template), TestBundles.Text("readme", "hello")))!;
        var template = bundle.Load<SceneObject>("Launch")!;
        Assert.True(template.IsTemplate);
        // No OnCreated hook has run on the template. The hook runs on the copy made below.
        Assert.Empty(template.GetComponent<TestMover>()!.CreatedSaw);

        var copy = SceneObject.Instantiate(template);
        var mover = copy.GetComponent<TestMover>()!;
        var bar = copy.Transform.Find("Bar")!.SceneObject;
        var barMover = bar.GetComponent<TestMover>()!;

        Assert.Equal((2.5f, new Vector3(4, 5, 6), TestMode.Running, 7), (mover.speed, mover.target, mover.mode, mover.Secret));
        Assert.Equal(["a", "b"], mover.tags);
        Assert.Equal([1, 2, 3], mover.steps);
        Assert.Equal((3, "x"), (mover.settings.count, mover.settings.label));
        Assert.Equal("hello", mover.note!.Text);
        // Assets are shared and not copied: the field holds the same object the bundle hands out.
        Assert.Same(bundle.Load<TextAsset>("readme"), mover.note);
        Assert.Same(bar.Transform.Find("Fill")!.SceneObject, mover.other);
        Assert.Same(barMover, mover.peer);
        Assert.Same(barMover, barMover.peer);
        Assert.Same(copy.Transform, mover.anchor);
        // OnCreated recorded the peer's name, so the references were already in place when it ran.
        Assert.Equal(["Bar"], mover.CreatedSaw);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 1), copy.Transform.localScale);
        Assert.False(bar.ActiveSelf);
        Assert.Equal(5, bar.Layer);
        Assert.False(barMover.Enabled);
        // The copy's peer is the component on its own Bar, not the one on the template's.
        Assert.NotSame(template.GetComponent<TestMover>()!.peer, mover.peer);
    }

    /// <summary>
    /// Each case gives the JSON, the place the message must name and the detail it must hold. In
    /// the second, the child Kid misspells a field, so the message needs "object 'Broken/Kid'" and
    /// "TestMover.sped". The field _hidden is refused because it is private without EditorField,
    /// unlike _secret. The last case cannot name an object, since the text does not parse.
    /// </summary>
    [Theory]
    [InlineData("""{ "components": [ { "type": "NoSuchThing" } ] }""", "'Broken'", "NoSuchThing")]
    [InlineData("""{ "children": [ { "name": "Kid", "components": [ { "type": "TestMover", "fields": { "sped": 1 } } ] } ] }""", "object 'Broken/Kid'", "TestMover.sped")]
    [InlineData("""{ "components": [ { "type": "TestMover", "fields": { "_hidden": 1 } } ] }""", "object 'Broken'", "TestMover._hidden")]
    [InlineData("""{ "components": [ { "type": "TestMover", "fields": { "peer": { "$ref": "Nope" } } } ] }""", "object 'Broken'", "Nope")]
    [InlineData("""{ "components": [ { "type": "TestMover", "fields": { "speed": "fast" } } ] }""", "object 'Broken'", "TestMover.speed")]
    [InlineData("""{ "components": [ { "type": "TestMover", "fields": { "note": { "$asset": "missing" } } } ] }""", "object 'Broken'", "missing")]
    [InlineData("""{ "colour": 1 }""", "object 'Broken'", "colour")]
    [InlineData("""{ "components": [ { "type": "TestMover", "fields": { "peer": { "$ref": 3 } } } ] }""", "object 'Broken'", "TestMover.peer")]
    [InlineData("""{ "name": "Broken", """, "'Broken'", "not valid JSON")]
    public void A_template_that_does_not_fit_the_code_names_the_template_the_object_and_the_field(string json, string where, string what)
    {
        var bundle = AssetBundle.Open(TestBundles.Make("broken.vexa", TestBundles.Text("Broken", json, AssetKinds.Template)))!;
        // The bundle itself opens, and the bad template is reported only on loading. Its root is
        // called 'Broken' after the asset, as the JSON that parses gives the root no name.
        var e = Assert.Throws<TemplateException>(() => bundle.Load<SceneObject>("Broken"));
        Assert.Contains("template 'Broken'", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void A_scene_populates_on_load_with_references_between_its_roots()
    {
        // A refers to an object under B, which is listed after it, so references can be resolved
        // only once all the roots exist. In a scene the path starts with the name of a root.
        const string json = """
            { "objects": [
                { "name": "A", "components": [ { "type": "TestMover", "fields": { "peer": { "$ref": "B/Inner" } } } ] },
                { "name": "B", "children": [ { "name": "Inner", "components": [ { "type": "TestMover" } ] } ] }
            ] }
            """;
        // The scene has to be in the build before it can be loaded by name. The load is then
        // complete after a single step.
        new SceneAsset("Menu", json).AddToBuild(Host.Engine.Scenes);
        var load = Host.Engine.Scenes.LoadScene("Menu");
        Host.Step();

        Assert.True(load.IsDone);
        var a = SceneObject.Find("A")!;
        var inner = SceneObject.Find("B/Inner")!;
        Assert.False(a.IsTemplate);
        Assert.True(inner.ActiveInHierarchy);
        Assert.Same(inner.GetComponent<TestMover>(), a.GetComponent<TestMover>()!.peer);
        // As with templates, the reference was set before OnCreated ran.
        Assert.Equal(["Inner"], a.GetComponent<TestMover>()!.CreatedSaw);
        Assert.Equal(["A", "B"], load.Scene!.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void Component_types_are_found_by_short_or_full_name_and_an_ambiguous_short_name_says_so()
    {
        var types = ComponentTypeRegistry.Of(Host.Engine);
        Assert.Equal(typeof(Transform), types.Find("Transform"));
        Assert.Equal(typeof(TestMover), types.Find("Corvane.Engine.Tests.Assets.TestMover"));
        Assert.Null(types.Find("Nothing"));
        // Registering a second type with the same short name is allowed. Only a lookup by that
        // short name fails, and the message lists the full name to use instead.
        types.Register(typeof(Other.TestMover));
        var e = Assert.Throws<System.Reflection.AmbiguousMatchException>(() => types.Find("TestMover"));
        Assert.Contains("Corvane.Engine.Tests.Assets.Other.TestMover", e.Message);
    }
}

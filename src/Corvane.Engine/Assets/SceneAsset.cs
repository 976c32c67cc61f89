namespace Corvane.Engine.Assets;

/// <summary>
/// A scene from the content (its text form, see <see cref="TemplateReader"/>). Added to the build list it
/// creates its objects each time the scene opens; the objects' created hooks run after the whole scene is built.
/// </summary>
public sealed class SceneAsset
{
    private readonly AssetBundle? _bundle;

    public SceneAsset(string name, string json, AssetBundle? bundle = null)
    {
        Name = name;
        Json = json;
        _bundle = bundle;
    }

    public string Name { get; }

    public string Json { get; }

    /// <summary>Adds this scene to the engine's build list under its name; returns the build index.</summary>
    public int AddToBuild(SceneManager scenes) => scenes.AddToBuild(Name, Populate);

    /// <summary>Creates the scene's objects as roots of <paramref name="scene"/>.</summary>
    /// <exception cref="TemplateException">The scene does not fit the code (nothing is added then).</exception>
    public void Populate(Scene scene)
    {
        var engine = Engine.Require();
        var roots = TemplateReader.ReadSceneObjects(engine, Name, Json, (name, bundle, type) => Resolve(engine, name, bundle, type));
        foreach (var root in roots)
        {
            MarkLive(root.Transform);
            scene.AddRoot(root);
        }
        foreach (var root in roots)
        {
            engine.Lifecycle.RefreshActive(root);
        }
    }

    private object? Resolve(Engine engine, string name, string? bundle, Type type)
    {
        var open = OpenAssetBundles.Of(engine);
        if (bundle is not null)
        {
            return open.FindByName(bundle)?.Load(name, type);
        }
        if (_bundle is { IsOpen: true } own && own.Load(name, type) is { } found)
        {
            return found;
        }
        foreach (var b in open.All)
        {
            if (b.Load(name, type) is { } other)
            {
                return other;
            }
        }
        return BuiltinResources.Of(engine).Load(name, type);
    }

    private static void MarkLive(Transform t)
    {
        t.SceneObject.IsTemplate = false;
        foreach (var child in t.Children)
        {
            MarkLive(child);
        }
    }

    public override string ToString() => Name;
}

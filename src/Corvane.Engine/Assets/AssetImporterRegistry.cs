namespace Corvane.Engine.Assets;

/// <summary>
/// The importers of one engine by kind name: text, bytes, templates, scenes, records, manifests and the
/// media kinds (textures, sprites, audio, materials, shaders, meshes) are registered from the start, on
/// every host. Registering a kind again replaces its importer.
/// </summary>
public sealed class AssetImporterRegistry
{
    private readonly Dictionary<string, AssetImporterRegistration> _importers = new(StringComparer.Ordinal);

    private AssetImporterRegistry()
    {
        Register<TextAsset>(AssetKinds.Text, c => new TextAsset(c.Name, c.Payload));
        Register<TextAsset>(AssetKinds.Bytes, c => new TextAsset(c.Name, c.Payload));
        Register<SceneObject>(AssetKinds.Template, TemplateImporter.Import);
        Register<SceneAsset>(AssetKinds.Scene, c => new SceneAsset(c.Name, System.Text.Encoding.UTF8.GetString(c.Payload), c.Bundle));
        Register<DataRecord>(AssetKinds.Record, c => new DataRecord(c.Name, System.Text.Encoding.UTF8.GetString(c.Payload)));
        Register<BundleManifest>(AssetKinds.Manifest, c => BundleManifest.FromJson(c.Payload));
        Render.RenderAssetImporters.Register(this);
        Audio.AudioAssetImporters.Register(this);
        Register<UI.UIFont>(AssetKinds.Font, c => UI.UIFont.FromPng(c.Name, c.Payload));
    }

    /// <summary>The registry of <paramref name="engine"/>, created with the built-in kinds on first use.</summary>
    public static AssetImporterRegistry Of(Engine engine) => engine.GetOrAddService(static _ => new AssetImporterRegistry());

    public void Register<T>(string kind, Func<AssetImportContext, T> importer) where T : class =>
        Register(kind, typeof(T), c => importer(c));

    public void Register(string kind, Type resultType, AssetImporter importer)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(resultType);
        ArgumentNullException.ThrowIfNull(importer);
        _importers[kind] = new AssetImporterRegistration(kind, resultType, importer);
    }

    public AssetImporterRegistration? Find(string kind) => _importers.GetValueOrDefault(kind);

    public IEnumerable<string> Kinds => _importers.Keys;
}

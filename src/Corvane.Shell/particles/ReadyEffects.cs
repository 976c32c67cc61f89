using System.Text.Json;
using System.Text.Json.Nodes;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Platform;
using Corvane.Engine.Render;

namespace Corvane.Shell.Particles;

/// <summary>
/// The app's ready particle effects, built-in resources under "Particles/": each effect is a record
/// "Particles/&lt;name&gt;" holding the fields of a <see cref="Particle2DConfig"/> plus "texture" (the built-in
/// texture drawn for each particle) and "blend" ("additive" for glowing effects, otherwise blended by alpha).
/// Particles draw with the shader "Particles/Particle2D". The materials are made once per engine.
/// </summary>
internal sealed class ReadyEffects
{
    public const string Folder = "Particles/";
    public const string ShaderResource = Folder + "Particle2D";
    public const string AdditiveBlend = "additive";

    private const string TextureKey = "texture";
    private const string BlendKey = "blend";

    private readonly Dictionary<string, Record> _records = new(StringComparer.Ordinal);
    private BuiltinResources? _source;
    private Material? _additive;
    private Material? _alpha;

    /// <summary>An effect's record as read: its configuration's fields alone, its image and its blending.</summary>
    private sealed record Record(string ConfigJson, Texture2D? Texture, bool Additive);

    public sealed record Effect(Particle2DConfig Config, Material Material);

    public sealed record Parsed(Particle2DConfig Config, string? Texture, bool Additive);

    /// <summary>A record's configuration and its two extra keys.</summary>
    /// <exception cref="JsonException">Not a JSON object, or a field does not fit.</exception>
    public static Parsed Parse(string json)
    {
        var (configJson, texture, additive) = Split(json);
        return new Parsed(JsonRecords.FromJson<Particle2DConfig>(configJson), texture, additive);
    }

    /// <summary>
    /// The ready effect <paramref name="name"/> as a new configuration with its image, and its material; null
    /// when there is none. Its record and image are read once per engine and kept, so a later burst reads
    /// nothing.
    /// </summary>
    /// <exception cref="AssetLoadException">Its record, image or the particle shader cannot be read.</exception>
    public static Effect? Load(Corvane.Engine.Engine engine, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var resources = BuiltinResources.Of(engine);
        var effects = engine.GetOrAddService(static _ => new ReadyEffects());
        if (!ReferenceEquals(effects._source, resources))
        {
            // Pointed at another resources folder: what was kept came from the previous one.
            effects._records.Clear();
            effects._source = resources;
        }
        if (!effects._records.TryGetValue(name, out var record))
        {
            if (Read(resources, name) is not { } read)
            {
                return null;
            }
            effects._records[name] = record = read;
        }
        var config = JsonRecords.FromJson<Particle2DConfig>(record.ConfigJson);
        config.texture = record.Texture;
        return new Effect(config, effects.Material(resources, record.Additive));
    }

    /// <summary>The names of the ready effects the app has.</summary>
    public static IEnumerable<string> Names(Corvane.Engine.Engine engine) =>
        BuiltinResources.Of(engine).Entries
            .Where(e => e.Kind == AssetKinds.Record && e.Name.StartsWith(Folder, StringComparison.Ordinal))
            .Select(e => e.Name[Folder.Length..]);

    private Material Material(BuiltinResources resources, bool additive)
    {
        ref var slot = ref additive ? ref _additive : ref _alpha;
        if (slot is null)
        {
            var shader = resources.Load<Shader>(ShaderResource)
                ?? throw new AssetLoadException($"the particle shader '{ShaderResource}' is not among the built-in resources");
            slot = new Material(shader) { name = additive ? "Particle2D Additive" : "Particle2D" };
            slot.SetFloat(Corvane.Engine.Render.Material.BlendSrcProperty, (float)BlendFactor.SrcAlpha);
            slot.SetFloat(Corvane.Engine.Render.Material.BlendDstProperty, (float)(additive ? BlendFactor.One : BlendFactor.OneMinusSrcAlpha));
        }
        return slot;
    }

    private static Record? Read(BuiltinResources resources, string name)
    {
        if (resources.Load<DataRecord>(Folder + name) is not { } data)
        {
            return null;
        }
        (string ConfigJson, string? Texture, bool Additive) split;
        try
        {
            split = Split(data.Json);
            // Made once here, so that a field that does not fit fails now and not at a burst.
            _ = JsonRecords.FromJson<Particle2DConfig>(split.ConfigJson);
        }
        catch (JsonException e)
        {
            throw new AssetLoadException($"particle effect '{name}': {e.Message}", e);
        }
        Texture2D? texture = null;
        if (split.Texture is { } textureName)
        {
            texture = resources.Load<Texture2D>(textureName)
                ?? throw new AssetLoadException($"particle effect '{name}': there is no texture '{textureName}'");
        }
        return new Record(split.ConfigJson, texture, split.Additive);
    }

    /// <summary>A record's configuration fields as JSON, and its two extra keys.</summary>
    /// <exception cref="JsonException">Not a JSON object.</exception>
    private static (string ConfigJson, string? Texture, bool Additive) Split(string json)
    {
        var node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (node is not JsonObject o)
        {
            throw new JsonException("a particle configuration is a JSON object");
        }
        var texture = Take(o, TextureKey);
        var blend = Take(o, BlendKey);
        return (o.ToJsonString(), texture, blend == AdditiveBlend);
    }

    private static string? Take(JsonObject o, string key)
    {
        if (!o.TryGetPropertyValue(key, out var value))
        {
            return null;
        }
        o.Remove(key);
        return value?.GetValue<string>();
    }
}

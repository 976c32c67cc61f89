using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvane.Content.Art;
using Corvane.Engine.Assets;

namespace Corvane.Content.Build;

/// <summary>
/// Turns the files of a source folder into assets, by their names:
/// <list type="bullet">
/// <item>"*.png", "*.jpg", "*.jpeg": a texture and a sprite of the same name; "*.image.json" and "*.picture.json": the same, drawn by the tool;</item>
/// <item>"*.wav", "*.ogg": an audio clip; "*.tone.json": the same, synthesised by the tool;</item>
/// <item>"*.font.json": a UI font, its distance-field atlas drawn by the tool from stroke outlines;</item>
/// <item>"*.template.json[c]": an object template; "*.scene.json[c]": a scene; "*.record.json": a data record;</item>
/// <item>"*.material.json": a material; "*.mesh.json": a mesh; "*.glsl": a shader;</item>
/// <item>"*.txt", "*.json", "*.xml", "*.csv", "*.lua", "*.md": a text asset; anything else: a bytes asset.</item>
/// </list>
/// "X.meta.json" beside a file gives that file's importer settings (a JSON object of strings). The asset's
/// name is the file name without those endings (for built-in resources: the path below the folder without them).
/// </summary>
public static class AssetFolderReader
{
    public const string BundleSettingsFile = "bundle.json";
    private const string MetaSuffix = ".meta.json";

    private static readonly JsonDocumentOptions Jsonc = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly (string Suffix, string[] Kinds, Func<byte[], byte[]>? Make, string? NewSuffix)[] Rules =
    [
        (".image.json", [AssetKinds.Texture, AssetKinds.Sprite], b => ImageRecipe.RenderPng(Encoding.UTF8.GetString(b)), ".png"),
        (".picture.json", [AssetKinds.Texture, AssetKinds.Sprite], b => PictureRecipe.RenderPng(Encoding.UTF8.GetString(b)), ".png"),
        (".tone.json", [AssetKinds.Audio], b => ToneRecipe.RenderWav(Encoding.UTF8.GetString(b)), ".wav"),
        (".font.json", [AssetKinds.Font], b => FontRecipe.RenderPng(Encoding.UTF8.GetString(b)), ".png"),
        (".template.jsonc", [AssetKinds.Template], null, null),
        (".template.json", [AssetKinds.Template], null, null),
        (".scene.jsonc", [AssetKinds.Scene], null, null),
        (".scene.json", [AssetKinds.Scene], null, null),
        (".record.json", [AssetKinds.Record], null, null),
        (".material.json", [AssetKinds.Material], null, null),
        (".mesh.json", [AssetKinds.Mesh], null, null),
        (".glsl", [AssetKinds.Shader], null, null),
        (".png", [AssetKinds.Texture, AssetKinds.Sprite], null, null),
        (".jpg", [AssetKinds.Texture, AssetKinds.Sprite], null, null),
        (".jpeg", [AssetKinds.Texture, AssetKinds.Sprite], null, null),
        (".wav", [AssetKinds.Audio], null, null),
        (".ogg", [AssetKinds.Audio], null, null),
        (".txt", [AssetKinds.Text], null, null),
        (".json", [AssetKinds.Text], null, null),
        (".xml", [AssetKinds.Text], null, null),
        (".csv", [AssetKinds.Text], null, null),
        (".lua", [AssetKinds.Text], null, null),
        (".md", [AssetKinds.Text], null, null),
    ];

    /// <summary>The source files of a folder that make assets, sorted, with "/" separators, relative to the folder.</summary>
    public static List<string> SourceFiles(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
                .Where(f => !Path.GetFileName(f).StartsWith('.'))
                .Order(StringComparer.Ordinal)
                .ToList()
            : [];

    /// <param name="resourcePaths">Built-in resources: names are paths and entries are the output files' paths.</param>
    /// <param name="makePayloads">False to learn only the names and references (the payloads of drawn and synthesised files are then their recipes).</param>
    /// <exception cref="ContentBuildException">A file cannot be read or turned into an asset.</exception>
    public static AssetSet Read(string folder, bool resourcePaths, bool makePayloads = true)
    {
        var set = new AssetSet();
        var files = SourceFiles(folder);
        foreach (var rel in files)
        {
            if (rel.EndsWith(MetaSuffix, StringComparison.OrdinalIgnoreCase) || rel == BundleSettingsFile)
            {
                continue;
            }
            var path = Path.Combine(folder, rel);
            var rule = Rules.FirstOrDefault(r => rel.EndsWith(r.Suffix, StringComparison.OrdinalIgnoreCase));
            var kinds = rule.Kinds ?? [AssetKinds.Bytes];
            var stem = rule.Suffix is null ? StripExtension(rel) : rel[..^rule.Suffix.Length];
            var name = resourcePaths ? stem : stem[(stem.LastIndexOf('/') + 1)..];
            var bytes = File.ReadAllBytes(path);
            if (rule.Make is not null && makePayloads)
            {
                try
                {
                    bytes = rule.Make(bytes);
                }
                catch (FormatException e)
                {
                    throw new ContentBuildException(path, e.Message, e);
                }
            }
            if (kinds.Contains(AssetKinds.Template) || kinds.Contains(AssetKinds.Scene))
            {
                CollectReferences(path, bytes, set);
            }
            var entry = (resourcePaths ? "" : "assets/") + (rule.NewSuffix is null ? rel : stem + rule.NewSuffix);
            var meta = ReadMeta(Path.Combine(folder, rel + MetaSuffix));
            foreach (var kind in kinds)
            {
                if (set.Entries.Any(e => e.Kind == kind && string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)))
                {
                    throw new ContentBuildException(path, $"another file of this folder already makes the {kind} asset '{name}'");
                }
                set.Entries.Add(new BundleAssetEntry { Name = name, Kind = kind, Entry = entry, Meta = meta });
            }
            set.Payloads[entry] = bytes;
        }
        return set;
    }

    private static string StripExtension(string rel)
    {
        var slash = rel.LastIndexOf('/');
        var dot = rel.LastIndexOf('.');
        return dot > slash + 1 ? rel[..dot] : rel;
    }

    private static Dictionary<string, string>? ReadMeta(string file)
    {
        if (!File.Exists(file))
        {
            return null;
        }
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(file), documentOptions: Jsonc) as JsonObject
                ?? throw new JsonException("settings are one JSON object");
            return node.ToDictionary(p => p.Key, p => p.Value is JsonValue v && v.TryGetValue<string>(out var s) ? s : p.Value?.ToJsonString() ?? "");
        }
        catch (JsonException e)
        {
            throw new ContentBuildException(file, "not valid JSON: " + e.Message, e);
        }
    }

    private static void CollectReferences(string file, byte[] json, AssetSet set)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: Jsonc);
        }
        catch (JsonException e)
        {
            throw new ContentBuildException(file, "not valid JSON: " + e.Message, e);
        }
        Walk(root);

        void Walk(JsonNode? node)
        {
            switch (node)
            {
                case JsonObject o when o["$asset"] is JsonValue v && v.TryGetValue<string>(out var asset):
                    set.References.Add((file, asset, o["bundle"]?.GetValue<string>()));
                    break;
                case JsonObject o:
                    foreach (var (_, child) in o)
                    {
                        Walk(child);
                    }
                    break;
                case JsonArray a:
                    foreach (var child in a)
                    {
                        Walk(child);
                    }
                    break;
            }
        }
    }
}

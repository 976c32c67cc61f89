/*
 * Turns the content sources into two output trees: the packaged folder that ships with the app and
 * the CDN folder. Run drives it in a fixed order: BuildApp fills one AppBuild per app folder, the
 * main app first; the cross-app checks and the built-in resources follow; WritePackaged and
 * WriteCdn then write from those in-memory results. File contents travel as byte arrays keyed by
 * output path. One BuildCache is passed through the steps so that unchanged units are reused, and
 * a ContentBuildException from any step ends the run before stale files are removed.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Corvane.Content.Art;
using Corvane.Content.Packages;
using Corvane.Content.Signing;
using Corvane.ContentFormats;
using Corvane.Engine.Assets;

namespace Corvane.Content.Build;

/// <summary>
/// Builds the content folder into the app's packaged content folder and a CDN folder.
/// <para>Source layout: "config.json" (the app's settings), "resources/" (built-in resources), and one folder
/// per app holding "app.json": "lua/" (scripts by folder), "assets/&lt;bundle&gt;/" (one bundle per folder,
/// named after it), "raw/" (files shipped as they are).</para>
/// <para>An app's files, by path below the data folder: "lua/&lt;key&gt;.vexa" (script bundles), "&lt;app&gt;/&lt;bundle&gt;.vexa"
/// and the manifest bundle "&lt;app&gt;/&lt;app&gt;", "&lt;app&gt;raw/..." (raw files). Its packages hold those three groups:
/// "lua.zip", "mainapp.zip", "mainappraw.zip" for the main app, "&lt;app&gt;lua.zip", "&lt;app&gt;.zip", "&lt;app&gt;raw.zip" for
/// a shipped sub-app. On the CDN, "&lt;app&gt;.zip" holds all of the app's files.</para>
/// </summary>
public sealed partial class ContentBuilder(BuildOptions options, Action<string> report)
{
    public const string AppSettingsFile = "app.json";
    public const string ResourcesFolder = "resources";
    public const string AtlasSuffix = ".atlas.json";

    private static readonly JsonDocumentOptions Jsonc = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex LowerName();

    /// <exception cref="ContentBuildException">Any problem, naming the file.</exception>
    public void Run()
    {
        var clock = Stopwatch.StartNew();
        var content = Path.GetFullPath(options.ContentFolder);
        if (!Directory.Exists(content))
        {
            throw new ContentBuildException(content, "the content folder does not exist");
        }
        if (options.Clean)
        {
            // Other things in the output folder stay. Deleting the CDN folder also removes the old
            // signature files, so Statements signs anew with a sequence taken from the clock.
            foreach (var folder in new[] { options.CacheFolder, options.PackagedFolder, options.CdnFolder })
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
            report("clean: removed earlier output and cache");
        }
        var configPath = Path.Combine(content, PackagedSettings.FileName);
        var config = ReadJsonObject(configPath);
        var wrapVersion = IntSetting(config, "wrapVersion", configPath, 0);
        var cache = new BuildCache(options.CacheFolder);

        // The main app sorts under an empty key and so comes first; the others follow in ordinal
        // order. Later steps rely on this and take apps[0] as the main app.
        var appFolders = Directory.EnumerateDirectories(content)
            .Where(d => File.Exists(Path.Combine(d, AppSettingsFile)))
            .OrderBy(d => Path.GetFileName(d) == PackageNames.MainApp ? "" : Path.GetFileName(d), StringComparer.Ordinal)
            .ToList();
        if (appFolders.Count == 0 || Path.GetFileName(appFolders[0]) != PackageNames.MainApp)
        {
            throw new ContentBuildException(Path.Combine(content, PackageNames.MainApp, AppSettingsFile), "the main app's folder with its app.json is missing");
        }
        var apps = new List<AppBuild>();
        foreach (var folder in appFolders)
        {
            report($"app {Path.GetFileName(folder)}");
            // The main app gets null as its main; a sub-app gets the finished main app, because
            // Dependencies looks up that app's bundles.
            apps.Add(BuildApp(folder, wrapVersion, apps.Count > 0 ? apps[0] : null, cache));
        }
        CheckNoSharedPaths(content, apps);
        CatalogueCheck.Run(content, apps);
        report("built-in resources");
        var resources = BuildResources(Path.Combine(content, ResourcesFolder), cache);

        // Comes after the checks, so content that fails them does not cause a signing key to be
        // created.
        using var signer = ContentSigner.LoadOrCreate(options.KeyFile, report);
        report("packaged content folder");
        var packaged = new OutputFolder(options.PackagedFolder);
        WritePackaged(packaged, config, configPath, apps, resources, signer, cache);
        report("CDN folder");
        var cdn = new OutputFolder(options.CdnFolder);
        WriteCdn(cdn, apps, signer, cache);
        // Waits for both writers to finish, so an exception while writing leaves files of earlier
        // builds undeleted.
        packaged.RemoveStale();
        cdn.RemoveStale();
        cache.Save();
        report($"done in {clock.Elapsed.TotalSeconds:0.00} s: {cache.Built} built, {cache.UpToDate} up to date, " +
               $"{packaged.Changed + cdn.Changed} files written; packaged: {packaged.Root}; CDN: {cdn.Root}");
    }

    private AppBuild BuildApp(string folder, int wrapVersion, AppBuild? main, BuildCache cache)
    {
        var name = Path.GetFileName(folder);
        var settingsPath = Path.Combine(folder, AppSettingsFile);
        // An app called "shopraw" would put its bundles into the folder that holds the raw files
        // of an app "shop", and one called "lua" would put them among the script bundles.
        if (!LowerName().IsMatch(name) || name == "lua" || name.EndsWith("raw", StringComparison.Ordinal))
        {
            throw new ContentBuildException(folder,
                "an app's folder name is lower-case letters, digits and '_', neither \"lua\" nor ending in \"raw\" (those are folders of the data folder)");
        }
        var settings = ReadJsonObject(settingsPath);
        // The main app's version is wrapVersion from config.json; a "version" in its own app.json
        // is not read. A sub-app's own version wins, with wrapVersion as fallback: if that is 3, a
        // sub-app without a version gets 3.
        var app = new AppBuild(name, name == PackageNames.MainApp ? wrapVersion : IntSetting(settings, "version", settingsPath, wrapVersion));
        BuildScripts(app, Path.Combine(folder, "lua"), cache);
        BuildBundles(app, Path.Combine(folder, "assets"), main, cache);
        var rawFolder = Path.Combine(folder, "raw");
        foreach (var rel in AssetFolderReader.SourceFiles(rawFolder))
        {
            if (rel.EndsWith(AtlasSuffix, StringComparison.Ordinal))
            {
                AddAtlas(app, rawFolder, rel);
                continue;
            }
            app.Raw[$"{name}raw/{rel}"] = File.ReadAllBytes(Path.Combine(rawFolder, rel));
        }
        return app;
    }

    /// <summary>A raw "x.atlas.json" becomes the sprite sheet "x.png" with its description "x.xml" beside it.</summary>
    private static void AddAtlas(AppBuild app, string rawFolder, string rel)
    {
        // For "ui/icons.atlas.json" the stem is "ui/icons": the outputs are "ui/icons.png" and
        // "ui/icons.xml" below the app's raw folder, while the renderer gets the bare name
        // "icons.png".
        var stem = rel[..^AtlasSuffix.Length];
        var path = Path.Combine(rawFolder, rel);
        try
        {
            var (png, xml) = AtlasRecipe.Render(File.ReadAllText(path), Path.GetFileName(stem) + ".png");
            app.Raw[$"{app.Name}raw/{stem}.png"] = png;
            app.Raw[$"{app.Name}raw/{stem}.xml"] = Encoding.UTF8.GetBytes(xml);
        }
        catch (FormatException e)
        {
            // Wrapped so that the error names the recipe file; BuildCommand has no handler for
            // FormatException.
            throw new ContentBuildException(path, e.Message, e);
        }
    }

    /// <summary>All apps unpack into one data folder (and may share a CDN version folder), so no two of them may make the same file.</summary>
    private static void CheckNoSharedPaths(string content, List<AppBuild> apps)
    {
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var app in apps)
        {
            foreach (var (path, _) in app.AllFiles)
            {
                if (owners.TryGetValue(path, out var other))
                {
                    throw new ContentBuildException(Path.Combine(content, app.Name),
                        $"makes '{path}', which the app '{other}' makes too; each app keeps to its own folders and script folders");
                }
                owners[path] = app.Name;
            }
        }
    }

    /// <summary>One script bundle per folder: key "lua" for the root, "lua_" + the folder path in lower case with "_" for "/".</summary>
    private void BuildScripts(AppBuild app, string luaFolder, BuildCache cache)
    {
        // "Menu.lua" at the root gets the key "lua", "Comm/UI/Menu.lua" gets "lua_comm_ui". A
        // subfolder is not folded into its parent, so "Comm" and "Comm/UI" make two bundles.
        var groups = AssetFolderReader.SourceFiles(luaFolder)
            .GroupBy(rel => rel.Contains('/') ? "lua_" + rel[..rel.LastIndexOf('/')].ToLowerInvariant().Replace('/', '_') : "lua", StringComparer.Ordinal);
        foreach (var group in groups)
        {
            var stem = PackageNames.ScriptBundleStemOf(app.Name);
            // The key must equal the stem or continue it with "_". Testing for the bare prefix
            // would also let in a folder whose name merely begins with the app's name.
            if (app.Name != PackageNames.MainApp && !(group.Key == stem || group.Key.StartsWith(stem + "_", StringComparison.Ordinal)))
            {
                throw new ContentBuildException(Path.Combine(luaFolder, group.First()),
                    $"a sub-app's scripts live in a folder named after the app ({app.Name}/...), so they cannot replace another app's scripts");
            }
            // Sorted by path, so the entry order, which counts towards the bundle's hash, does not
            // depend on the order in which files are found.
            var sources = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var rel in group)
            {
                if (!rel.EndsWith(".lua", StringComparison.Ordinal))
                {
                    throw new ContentBuildException(Path.Combine(luaFolder, rel), "only \".lua\" files belong in the script folder");
                }
                sources[rel] = File.ReadAllBytes(Path.Combine(luaFolder, rel));
            }
            // Runs outside the cached step, so syntax is checked even for a bundle that is then
            // reused.
            foreach (var (rel, data) in sources)
            {
                LuaSyntaxCheck.Check(Path.Combine(luaFolder, rel), data);
            }
            var bundleName = group.Key + BundleFormat.Extension;
            var bytes = cache.GetOrBuild($"lua/{bundleName} ({app.Name})", BuildCache.Fingerprint(sources), () =>
            {
                var entries = new List<BundleAssetEntry>();
                var payloads = new Dictionary<string, byte[]>(StringComparer.Ordinal);
                foreach (var (rel, data) in sources)
                {
                    // Assets are known by file name alone: "Comm/Apps.lua" becomes the asset
                    // "Apps.lua.bytes" with the entry "scripts/Apps.lua.bytes".
                    var asset = rel[(rel.LastIndexOf('/') + 1)..] + ".bytes";
                    entries.Add(new BundleAssetEntry { Name = asset, Kind = AssetKinds.Bytes, Entry = "scripts/" + asset });
                    payloads["scripts/" + asset] = data;
                }
                return BundleBuilder.Write(bundleName, entries, payloads);
            }, report);
            app.Scripts["lua/" + bundleName] = bytes;
        }
    }

    /// <summary>
    /// Goes over the same folders three times: read the assets of each bundle, work out
    /// dependencies, then build. The second pass needs the first to be complete, because a bundle
    /// may refer to an asset in one that sorts after it.
    /// </summary>
    private void BuildBundles(AppBuild app, string assetsFolder, AppBuild? main, BuildCache cache)
    {
        // An app without an assets folder has no bundles but still gets a manifest bundle below.
        var folders = Directory.Exists(assetsFolder)
            ? Directory.EnumerateDirectories(assetsFolder).Order(StringComparer.Ordinal).ToList()
            : [];
        foreach (var folder in folders)
        {
            var bundle = Path.GetFileName(folder);
            if (!LowerName().IsMatch(bundle))
            {
                throw new ContentBuildException(folder, "a bundle folder's name is lower-case letters, digits and '_'");
            }
            // Names and references are enough for the dependency and catalogue checks, so payloads
            // are left out here and made later if the bundle has to be built.
            app.BundleAssets[bundle + BundleFormat.Extension] = AssetFolderReader.Read(folder, resourcePaths: false, makePayloads: false);
        }
        var direct = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            var bundle = Path.GetFileName(folder) + BundleFormat.Extension;
            direct[bundle] = Dependencies(app, folder, bundle, main);
        }
        foreach (var folder in folders)
        {
            var bundle = Path.GetFileName(folder) + BundleFormat.Extension;
            var inputs = AssetFolderReader.SourceFiles(folder).Select(rel => KeyValuePair.Create(rel, File.ReadAllBytes(Path.Combine(folder, rel))));
            // The dependency list is part of the fingerprint, so a change in it rebuilds the
            // bundle even if the bundle's own files are the same.
            var fingerprint = BuildCache.Fingerprint(inputs, bundle, string.Join(",", direct[bundle]));
            app.Bundles[$"{app.Name}/{bundle}"] = cache.GetOrBuild($"{app.Name}/{bundle}", fingerprint, () =>
            {
                var set = AssetFolderReader.Read(folder, resourcePaths: false);
                return BundleBuilder.Write(bundle, set.Entries, set.Payloads);
            }, report);
        }
        var manifest = BundleManifest.FromDirect(direct).ToJsonBytes();
        // The key has no extension, which keeps the manifest apart from a bundle folder named
        // after the app: "mainapp/mainapp" against "mainapp/mainapp.vexa".
        app.Bundles[$"{app.Name}/{app.Name}"] = cache.GetOrBuild($"{app.Name}/{app.Name} (manifest)",
            BuildCache.Fingerprint([KeyValuePair.Create("manifest", manifest)]),
            () => BundleBuilder.WriteManifest(app.Name, BundleManifest.FromDirect(direct)), report);
    }

    /// <summary>
    /// A bundle's direct dependencies: those its "bundle.json" declares, the bundles its templates name, and
    /// the bundle of this app that holds an asset a template names without a bundle.
    /// </summary>
    private static List<string> Dependencies(AppBuild app, string folder, string bundle, AppBuild? main)
    {
        var deps = new SortedSet<string>(StringComparer.Ordinal);
        var settingsPath = Path.Combine(folder, AssetFolderReader.BundleSettingsFile);
        if (File.Exists(settingsPath) && ReadJsonObject(settingsPath)["dependencies"] is { } declared)
        {
            foreach (var d in declared as JsonArray ?? throw new ContentBuildException(settingsPath, "\"dependencies\" is an array of bundle names"))
            {
                // Declared names may use capitals and omit the extension. A null element becomes
                // the bare extension, which matches no bundle and is refused below.
                var dep = BundleFile(d?.GetValue<string>() ?? "");
                // Stricter than a template's reference: the bundle itself, or one that only the
                // main app has, is refused here.
                if (!app.BundleAssets.ContainsKey(dep) || dep == bundle)
                {
                    throw new ContentBuildException(settingsPath, $"'{dep}' is not another bundle of the app {app.Name}");
                }
                deps.Add(dep);
            }
        }
        var own = app.BundleAssets[bundle];
        // A reference that names a bundle is looked up in this app, then in the main app. One
        // without a name is looked up in its own bundle, then the app's other bundles, then the
        // main app. A match in the main app is accepted but not recorded as a dependency. While
        // the main app itself is built, main is null and that last step fails.
        foreach (var (file, asset, named) in own.References)
        {
            if (named is not null)
            {
                // If this app has the named bundle, it must hold the asset; for a bundle found
                // only in the main app, just the bundle's existence is checked.
                var dep = BundleFile(named);
                if (app.BundleAssets.TryGetValue(dep, out var target))
                {
                    if (!target.Has(asset))
                    {
                        throw new ContentBuildException(file, $"the bundle '{dep}' has no asset '{asset}'");
                    }
                    if (dep != bundle)
                    {
                        deps.Add(dep);
                    }
                }
                else if (main?.BundleAssets.ContainsKey(dep) != true)
                {
                    throw new ContentBuildException(file, $"names the bundle '{dep}', which neither this app nor the main app has");
                }
                continue;
            }
            // The bundle's own asset wins, so a copy in another bundle causes neither an ambiguity
            // nor a dependency.
            if (own.Has(asset))
            {
                continue;
            }
            var holders = app.BundleAssets.Where(b => b.Key != bundle && b.Value.Has(asset)).Select(b => b.Key).ToList();
            if (holders.Count > 1)
            {
                throw new ContentBuildException(file, $"the asset '{asset}' is in several bundles ({string.Join(", ", holders)}); name one with \"bundle\"");
            }
            if (holders.Count == 1)
            {
                deps.Add(holders[0]);
            }
            else if (main?.BundleAssets.Values.Any(s => s.Has(asset)) != true)
            {
                throw new ContentBuildException(file, $"refers to the asset '{asset}', which no bundle of the app has");
            }
        }
        return deps.ToList();
    }

    private static string BundleFile(string name)
    {
        // Bundle folders have lower-case names, so names are lowered to match: "Common" and
        // "common.vexa" both give "common.vexa".
        var lower = name.ToLowerInvariant();
        return lower.EndsWith(BundleFormat.Extension, StringComparison.Ordinal) ? lower : lower + BundleFormat.Extension;
    }

    private SortedDictionary<string, byte[]> BuildResources(string folder, BuildCache cache)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var set = AssetFolderReader.Read(folder, resourcePaths: true, makePayloads: false);
        foreach (var (file, asset, _) in set.References)
        {
            if (!set.Has(asset))
            {
                throw new ContentBuildException(file, $"refers to the built-in resource '{asset}', which does not exist");
            }
        }
        var inputs = AssetFolderReader.SourceFiles(folder).Select(rel => KeyValuePair.Create(rel, File.ReadAllBytes(Path.Combine(folder, rel)))).ToList();
        // Filled by the first entry that has to be built and then shared, so the folder is read
        // with payloads at most once, and not at all when the cache supplies all entries.
        var full = (AssetSet?)null;
        AssetSet Full() => full ??= AssetFolderReader.Read(folder, resourcePaths: true);
        var toc = new BundleTableOfContents { Name = BuiltinResources.DefaultFolderName, Assets = set.Entries };
        files[BundleFormat.ResourceIndexFile] = toc.ToJsonBytes();
        foreach (var entry in toc.Assets.Select(a => a.Entry).Distinct())
        {
            // The fingerprint covers the source files whose stem equals the entry's, plus the
            // entry's name, so a change to one picture leaves unrelated resources cached.
            files[entry] = cache.GetOrBuild($"Resources/{entry}", BuildCache.Fingerprint(inputs.Where(i => StemOf(i.Key) == StemOf(entry)), entry),
                () => Full().Payloads[entry], report);
        }
        return files;
    }

    private static string StemOf(string rel)
    {
        // Brings a source and its side files to one name: "ui/icon.image.json" loses its suffix,
        // "ui/icon.png.meta.json" loses its suffix and then ".png", and both end as "ui/icon".
        foreach (var suffix in new[] { ".image.json", ".picture.json", ".tone.json", ".font.json", ".meta.json" })
        {
            if (rel.EndsWith(suffix, StringComparison.Ordinal))
            {
                rel = rel[..^suffix.Length];
            }
        }
        var dot = rel.LastIndexOf('.');
        // A dot that starts the file name is no extension: in "ui/.cfg" the slash is at 2 and the
        // dot at 3, which is not above 2 + 1, so the name stays whole.
        return dot > rel.LastIndexOf('/') + 1 ? rel[..dot] : rel;
    }

    private void WritePackaged(OutputFolder packaged, JsonObject config, string configPath, List<AppBuild> apps,
        SortedDictionary<string, byte[]> resources, ContentSigner signer, BuildCache cache)
    {
        // The copy takes the public key, so config stays as it was read.
        var settings = (JsonObject)config.DeepClone();
        settings[PackagedSettings.PublicKeySetting] = signer.PublicKey;
        packaged.Write(PackagedSettings.FileName, JsonSerializer.SerializeToUtf8Bytes(settings, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        var main = apps[0];
        var (mainLua, mainBundles, mainRaw) = Packages(main);
        packaged.Write(PackageNames.MainListing, FileListing.Format(main.AllFiles));
        packaged.Write(mainLua, Package(cache, $"{mainLua} ({PackageNames.MainApp})", main.Scripts));
        packaged.Write(mainBundles, Package(cache, $"{mainBundles} ({PackageNames.MainApp})", main.Bundles));
        packaged.Write(mainRaw, Package(cache, $"{mainRaw} ({PackageNames.MainApp})", main.Raw));
        // Keeps an app's packages between the two platforms, so an app that both ship is packed
        // once.
        var shipped = new Dictionary<string, (byte[] Lua, byte[] Bundles, byte[] Raw)>(StringComparer.Ordinal);
        foreach (var (platform, key) in new[] { (CdnLayout.Android, "androidLocalPro"), (CdnLayout.Ios, "iosLocalPro") })
        {
            // A missing setting, or one that is not a string, ships no sub-apps on that platform.
            var list = config[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
            // Empty parts are dropped but names are not trimmed: "shop,,chat" gives two apps,
            // while "shop, chat" looks for " chat" and fails.
            foreach (var name in list.Split(',').Where(n => n.Length > 0))
            {
                var app = apps.FirstOrDefault(a => a.Name == name && a.Name != PackageNames.MainApp)
                    ?? throw new ContentBuildException(configPath, $"{key} ships '{name}', which is not a sub-app of the content");
                var (lua, bundles, raw) = Packages(app);
                if (!shipped.TryGetValue(name, out var packages))
                {
                    // The label "(shipped)" keeps this unit apart from the "(CDN)" one in
                    // WriteCdn: a sub-app's bundle package and its whole CDN package share a file
                    // name but hold different files.
                    shipped[name] = packages = (Package(cache, lua, app.Scripts),
                        Package(cache, $"{bundles} (shipped)", app.Bundles), Package(cache, raw, app.Raw));
                }
                packaged.Write($"{platform}/{PackageNames.ListingOf(name)}", FileListing.Format(app.AllFiles));
                packaged.Write($"{platform}/{lua}", packages.Lua);
                packaged.Write($"{platform}/{bundles}", packages.Bundles);
                packaged.Write($"{platform}/{raw}", packages.Raw);
            }
        }
        foreach (var (rel, data) in resources)
        {
            packaged.Write($"{BuiltinResources.DefaultFolderName}/{rel}", data);
        }
    }

    /// <summary>Each app under "&lt;platform&gt;/&lt;mode&gt;/&lt;version&gt;/": its whole package with metadata, its listing and every listed file.</summary>
    private void WriteCdn(OutputFolder cdn, List<AppBuild> apps, ContentSigner signer, BuildCache cache)
    {
        var now = DateTimeOffset.UtcNow;
        foreach (var app in apps)
        {
            var package = PackageNames.PackageOf(app.Name);
            var whole = Package(cache, $"{package} (CDN)", app.AllFiles);
            var metadata = PackageMetadata.Format(whole);
            var listing = FileListing.Format(app.AllFiles);
            // Sizes are added as long, because an int sum would overflow past about 2 GB.
            var (listingSig, metadataSig) = Statements(cdn, app, listing, metadata, app.AllFiles.Sum(f => (long)f.Value.Length), signer, now);
            // The bytes are the same for each platform and mode and only the path differs, so one
            // pair of signature files serves all combinations.
            foreach (var platform in CdnLayout.Platforms)
            {
                foreach (var mode in CdnLayout.Modes)
                {
                    var root = CdnLayout.Root(platform, mode, app.Version);
                    var metadataPath = root + PackageMetadata.FileOf(package);
                    var listingPath = root + PackageNames.ListingOf(app.Name);
                    cdn.Write(root + package, whole);
                    cdn.Write(metadataPath, metadata);
                    cdn.Write(ContentStatement.SignatureFileOf(metadataPath), metadataSig);
                    cdn.Write(listingPath, listing);
                    cdn.Write(ContentStatement.SignatureFileOf(listingPath), listingSig);
                    foreach (var (path, data) in app.AllFiles)
                    {
                        cdn.Write(root + path, data);
                    }
                }
            }
        }
    }

    /// <summary>
    /// The signature files of an app's listing and metadata. The last build's are kept while they still
    /// describe these bytes and have more than half their time ahead (signing is randomised, so new ones
    /// would change the CDN for nothing); otherwise both are signed anew with one build sequence later than
    /// any signed before for the app, so clients trust the new pair and refuse the old one.
    /// </summary>
    private (byte[] Listing, byte[] Metadata) Statements(OutputFolder cdn, AppBuild app, byte[] listing, byte[] metadata, long expanded,
        ContentSigner signer, DateTimeOffset now)
    {
        // The first platform and mode are enough to find the last signatures, since WriteCdn
        // writes the same pair to all combinations.
        var root = CdnLayout.Root(CdnLayout.Platforms[0], CdnLayout.Modes[0], app.Version);
        var listingPath = root + PackageNames.ListingOf(app.Name);
        var metadataPath = root + PackageMetadata.FileOf(PackageNames.PackageOf(app.Name));
        var oldListing = cdn.ReadExisting(ContentStatement.SignatureFileOf(listingPath));
        var oldMetadata = cdn.ReadExisting(ContentStatement.SignatureFileOf(metadataPath));
        // The old pair is kept only as a pair: both must match the present bytes and this key,
        // share one sequence and have enough time left. With 30 expiry days, the one that expires
        // sooner must have more than 15 days to go.
        if (oldListing is not null && oldMetadata is not null &&
            ContentStatement.OpenFor(listing, oldListing, signer.PublicKey) is { } l &&
            ContentStatement.OpenFor(metadata, oldMetadata, signer.PublicKey) is { } m &&
            l.Sequence == m.Sequence && m.Expanded == expanded &&
            Math.Min(l.Expires, m.Expires) > (now + TimeSpan.FromDays(options.ExpiryDays / 2.0)).ToUnixTimeSeconds())
        {
            return (oldListing, oldMetadata);
        }
        // Open, unlike OpenFor above, is not given the current bytes, so the sequence can be read
        // from a statement about older content. A missing signature counts as 0.
        var previous = new[] { oldListing, oldMetadata }
            .Select(sig => sig is null ? null : ContentStatement.Open(sig, signer.PublicKey))
            .Max(statement => statement?.Sequence ?? 0);
        // Normally the clock in Unix seconds. If the previous sequence is 1000 and the clock gives
        // 1000 or less, the result is 1001, so it still rises for two builds in one second or a
        // clock set back.
        var sequence = Math.Max(now.ToUnixTimeSeconds(), previous + 1);
        var expires = now + TimeSpan.FromDays(options.ExpiryDays);
        // Both statements get the same sequence, which the reuse check above demands; the expanded
        // size goes into the metadata's statement alone.
        return (signer.SignFile(listingPath, listing, sequence, expires), signer.SignFile(metadataPath, metadata, sequence, expires, expanded));
    }

    /// <summary>The names of an app's three shipped packages: scripts, bundles, raw files.</summary>
    private static (string Lua, string Bundles, string Raw) Packages(AppBuild app) =>
        (app.Name == PackageNames.MainApp ? PackageNames.MainPackages : PackageNames.ShippedPackagesOf(app.Name)) is [var lua, var bundles, var raw]
            ? (lua, bundles, raw)
            : throw new UnreachableException();

    private byte[] Package(BuildCache cache, string unit, IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        // Made a list because the files are gone through twice, for the fingerprint and for the
        // zip.
        var list = files.ToList();
        return cache.GetOrBuild(unit, BuildCache.Fingerprint(list), () => DeterministicZip.Write(list), report);
    }

    private static JsonObject ReadJsonObject(string path)
    {
        if (!File.Exists(path))
        {
            throw new ContentBuildException(path, "the file is missing");
        }
        try
        {
            // An array, a plain value or a JSON null is refused here. That exception is no
            // JsonException, so it passes the catch below unchanged.
            return JsonNode.Parse(File.ReadAllText(path), documentOptions: Jsonc) as JsonObject
                ?? throw new ContentBuildException(path, "must be one JSON object");
        }
        catch (JsonException e)
        {
            throw new ContentBuildException(path, "not valid JSON: " + e.Message, e);
        }
    }

    private static int IntSetting(JsonObject o, string key, string path, int fallback)
    {
        // An absent key and an explicit null both give the fallback; any other value must be a
        // whole number, so a quoted "3" is an error.
        if (o[key] is null)
        {
            return fallback;
        }
        return o[key] is JsonValue v && v.TryGetValue<int>(out var n)
            ? n
            : throw new ContentBuildException(path, $"\"{key}\" must be a whole number");
    }
}

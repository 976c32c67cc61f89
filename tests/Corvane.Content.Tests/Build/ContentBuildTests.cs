using System.IO.Compression;
using Corvane.Content.Verify;
using Corvane.ContentFormats;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Hosting;

namespace Corvane.Content.Tests.Build;

public sealed class ContentBuildTests : IDisposable
{
    private readonly ContentWorkspace _ws = new();

    public void Dispose() => _ws.Dispose();

    [Fact]
    public void A_build_fills_the_packaged_folder_whose_listings_match_what_the_packages_unpack_to()
    {
        var (code, output, errors) = _ws.Build();
        Assert.True(code == 0, errors);
        Assert.Contains("done in", output);

        foreach (var name in new[] { "config.json", "mainapp.txt", "lua.zip", "mainapp.zip", "mainappraw.zip",
                     "android/tiny.txt", "android/tinylua.zip", "android/tiny.zip", "android/tinyraw.zip", "ios/tiny.txt",
                     "Resources/resources.json", "Resources/pluginmanager_en.txt" })
        {
            Assert.True(File.Exists(Path.Combine(_ws.Packaged, name)), name);
        }
        // Unpack as the first run does, into one data folder, and check every listed file there.
        var data = Path.Combine(_ws.Root, "data");
        foreach (var package in new[] { "lua.zip", "mainapp.zip", "mainappraw.zip", "ios/tinylua.zip", "ios/tiny.zip", "ios/tinyraw.zip" })
        {
            ZipFile.ExtractToDirectory(Path.Combine(_ws.Packaged, package), data, overwriteFiles: true);
        }
        foreach (var listing in new[] { "mainapp.txt", "ios/tiny.txt" })
        {
            var lines = File.ReadAllText(Path.Combine(_ws.Packaged, listing)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.NotEmpty(lines);
            foreach (var line in lines)
            {
                Assert.Matches(FileListing.LinePattern(), line);
                var (path, md5) = (line.Split('|')[0], line.Split('|')[1]);
                Assert.Equal(md5, ContentHashes.Md5File(Path.Combine(data, path)));
            }
        }
        Assert.True(File.Exists(Path.Combine(data, "lua", "lua_comm.vexa")));
        Assert.True(File.Exists(Path.Combine(data, "mainapp", "mainapp")));
        Assert.True(File.Exists(Path.Combine(data, "tiny", "tiny_game.vexa")));
        Assert.True(File.Exists(Path.Combine(data, "tinyraw", "readme.txt")));
    }

    [Fact]
    public void The_CDN_folder_has_every_app_under_platform_mode_and_version_and_verifies()
    {
        Assert.Equal(0, _ws.Build().Code);
        string[] roots = ["android/test/1", "android/production/1", "ios/test/1", "ios/production/1"];
        string[] apps = ["mainapp", "tiny", "counter", "gallery", "memory", "sorting", "scratch", "stickers", "colouring", "paint3d"];
        foreach (var root in roots)
        {
            foreach (var app in apps)
            {
                foreach (var file in new[] { ".zip", ".zip.txt", ".zip.txt.sig", ".txt", ".txt.sig" })
                {
                    Assert.True(File.Exists(Path.Combine(_ws.Cdn, root, app + file)), root + "/" + app + file);
                }
            }
            var meta = PackageMetadata.Parse(File.ReadAllText(Path.Combine(_ws.Cdn, root, "tiny.zip.txt")));
            var zip = Path.Combine(_ws.Cdn, root, "tiny.zip");
            Assert.Equal((ContentHashes.Md5File(zip), new FileInfo(zip).Length), meta);
        }
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, VerifyCommand.Run([_ws.Cdn], output, errors));
        Assert.Contains($"ok: {roots.Length * apps.Length} listings", output.ToString());
    }

    [Theory]
    [InlineData("ios/test/1/mainapp/mainapp_comm.vexa", "ios/test/1/mainapp/mainapp_comm.vexa")]
    [InlineData("android/production/1/tinyraw/readme.txt", "android/production/1/tinyraw/readme.txt")]
    [InlineData("android/test/1/mainapp.txt", "android/test/1/mainapp.txt")]
    [InlineData("ios/production/1/tiny.zip.txt", "ios/production/1/tiny.zip.txt")]
    [InlineData("ios/production/1/tiny.zip", "ios/production/1/tiny.zip")]
    [InlineData("ios/test/1/tiny.txt.sig", "ios/test/1/tiny.txt")]
    public void Verify_fails_naming_the_file_after_one_byte_changes(string changed, string named)
    {
        Assert.Equal(0, _ws.Build().Code);
        var path = Path.Combine(_ws.Cdn, changed);
        var bytes = File.ReadAllBytes(path);
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(path, bytes);

        var errors = new StringWriter();
        Assert.Equal(1, VerifyCommand.Run([_ws.Cdn], new StringWriter(), errors));
        Assert.Contains("FAIL " + named + ":", errors.ToString());
    }

    [Fact]
    public void Verify_needs_the_key_of_the_build_and_a_signature_for_every_listing()
    {
        Assert.Equal(0, _ws.Build().Code);
        using (var other = Signing.ContentSigner.LoadOrCreate(Path.Combine(_ws.Root, "other.pem"), _ => { }))
        {
            var wrongKey = new StringWriter();
            Assert.Equal(1, VerifyCommand.Run([_ws.Cdn, "--public-key", other.PublicKey], new StringWriter(), wrongKey));
            Assert.Contains("the signature does not match", wrongKey.ToString());
        }
        File.Delete(Path.Combine(_ws.Cdn, "ios/test/1/mainapp.zip.txt.sig"));
        var errors = new StringWriter();
        Assert.Equal(1, VerifyCommand.Run([_ws.Cdn], new StringWriter(), errors));
        Assert.Contains("FAIL ios/test/1/mainapp.zip.txt: no signature", errors.ToString());

        // Another app's listing with its own valid statement, served as the tiny app's.
        File.Copy(Path.Combine(_ws.Cdn, "ios/test/1/mainapp.txt"), Path.Combine(_ws.Cdn, "ios/test/1/tiny.txt"), overwrite: true);
        File.Copy(Path.Combine(_ws.Cdn, "ios/test/1/mainapp.txt.sig"), Path.Combine(_ws.Cdn, "ios/test/1/tiny.txt.sig"), overwrite: true);
        var substituted = new StringWriter();
        Assert.Equal(1, VerifyCommand.Run([_ws.Cdn], new StringWriter(), substituted));
        Assert.Contains("FAIL ios/test/1/tiny.txt: the signed statement names mainapp, mainapp.txt, version 1", substituted.ToString());
    }

    [Fact]
    public void An_unchanged_input_is_not_rebuilt_a_changed_one_is_and_clean_rebuilds_everything()
    {
        var first = _ws.Build();
        Assert.Equal(0, first.Code);
        var publicKey = File.ReadAllText(Path.Combine(_ws.Packaged, "config.json"));
        var listingSig = File.ReadAllBytes(Path.Combine(_ws.Cdn, "ios/test/1/mainapp.txt.sig"));

        var second = _ws.Build();
        Assert.DoesNotContain("  built ", second.Output);
        Assert.Contains("0 built", second.Output);
        Assert.Equal(listingSig, File.ReadAllBytes(Path.Combine(_ws.Cdn, "ios/test/1/mainapp.txt.sig")));

        _ws.Write("mainapp/assets/mainapp_comm/strings.txt", "title=Changed\n");
        var third = _ws.Build();
        var rebuilt = third.Output.Split('\n').Where(l => l.StartsWith("  built ", StringComparison.Ordinal)).Select(l => l[13..].Trim()).ToList();
        Assert.Equal(["mainapp/mainapp_comm.vexa", "mainapp.zip (mainapp)", "mainapp.zip (CDN)"], rebuilt);
        Assert.Equal(0, VerifyCommand.Run([_ws.Cdn], new StringWriter(), new StringWriter()));

        var clean = _ws.Build("--clean");
        Assert.Contains("0 up to date", clean.Output);
        Assert.Equal(publicKey, File.ReadAllText(Path.Combine(_ws.Packaged, "config.json")));
    }

    [Fact]
    public void Statements_bind_app_file_version_and_expiry_and_a_changed_app_is_signed_with_a_later_build()
    {
        Assert.Equal(0, _ws.Build().Code);
        var key = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_ws.Packaged, "config.json"))).RootElement.GetProperty("contentPublicKey").GetString();
        ContentStatement Statement(string path) =>
            ContentStatement.Open(File.ReadAllBytes(Path.Combine(_ws.Cdn, path + ".sig")), key)!;
        var listing = Statement("android/production/1/mainapp.txt");
        var metadata = Statement("android/production/1/mainapp.zip.txt");
        var tiny = File.ReadAllBytes(Path.Combine(_ws.Cdn, "ios/test/1/tiny.txt.sig"));

        Assert.Equal(("mainapp", "mainapp.txt", 1), (listing.App, listing.Path, listing.Version));
        Assert.Equal(("mainapp", "mainapp.zip.txt", 1), (metadata.App, metadata.Path, metadata.Version));
        Assert.Equal(ContentStatement.DigestOf(File.ReadAllBytes(Path.Combine(_ws.Cdn, "android/production/1/mainapp.txt"))), listing.Sha256);
        Assert.Equal(listing.Sequence, metadata.Sequence);
        Assert.InRange(listing.Expires - DateTimeOffset.UtcNow.ToUnixTimeSeconds(), 29 * 86400, 30 * 86400);
        Assert.Null(listing.Expanded);
        Assert.True(metadata.Expanded > 0);

        _ws.Write("mainapp/assets/mainapp_comm/strings.txt", "title=Changed\n");
        Assert.Equal(0, _ws.Build().Code);

        Assert.True(Statement("ios/test/1/mainapp.txt").Sequence > listing.Sequence);
        Assert.Equal(Statement("ios/test/1/mainapp.txt").Sequence, Statement("ios/test/1/mainapp.zip.txt").Sequence);
        Assert.Equal(tiny, File.ReadAllBytes(Path.Combine(_ws.Cdn, "ios/test/1/tiny.txt.sig")));
    }

    [Fact]
    public void A_damaged_build_cache_means_a_full_build_not_a_failure()
    {
        Assert.Equal(0, _ws.Build().Code);
        File.WriteAllText(Path.Combine(_ws.Out, ".cache", "state.json"), "{ not json");
        var again = _ws.Build();
        Assert.Equal(0, again.Code);
        Assert.Contains("0 up to date", again.Output);
        Assert.Equal(0, VerifyCommand.Run([_ws.Cdn], new StringWriter(), new StringWriter()));
    }

    [Fact]
    public void Removed_content_disappears_from_both_folders()
    {
        Assert.Equal(0, _ws.Build().Code);
        File.Delete(Path.Combine(_ws.Content, "tiny/raw/readme.txt"));
        Assert.Equal(0, _ws.Build().Code);
        Assert.False(File.Exists(Path.Combine(_ws.Cdn, "ios/test/1/tinyraw/readme.txt")));
        Assert.DoesNotContain("tinyraw/readme.txt", File.ReadAllText(Path.Combine(_ws.Packaged, "ios/tiny.txt")));
    }

    [Fact]
    public void Script_bundles_and_manifests_are_laid_out_for_the_engine()
    {
        _ws.Write("mainapp/lua/Game/Level1/Boss.lua", "return 1");
        _ws.Write("mainapp/lua/Root.lua", "return 2");
        _ws.Write("mainapp/assets/mainapp_a/bundle.json", """{ "dependencies": ["mainapp_b"] }""");
        _ws.Write("mainapp/assets/mainapp_a/a.txt", "a");
        _ws.Write("mainapp/assets/mainapp_b/B.template.json", """{ "components": [ { "type": "X", "fields": { "t": { "$asset": "c" } } } ] }""");
        _ws.Write("mainapp/assets/mainapp_c/c.txt", "c");
        Assert.Equal(0, _ws.Build().Code);
        var root = Path.Combine(_ws.Cdn, "ios", "production", "1");

        using var host = new HeadlessHost();
        var comm = AssetBundle.Open(File.ReadAllBytes(Path.Combine(root, "lua/lua_comm.vexa")))!;
        Assert.Equal("lua_comm.vexa", comm.Name);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_ws.Content, "mainapp/lua/Comm/Main.lua")), comm.Load<TextAsset>("Main.lua.bytes")!.Bytes);
        Assert.NotNull(AssetBundle.Open(File.ReadAllBytes(Path.Combine(root, "lua/lua_game_level1.vexa")))!.Load<TextAsset>("Boss.lua.bytes"));
        Assert.Equal("return 2", AssetBundle.Open(File.ReadAllBytes(Path.Combine(root, "lua/lua.vexa")))!.Load<TextAsset>("Root.lua.bytes")!.Text);

        var manifest = AssetBundle.Open(File.ReadAllBytes(Path.Combine(root, "mainapp/mainapp")))!.Load<BundleManifest>(BundleManifest.AssetName)!;
        Assert.Equal(["mainapp_b.vexa", "mainapp_c.vexa"], manifest.GetAllDependencies("mainapp_a.vexa"));
        Assert.Equal(["mainapp_comm.vexa"], manifest.GetAllDependencies("mainapp_launchpage_assets.vexa"));
        var tiny = AssetBundle.Open(File.ReadAllBytes(Path.Combine(root, "tiny/tiny")))!.Load<BundleManifest>(BundleManifest.AssetName)!;
        Assert.Equal(["comm.vexa"], tiny.GetAllDependencies("tiny_game.vexa"));
    }

    [Theory]
    [InlineData("mainapp/assets/mainapp_comm/Bad.template.json", "{ \"name\": ", "Bad.template.json", "not valid JSON")]
    [InlineData("mainapp/assets/mainapp_comm/Ref.template.json", """{ "components": [ { "type": "X", "fields": { "a": { "$asset": "nowhere" } } } ] }""", "Ref.template.json", "nowhere")]
    [InlineData("mainapp/assets/mainapp_comm/pic.image.json", """{ "width": 0 }""", "pic.image.json", "width")]
    [InlineData("mainapp/assets/Mainapp_Upper/a.txt", "a", "Mainapp_Upper", "lower-case")]
    [InlineData("tiny/raw/sheet.atlas.json", """{ "sprites": { "dot": { "width": 0 } } }""", "sheet.atlas.json", "sprite 'dot'")]
    [InlineData("tiny/lua/Other/Main.lua", "return 1", "Other/Main.lua", "folder named after the app")]
    [InlineData("tiny/assets/tiny_game/bundle.json", """{ "dependencies": ["missing"] }""", "bundle.json", "missing.vexa")]
    [InlineData("mainapp/lua/Tiny/Extra.lua", "return 1", "mainapp", "lua/lua_tiny.vexa")]
    [InlineData("lua/app.json", "{}", "lua", "neither")]
    [InlineData("config.json", """{ "wrapVersion": 1, "iosLocalPro": "ghost" }""", "config.json", "ghost")]
    public void A_build_error_exits_with_failure_and_names_the_file(string file, string text, string named, string problem)
    {
        _ws.Write(file, text);
        var (code, _, errors) = _ws.Build();
        Assert.Equal(1, code);
        Assert.Contains(named, errors);
        Assert.Contains(problem, errors);
    }

    [Fact]
    public void The_signing_key_is_created_once_readable_by_its_owner_only()
    {
        Assert.Equal(0, _ws.Build().Code);
        var config = File.ReadAllText(Path.Combine(_ws.Packaged, "config.json"));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_ws.Key));
        }
        Directory.Delete(_ws.Out, recursive: true);
        Assert.Equal(0, _ws.Build().Code);
        Assert.Equal(config, File.ReadAllText(Path.Combine(_ws.Packaged, "config.json")));
        Assert.StartsWith("-----BEGIN PRIVATE KEY-----", File.ReadAllText(_ws.Key));
        Assert.DoesNotContain("PRIVATE", config);
        Assert.Contains($"\"{PackagedSettings.PublicKeySetting}\"", config);
    }
}

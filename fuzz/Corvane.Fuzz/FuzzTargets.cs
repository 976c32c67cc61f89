/*
 * Maps target names to actions that feed raw bytes to one reader each, for a runner to call with
 * arbitrary input. An action returns normally when the input is accepted or properly refused, and
 * lets any other exception escape as the finding. Package and CJson also throw by themselves when
 * a result breaks a rule. The targets share one engine, one Lua state and one scratch folder, so
 * they clean up after an input to keep it from influencing the next.
 */
using System.Text;
using System.Text.Json;
using Corvane.ContentFormats;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Hosting;
using Corvane.Engine.Native;
using Corvane.Engine.Platform;
using Corvane.Lua;
using Corvane.Lua.Json;

namespace Corvane.Fuzz;

/// <summary>
/// The readers of outside input, each wrapped so that the errors it documents count as a proper refusal
/// and anything else (another exception, a crash, a hang) is a finding.
/// </summary>
public sealed class FuzzTargets : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LuaState _lua;
    private readonly KeraLua.Lua _l;
    /// <summary>
    /// Registry reference to the decode function, fetched once so that each input skips the module
    /// lookup.
    /// </summary>
    private readonly int _decode;
    private Dictionary<string, Action<byte[]>>? _all;
    /// <summary>
    /// Only the public half of a new P-256 key is kept, so the statement target gets a well-formed
    /// key that differs for each instance.
    /// </summary>
    private readonly string _publicKey = Convert.ToBase64String(System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256).ExportSubjectPublicKeyInfo());
    private readonly string _scratch = Directory.CreateTempSubdirectory("corvane-fuzz-").FullName;

    public FuzzTargets()
    {
        _host.Engine.MakeCurrent();
        _lua = new LuaState(_host.Engine);
        // The module has to be preloaded before the require below can find it by name.
        CJsonModule.Preload(_lua);
        _lua.Start();
        _l = _lua.L;
        _l.GetGlobal("require");
        _l.PushString(CJsonModule.SafeModuleName);
        _l.Call(1, 1);
        // The module table is on top of the stack here. GetField pushes decode above it, Ref pops
        // that into the registry, and Pop drops the table, which leaves the stack as it was.
        _l.GetField(-1, "decode");
        _decode = _l.Ref(KeraLua.LuaRegistry.Index);
        _l.Pop(1);
        // Reading Instance brings the manager into being before Native sends messages to its
        // object name; the string is not used.
        Corvane.Shell.Native.PluginManager.Instance.ToString();
    }

    /// <summary>The names of the targets, in the order the runner lists them.</summary>
    public static readonly string[] Names = ["config", "addresses", "native", "listing", "statement", "package", "csv", "jsonarray", "atlas", "template", "bundle", "cjson"];

    /// <summary>Every target by its name.</summary>
    public IReadOnlyDictionary<string, Action<byte[]>> All => _all ??= new Dictionary<string, Action<byte[]>>
    {
        ["config"] = data => Json(() => JsonRecords.FromJson<Corvane.Shell.Content.Config>(Text(data))),
        ["addresses"] = data => Json(() => JsonRecords.FromJson<Corvane.Shell.Content.RemoteConfig>(Text(data))),
        ["native"] = Native,
        ["listing"] = data => Corvane.Shell.Content.ContentListing.Parse(Text(data).Split('\n'), "/data", out _),
        ["statement"] = data => ContentStatement.Open(data, _publicKey),
        ["package"] = Package,
        ["csv"] = data => CSV.Decode(Text(data)),
        ["jsonarray"] = data => Json(() => JsonHelper.getJsonArray<Corvane.Shell.Native.AdClass>(Text(data))),
        ["atlas"] = data => Corvane.Shell.Resources.ResManager.ParseAtlas(Text(data)),
        ["template"] = Template,
        ["bundle"] = Bundle,
        ["cjson"] = CJson,
    };

    /// <summary>
    /// Invalid UTF-8 doesn't throw but becomes U+FFFD, so any input reaches the reader as text.
    /// </summary>
    private static string Text(byte[] data) => Encoding.UTF8.GetString(data);

    /// <summary>
    /// Only JsonException counts as a refusal; whatever else the reader throws passes through to
    /// the caller.
    /// </summary>
    private static void Json(Action read)
    {
        try
        {
            read();
        }
        catch (JsonException)
        {
        }
    }

    /// <summary>A message from the native side: the first byte picks the handler, the rest is its argument.</summary>
    private void Native(byte[] data)
    {
        // The order matters to stored inputs: a first byte of 10 gives 10 % 8 = 2, OnAdsCollapsed,
        // and adding or moving a name changes what that input tests.
        string[] handlers = ["OnAdsExpanded", "OnAdsWillCollapse", "OnAdsCollapsed", "OnRewarded", "OnAdsFailed", "OnPickImageFinished", "OnNetworkIsReady", "MicrophoneStatusInfo"];
        if (data.Length == 0)
        {
            return;
        }
        NativeMessages.Send(_host.Engine, Corvane.Shell.Native.PluginManager.ObjectName, handlers[data[0] % handlers.Length], Text(data[1..]));
        // Stepping a frame lets work that the message left for later fail under the input that
        // caused it.
        _host.Step();
    }

    /// <summary>
    /// A sub-app's package unpacked under its rules: refused packages leave nothing behind, accepted ones
    /// wrote only the app's own paths.
    /// </summary>
    private void Package(byte[] data)
    {
        var zip = Path.Combine(_scratch, "game.zip");
        var destination = Path.Combine(_scratch, "unpacked");
        File.WriteAllBytes(zip, data);
        // The same rules steer the extraction and afterwards judge each path it wrote.
        var rules = new Corvane.Shell.Content.UnpackRules(16L << 20, 500, Corvane.Shell.Content.UnpackRules.SubApp("game"));
        var ok = Corvane.Shell.Content.ZipUtility.UnzipFile(zip, destination, rules);
        // ToList reads the names now, because the folder is deleted before they are checked.
        // Backslashes become slashes so that the rules see the same form of path on every system.
        var written = Directory.Exists(destination)
            ? Directory.EnumerateFiles(destination, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(destination, f).Replace('\\', '/')).ToList()
            : [];
        if (Directory.Exists(destination))
        {
            // Deleting comes before the checks, so a finding thrown below leaves no files that the
            // next input would be blamed for.
            Directory.Delete(destination, recursive: true);
        }
        if (!ok && written.Count > 0)
        {
            throw new InvalidOperationException("a refused package left files behind: " + string.Join(", ", written));
        }
        // A refused package that got this far has written nothing, so only accepted ones have
        // paths to check.
        if (written.FirstOrDefault(f => !rules.Allows!(f)) is { } stray)
        {
            throw new InvalidOperationException("an accepted package wrote outside the app's paths: " + stray);
        }
    }

    private void Template(byte[] data)
    {
        try
        {
            // The callback answers every lookup with null, so the text is read without real
            // assets.
            var made = TemplateReader.ReadTemplate(_host.Engine, "fuzz", Text(data), (_, _, _) => null);
            // The engine outlives the input, so the objects made from it are destroyed at once.
            SceneObject.DestroyImmediate(made);
        }
        catch (TemplateException)
        {
        }
    }

    private void Bundle(byte[] data)
    {
        AssetBundle? bundle;
        try
        {
            bundle = AssetBundle.Open(_host.Engine, data);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or AssetLoadException)
        {
            // A TemplateException is not a refusal at this stage; it is accepted only while
            // loading an asset.
            return;
        }
        if (bundle is null)
        {
            return;
        }
        try
        {
            foreach (var name in bundle.GetAllAssetNames())
            {
                // Each asset has its own try, so one that is refused doesn't keep the rest from
                // being loaded.
                try
                {
                    bundle.Load(name, typeof(object));
                }
                catch (Exception e) when (e is InvalidDataException or JsonException or AssetLoadException or TemplateException)
                {
                }
            }
        }
        finally
        {
            // Runs even when a finding escapes the loop, so the bundle doesn't stay open in the
            // shared engine.
            bundle.Close(true);
        }
    }

    /// <summary>cjson.safe.decode on the text: an error is a nil and a message, never a raise.</summary>
    private void CJson(byte[] data)
    {
        var top = _l.GetTop();
        _lua.Sandbox.Arm();
        _l.RawGetInteger(KeraLua.LuaRegistry.Index, _decode);
        // The bytes go in undecoded, unlike the text targets, so decode also meets invalid UTF-8
        // and embedded zeros.
        _l.PushBuffer(data);
        if (_l.PCall(1, 2, 0) != KeraLua.LuaStatus.OK)
        {
            // The message has to be read before SetTop removes it from the stack.
            var message = _l.ToString(-1, false);
            _l.SetTop(top);
            throw new InvalidOperationException("cjson.safe.decode raised: " + message);
        }
        // Drops both results, a value or nil with a message, so the stack doesn't grow from input
        // to input.
        _l.SetTop(top);
    }

    public void Dispose()
    {
        Directory.Delete(_scratch, recursive: true);
        // The Lua state was built on the host's engine, so it goes first.
        _lua.Dispose();
        _host.Dispose();
    }
}

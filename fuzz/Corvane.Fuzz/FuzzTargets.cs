using System.Text;
using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Hosting;
using Corvane.Engine.Native;
using Corvane.Engine.Platform;
using Corvane.Lua;
using Corvane.Lua.Json;
using Corvane.Shell.Data;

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
    private readonly int _decode;
    private Dictionary<string, Action<byte[]>>? _all;

    public FuzzTargets()
    {
        _host.Engine.MakeCurrent();
        _lua = new LuaState(_host.Engine);
        CJsonModule.Preload(_lua);
        _lua.Start();
        _l = _lua.L;
        _l.GetGlobal("require");
        _l.PushString(CJsonModule.SafeModuleName);
        _l.Call(1, 1);
        _l.GetField(-1, "decode");
        _decode = _l.Ref(KeraLua.LuaRegistry.Index);
        _l.Pop(1);
        Shell.PluginManager.Instance.ToString();
    }

    /// <summary>The names of the targets, in the order the runner lists them.</summary>
    public static readonly string[] Names = ["config", "addresses", "native", "listing", "csv", "jsonarray", "atlas", "template", "bundle", "cjson"];

    /// <summary>Every target by its name.</summary>
    public IReadOnlyDictionary<string, Action<byte[]>> All => _all ??= new Dictionary<string, Action<byte[]>>
    {
        ["config"] = data => Json(() => JsonRecords.FromJson<Shell.Config>(Text(data))),
        ["addresses"] = data => Json(() => JsonRecords.FromJson<Shell.RemoteConfig>(Text(data))),
        ["native"] = Native,
        ["listing"] = data => Shell.ContentListing.Parse(Text(data).Split('\n'), "/data", out _),
        ["csv"] = data => CSV.Decode(Text(data)),
        ["jsonarray"] = data => Json(() => JsonHelper.getJsonArray<Shell.AdClass>(Text(data))),
        ["atlas"] = data => Shell.ResManager.ParseAtlas(Text(data)),
        ["template"] = Template,
        ["bundle"] = Bundle,
        ["cjson"] = CJson,
    };

    private static string Text(byte[] data) => Encoding.UTF8.GetString(data);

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
        string[] handlers = ["OnAdsExpanded", "OnAdsWillCollapse", "OnAdsCollapsed", "OnRewarded", "OnAdsFailed", "OnPickImageFinished", "OnNetworkIsReady", "MicrophoneStatusInfo"];
        if (data.Length == 0)
        {
            return;
        }
        NativeMessages.Send(_host.Engine, Shell.PluginManager.ObjectName, handlers[data[0] % handlers.Length], Text(data[1..]));
        _host.Step();
    }

    private void Template(byte[] data)
    {
        try
        {
            var made = TemplateReader.ReadTemplate(_host.Engine, "fuzz", Text(data), (_, _, _) => null);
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
            bundle.Close(true);
        }
    }

    /// <summary>cjson.safe.decode on the text: an error is a nil and a message, never a raise.</summary>
    private void CJson(byte[] data)
    {
        var top = _l.GetTop();
        _lua.Sandbox.Arm();
        _l.RawGetInteger(KeraLua.LuaRegistry.Index, _decode);
        _l.PushBuffer(data);
        if (_l.PCall(1, 2, 0) != KeraLua.LuaStatus.OK)
        {
            var message = _l.ToString(-1, false);
            _l.SetTop(top);
            throw new InvalidOperationException("cjson.safe.decode raised: " + message);
        }
        _l.SetTop(top);
    }

    public void Dispose()
    {
        _lua.Dispose();
        _host.Dispose();
    }
}

using System.Text;
using Corvane.Content.Build;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Hosting;
using Corvane.Engine.Platform;

namespace Corvane.Shell.Tests.Script;

/// <summary>A headless engine whose data folders receive script bundles built from sources, and the log it wrote.</summary>
public sealed class ScriptHost : IDisposable
{
    /// <summary>A main script that records in the log that it ran and that <c>Main</c> was called.</summary>
    public const string MainRan = "main script ran";
    public const string MainCalled = "Main called";

    public static readonly string CountingMain =
        $"print('{MainRan}')\nfunction Main() print('{MainCalled}') end\n";

    public ScriptHost(PlatformKind platform = PlatformKind.Desktop)
    {
        Host = new HeadlessHost(new EngineOptions { Platform = platform });
        Engine.Log.MessageReceived += Log.Add;
    }

    public HeadlessHost Host { get; }

    public Engine.Engine Engine => Host.Engine;

    public List<LogEntry> Log { get; } = [];

    public int Count(string message) => Log.Count(e => e.Message == message);

    public IEnumerable<LogEntry> Errors => Log.Where(e => e.Level == LogLevel.Error);

    /// <summary>Writes the bundle "lua/&lt;key&gt;.vexa" holding each script under its file name + ".bytes", into the packaged folder or the persistent one.</summary>
    public void WriteBundle(string key, IReadOnlyDictionary<string, string> scripts, bool persistent = false)
    {
        var entries = new List<BundleAssetEntry>();
        var payloads = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (fileName, source) in scripts)
        {
            var asset = fileName + ".bytes";
            entries.Add(new BundleAssetEntry { Name = asset, Kind = AssetKinds.Bytes, Entry = "scripts/" + asset });
            payloads["scripts/" + asset] = Encoding.UTF8.GetBytes(source);
        }
        var folder = Path.Combine(persistent ? Engine.Paths.PersistentDataFolder : Engine.Paths.PackagedContentFolder, "lua");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, key + ".vexa"), BundleBuilder.Write(key + ".vexa", entries, payloads));
    }

    /// <summary>The eight start bundles, with <paramref name="main"/> as "Comm/Main.lua".</summary>
    public void WriteStartBundles(string main)
    {
        foreach (var file in LuaManager.StartBundles)
        {
            var key = Path.GetFileNameWithoutExtension(file);
            // Bundles of equal content count as one open bundle, so each gets a script of its own.
            var scripts = new Dictionary<string, string> { ["Keep.lua"] = "-- " + key };
            if (key == "lua_comm")
            {
                scripts["Main.lua"] = main;
            }
            WriteBundle(key, scripts, persistent: Engine.Application.IsMobilePlatform);
        }
    }

    /// <summary>Runs a chunk in the manager's state and returns its first result.</summary>
    public object? Eval(string source) => LuaManager.Instance.Lua!.DoString(source, "=test") is [var first, ..] ? first : null;

    public void Dispose() => Host.Dispose();
}

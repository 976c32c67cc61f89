using System.Text;
using BenchmarkDotNet.Attributes;
using Corvane.Content.Build;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Hosting;
using Corvane.Lua;

namespace Corvane.Bench.Script;

/// <summary>
/// Start-up of the script runtime as the app does it — loader, state, JSON modules, the shell's class
/// registry, the eight start bundles read from disk, the base library, "Comm/Main.lua" and <c>Main</c> —
/// beside the least a script needs: a bare state running an empty chunk. Each start is closed again,
/// so every iteration opens the bundles afresh.
/// </summary>
[MemoryDiagnoser]
public class ScriptStartBenchmarks
{
    private string _root = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "corvane-bench-script-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new EngineOptions { DataRoot = _root });
        var folder = Path.Combine(_host.Engine.Paths.PackagedContentFolder, "lua");
        Directory.CreateDirectory(folder);
        foreach (var file in LuaManager.StartBundles)
        {
            var key = Path.GetFileNameWithoutExtension(file);
            // About twenty small library scripts per bundle, as the real folders carry.
            var scripts = Enumerable.Range(0, 20).ToDictionary(i => $"Lib{i}.lua", i => $"local M = {{}} function M.f(x) return x + {i} end return M");
            if (key == "lua_comm")
            {
                scripts["Main.lua"] = "local n = 0 for i = 0, 19 do n = n + require('Comm.Lib' .. i).f(1) end function Main() started = n end";
            }
            var entries = scripts.Keys.Select(k => new BundleAssetEntry { Name = k + ".bytes", Kind = AssetKinds.Bytes, Entry = "scripts/" + k + ".bytes" }).ToList();
            var payloads = scripts.ToDictionary(p => "scripts/" + p.Key + ".bytes", p => Encoding.UTF8.GetBytes(p.Value + " -- " + key));
            File.WriteAllBytes(Path.Combine(folder, key + ".vexa"), BundleBuilder.Write(key + ".vexa", entries, payloads));
        }
        if (StartWithEightBundles() != 210)
        {
            throw new InvalidOperationException("the measured start did not run Main");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int BareStateEmptyChunk()
    {
        using var state = new LuaState(_host.Engine);
        return state.DoString(string.Empty, "=empty").Length;
    }

    /// <summary>The registry's share of the start: a bare state with the shell's classes entered.</summary>
    [Benchmark]
    public int StateWithShellClasses()
    {
        using var state = new LuaState(_host.Engine);
        ShellClasses.Register(state.Classes);
        return state.Classes.Registered.Count;
    }

    /// <summary>The base script library's share: a bare state with the shell's classes and the library run.</summary>
    [Benchmark]
    public int StateWithBaseLibrary()
    {
        using var state = new LuaState(_host.Engine);
        ShellClasses.Register(state.Classes);
        state.Start();
        return state.Classes.Registered.Count;
    }

    [Benchmark]
    public long StartWithEightBundles()
    {
        var manager = LuaManager.Instance;
        var started = manager.Lua!.DoString("return started")[0] as long? ?? 0;
        manager.Close();
        SceneObject.DestroyImmediate(manager.SceneObject);
        return started;
    }
}

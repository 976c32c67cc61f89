using System.Collections;
using Corvane.Lua;
using Corvane.Lua.Binding;
using Corvane.Lua.Json;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Script;

/// <summary>
/// The script runtime of <see cref="LuaManager"/> built ahead of it: the loader, the state with its
/// modules, the class registry and the base library, a step a frame while the launch waits for the disk
/// and the network, so that starting the main script only runs it. The manager takes what is built and
/// builds the rest; scripts see the same state either way, since none of it reads a script file.
/// Kept as an engine service until taken; disposed with the engine when it never is. Main thread only.
/// </summary>
internal sealed class LuaRuntimeBuild : IDisposable
{
    private readonly CorvaneEngine _engine;
    private bool _ahead;
    private LuaLoader? _loader;
    private LuaState? _lua;
    private ScriptCalls? _calls;
    private int _done;
    private bool _broken;

    private LuaRuntimeBuild(CorvaneEngine engine, bool ahead)
    {
        _engine = engine;
        _ahead = ahead;
    }

    /// <summary>The state built so far; null before the first step and once taken.</summary>
    internal LuaState? State => _lua;

    /// <summary>The steps: the state with its modules, the class registry, the base library.</summary>
    private const int Steps = 3;
    private const int BaseLibraryStep = 2;

    /// <summary>
    /// Builds the runtime for <paramref name="engine"/> a step a frame; does nothing when the manager or a
    /// build already exists. Stopping the task midway leaves a part that the manager completes.
    /// </summary>
    public static IEnumerator Ahead(CorvaneEngine engine)
    {
        if (LuaManager.IsInited || engine.GetService<LuaRuntimeBuild>() is not null)
        {
            yield break;
        }
        var build = new LuaRuntimeBuild(engine, ahead: true);
        engine.SetService(build);
        do
        {
            // Each step in a frame of its own, the first one not in the caller's.
            yield return null;
        }
        // Once the manager has taken the build, the rest is its own.
        while (engine.GetService<LuaRuntimeBuild>() == build && build.Step());
    }

    /// <summary>
    /// The loader and state for the manager of <paramref name="engine"/>, with the class registry filled:
    /// the build ahead completed when there is one, a new one otherwise; the build is no longer the engine's
    /// afterwards. The base library has run when the build ahead got that far (<see cref="LuaState.Start"/>
    /// then does nothing); <c>BaseFailed</c> says that it ran and failed there (the error is in the log).
    /// <c>Calls</c>, from a build ahead, keeps the members the main script's start calls for the next start.
    /// </summary>
    public static (LuaLoader Loader, LuaState Lua, bool BaseFailed, ScriptCalls? Calls) Take(CorvaneEngine engine)
    {
        var build = engine.GetService<LuaRuntimeBuild>() ?? new LuaRuntimeBuild(engine, ahead: false);
        engine.SetService<LuaRuntimeBuild>(null);
        // The calls are made ahead only while the launch waits: the steps left now run just before the main script.
        build._ahead = false;
        try
        {
            while (build._done < BaseLibraryStep && build.Step())
            {
            }
            var taken = (build._loader!, build._lua!, build._broken, build._calls);
            (build._loader, build._lua) = (null, null);
            return taken;
        }
        finally
        {
            build.Dispose();
        }
    }

    /// <summary>Runs the next step; false once every step has run.</summary>
    private bool Step()
    {
        switch (_done)
        {
            case 0:
                _loader = new LuaLoader(_engine);
                _lua = new LuaState(_engine);
                _lua.SetLoader(_loader);
                _lua.PreloadModule(CJsonModule.ModuleName, CJsonModule.OpenCJson);
                _lua.PreloadModule(CJsonModule.SafeModuleName, CJsonModule.OpenCJsonSafe);
                _lua.L.SetTop(0);
                break;
            case 1:
                LuaManager.RegisterClasses(_lua!.Classes);
                if (_ahead)
                {
                    _calls = new ScriptCalls(Path.Combine(_engine.Paths.TemporaryCacheFolder, ScriptCalls.FileName), _lua.Classes);
                }
                break;
            case BaseLibraryStep:
                try
                {
                    _lua!.Start();
                }
                catch (LuaScriptException)
                {
                    _broken = true;
                }
                break;
            default:
                return false;
        }
        _done++;
        return _done < Steps;
    }

    public void Dispose()
    {
        _lua?.Dispose();
        _loader?.Dispose();
        (_lua, _loader) = (null, null);
    }
}

/// <summary>
/// The members whose calls the main script's start asked the binder for, kept in the app's cache from one
/// start to the next: read, and their calls made, on a worker while the launch waits; written again once the
/// main script has run, when they changed. A file that cannot be read or written only costs that speed.
/// </summary>
internal sealed class ScriptCalls
{
    public const string FileName = "script-calls.txt";

    private readonly string _path;
    private readonly Task _made;
    private string[]? _read;

    public ScriptCalls(string path, LuaClassRegistry registry)
    {
        _path = path;
        _made = InvokersAhead.Prepare(registry, Read);
    }

    private string[] Read()
    {
        try
        {
            _read = File.ReadAllLines(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _read = null;
        }
        return _read ?? [];
    }

    /// <summary>
    /// Writes the members asked for so far unless the file holds them already: a whole file or none. The worker
    /// has long finished when the main script has run; should it not have, this waits for it.
    /// </summary>
    public void Keep()
    {
        Task.WhenAny(_made).GetAwaiter().GetResult();
        var used = InvokersAhead.Used();
        if (_read is not null && used.SequenceEqual(_read))
        {
            return;
        }
        var written = _path + ".new";
        try
        {
            File.WriteAllLines(written, used);
            File.Move(written, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(written);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Left for the next write to replace.
            }
        }
    }
}

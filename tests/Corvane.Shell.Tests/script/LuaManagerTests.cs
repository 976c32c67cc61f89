/*
 * Drives the Lua manager through its whole life on a headless engine: start-up, loading of scripts
 * and bundles, scene callbacks, calls into Lua, closing and restarting. The first read of
 * LuaManager.Instance starts the manager, so each test writes its bundles, and any build ahead,
 * before that read. Results are then judged from three sides: the manager's own members, the
 * engine log that ScriptHost gathers, and values that Eval reads back from the same Lua state.
 * Changes that need a frame, such as a scene load or a destroy, are checked only after the host
 * has been stepped.
 */
using Corvane.Engine;
using Corvane.Lua;
using NLua;

namespace Corvane.Shell.Tests.Script;

public sealed class LuaManagerTests : IDisposable
{
    private readonly ScriptHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Start_runs_the_main_script_from_the_common_bundle_and_calls_Main_once()
    {
        // The bundles have to be on disk before Instance is read, because that read opens them and
        // runs Main.
        _host.WriteStartBundles(ScriptHost.CountingMain);

        var manager = LuaManager.Instance;

        // A second read returns the same object and must not start again, which the counts of 1
        // below confirm.
        Assert.Same(manager, LuaManager.Instance);
        Assert.Equal(LuaManager.ObjectName, manager.SceneObject.Name);
        Assert.Equal(1, _host.Count(ScriptHost.MainRan));
        Assert.Equal(1, _host.Count(ScriptHost.MainCalled));
        // The map's keys are bundle file names without their extension. Both sides are sorted
        // because the order of the map is no part of the check.
        Assert.Equal(LuaManager.StartBundles.Select(Path.GetFileNameWithoutExtension).Order(), manager.loader!.zipMap.Keys.Order());
        Assert.Empty(_host.Errors);
        _host.Host.StepFrames(2);
        Assert.True(manager.loop!.IsBound);
        Assert.Equal(SceneManager.PersistentSceneName, manager.SceneObject.Scene!.Name);
    }

    /// <summary>
    /// An empty component, needed only because a task has to be started on one.
    /// </summary>
    private sealed class Launcher : Component;

    /// <summary>
    /// The launch builds the runtime ahead, a step a frame; the manager takes it however far it got (the
    /// launch may end at any frame), runs the scripts that are there by then, and the build stops.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(10)]
    public void The_runtime_built_ahead_is_taken_however_far_it_got(int frames)
    {
        var ahead = new SceneObject("launch").AddComponent<Launcher>().StartTask(LuaRuntimeBuild.Ahead(_host.Engine));
        _host.Host.StepFrames(frames);
        // The build needs three frames: it is still running after 0, 1 or 2 and finished after 3
        // or 10.
        Assert.Equal(frames < 3, !ahead.IsDone);
        // This holds even for zero frames, so the build is registered before any frame runs, and
        // for ten, so a finished build stays registered until a manager takes it.
        Assert.NotNull(_host.Engine.GetService<LuaRuntimeBuild>());
        // The scripts arrive after the build began, as an update brings them.
        _host.WriteStartBundles(ScriptHost.CountingMain);

        var manager = LuaManager.Instance;
        _host.Host.StepFrames(5);

        // Taking the build removes it from the engine's services, whichever frame it had reached.
        Assert.Null(_host.Engine.GetService<LuaRuntimeBuild>());
        Assert.True(ahead.IsDone);
        Assert.Equal(1, _host.Count(ScriptHost.MainRan));
        Assert.Equal(1, _host.Count(ScriptHost.MainCalled));
        // Whatever the build had not reached must have been completed by the manager, so a
        // library, a registered class and print are each tried in the state.
        Assert.Equal("[1]", _host.Eval("return require('cjson').encode({1})"));
        Assert.Equal(true, _host.Eval("return SQLiteExtension.SQLite ~= nil and type(print) == 'function'"));
        Assert.Empty(_host.Errors);
        Assert.True(manager.loop!.IsBound);
    }

    /// <summary>
    /// A start built ahead keeps the members its main script called in the cache, for the next start to make
    /// ahead: a damaged list from before is replaced whole, and nothing half-written stays beside it.
    /// </summary>
    [Fact]
    public void The_members_the_main_script_called_are_kept_for_the_next_start_in_place_of_a_damaged_list()
    {
        var file = Path.Combine(_host.Engine.Paths.TemporaryCacheFolder, ScriptCalls.FileName);
        // The damaged list has to exist before the build starts, so that the build meets it as a
        // leftover of an earlier start.
        File.WriteAllText(file, "not a line\n");
        new SceneObject("launch").AddComponent<Launcher>().StartTask(LuaRuntimeBuild.Ahead(_host.Engine));
        // Three frames are enough for the build to finish, so the manager takes a complete one
        // here.
        _host.Host.StepFrames(3);
        _host.WriteStartBundles("function Main() distance = Vector3.Distance(Vector3(0, 0, 0), Vector3(3, 4, 0)) end");

        _ = LuaManager.Instance;

        // The vector (3, 4, 0) has length 5, from 9 + 16 = 25, which shows that the call recorded
        // below really ran.
        Assert.Equal(5.0, (double)_host.Eval("return distance")!, 3);
        var lines = File.ReadAllLines(file);
        // A line is split at spaces: the kind comes first, three fields of no interest here
        // follow, and the member's name is fifth. Anything may come after it.
        Assert.Contains(lines, l => l.Split(' ') is ["NativeMethod", _, _, _, "Distance", ..]);
        Assert.DoesNotContain("not a line", lines);
        Assert.False(File.Exists(file + ".new"));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_build_ahead_that_is_never_taken_goes_with_its_engine_and_none_is_built_beside_a_manager()
    {
        _host.WriteStartBundles(ScriptHost.CountingMain);
        var launcher = new SceneObject("launch").AddComponent<Launcher>();
        launcher.StartTask(LuaRuntimeBuild.Ahead(_host.Engine));
        // One frame more than the build needs. Instance is not read, so the finished state still
        // belongs to the build.
        _host.Host.StepFrames(4);
        var built = _host.Engine.GetService<LuaRuntimeBuild>()!.State!;
        Assert.False(built.IsDisposed);

        // The inner host is disposed here and again by the test class's Dispose, so disposing it
        // twice has to be harmless.
        _host.Host.Dispose();
        Assert.True(built.IsDisposed);

        using var again = new ScriptHost();
        again.WriteStartBundles(ScriptHost.CountingMain);
        _ = LuaManager.Instance;
        // The manager already exists at this point. The same call registers a build at once when
        // there is no manager, so finding none after four frames means that it declined to build.
        new SceneObject("launch").AddComponent<Launcher>().StartTask(LuaRuntimeBuild.Ahead(again.Engine));
        again.Host.StepFrames(4);
        Assert.Null(again.Engine.GetService<LuaRuntimeBuild>());
    }

    [Fact]
    public void Cjson_is_preloaded_so_a_script_of_that_name_is_never_read()
    {
        _host.WriteStartBundles(ScriptHost.CountingMain);
        // This replaces the start bundle "lua", the one that would serve a plain require('cjson'),
        // with a decoy.
        _host.WriteBundle("lua", new Dictionary<string, string> { ["cjson.lua"] = "return { fake = true }" });

        Assert.Equal("[1,2]", _host.Eval("return require('cjson').encode({1, 2})"));
        // The safe variant reports malformed JSON as nil plus an error instead of raising it.
        Assert.Equal(true, _host.Eval("local v, err = require('cjson.safe').decode('{'); return v == nil and err ~= nil"));
        Assert.Equal(true, _host.Eval("return require('cjson').fake == nil"));
    }

    [Fact]
    public void A_folder_without_an_open_bundle_is_opened_when_one_of_its_scripts_is_first_needed()
    {
        _host.WriteStartBundles(ScriptHost.CountingMain);
        _host.WriteBundle("lua_game_level1", new Dictionary<string, string> { ["Boss.lua"] = "boss = 'level one boss'" });
        var manager = LuaManager.Instance;
        // The bundle lies on disk but is not a start bundle, so start-up leaves it unopened.
        Assert.False(manager.loader!.zipMap.ContainsKey("lua_game_level1"));

        manager.DoFile("Game/Level1/Boss.lua");

        Assert.Equal("level one boss", _host.Eval("return boss"));
        Assert.True(manager.loader.zipMap["lua_game_level1"].IsOpen);
    }

    [Fact]
    public void A_dotted_module_name_is_looked_up_as_a_folder_path()
    {
        _host.WriteStartBundles(ScriptHost.CountingMain);
        // The global counter rises each time the file's body runs, which tells a cached module
        // from a reloaded one.
        _host.WriteBundle("lua_game", new Dictionary<string, string> { ["Util.lua"] = "runs = (runs or 0) + 1 return { name = 'game util' }" });

        var module = LuaManager.Instance.RequireFile("Game.Util");

        Assert.Equal("game util", module!["name"]);
        // The second require must be answered from the loaded modules, so the body has run once
        // and the counter stays at 1.
        Assert.NotNull(LuaManager.Instance.RequireFile("Game.Util"));
        Assert.Equal(1L, _host.Eval("return runs"));
    }

    [Theory]
    [InlineData("lua", "Extra.lua")]
    [InlineData("lua_comm", "Comm/Extra.lua")]
    public void A_bundle_unloaded_in_the_meantime_is_opened_afresh_when_its_scripts_are_needed(string key, string script)
    {
        _host.WriteStartBundles(ScriptHost.CountingMain);
        // For "lua_comm" this write replaces the start bundle, so Main.lua has to be included or
        // start-up would find no main script. "Extra.lua" has no folder and resolves to "lua",
        // while "Comm/Extra.lua" resolves to "lua_comm".
        _host.WriteBundle(key, new Dictionary<string, string> { ["Extra.lua"] = "extra = 'back'", ["Main.lua"] = ScriptHost.CountingMain });
        var loader = LuaManager.Instance.loader!;
        var unloaded = loader.zipMap[key];
        // The bundle is closed directly, without telling the loader, which must notice on the next
        // lookup and put a newly opened bundle in the map.
        unloaded.Close(destroyLoadedObjects: true);

        LuaManager.Instance.DoFile(script);

        Assert.Equal("back", _host.Eval("return extra"));
        Assert.NotSame(unloaded, loader.zipMap[key]);
        Assert.True(loader.zipMap[key].IsOpen);
    }

    /// <summary>
    /// The folders, in lower case and joined by underscores, follow "lua" to form the key; the last
    /// part, with ".lua" added if absent, takes ".bytes" to form the asset. "Game/Level1/Boss.lua"
    /// thus gives "lua_game_level1" and "Boss.lua.bytes". A leading slash adds nothing to the key
    /// but stays in the asset name.
    /// </summary>
    [Theory]
    [InlineData("Game/Level1/Boss.lua", "lua_game_level1", "Boss.lua.bytes")]
    [InlineData("Game/Util", "lua_game", "Util.lua.bytes")]
    [InlineData("System/Reflection/BindingFlags", "lua_system_reflection", "BindingFlags.lua.bytes")]
    [InlineData("Comm/Main.lua", "lua_comm", "Main.lua.bytes")]
    [InlineData("Main", "lua", "Main.lua.bytes")]
    [InlineData("/Main", "lua", "/Main.lua.bytes")]
    public void Script_names_map_to_a_bundle_key_and_an_asset(string fileName, string key, string asset) =>
        Assert.Equal((key, asset), LuaLoader.Locate(fileName));

    [Fact]
    public void A_script_missing_from_an_open_bundle_raises_the_binding_layers_error()
    {
        _host.WriteStartBundles(ScriptHost.CountingMain);
        var manager = LuaManager.Instance;

        // Here the bundle is open but lacks the script; in the next call no bundle exists for the
        // folder at all. Both end in the same exception type.
        Assert.Throws<LuaScriptException>(() => manager.DoFile("Comm/Missing.lua"));
        Assert.Throws<LuaScriptException>(() => manager.RequireFile("Nowhere.Module"));
        Assert.Contains(_host.Errors, e => e.Message.Contains("Comm/Missing.lua"));
    }

    [Fact]
    public void A_bundle_found_only_in_the_persistent_folder_is_opened_on_desktop()
    {
        // Only this bundle is written, and the packaged folder gets none. Start-up must therefore
        // tolerate the other start bundles being absent.
        _host.WriteBundle("lua_comm", new Dictionary<string, string> { ["Main.lua"] = ScriptHost.CountingMain }, persistent: true);

        var manager = LuaManager.Instance;

        // The data path still names the packaged folder, so the bundle was found by a further look
        // in the persistent one.
        Assert.Equal(_host.Engine.Paths.PackagedContentFolder + "/", Util.DataPath);
        Assert.Equal(1, _host.Count(ScriptHost.MainCalled));
        Assert.Equal(["lua_comm"], manager.loader!.zipMap.Keys);
    }

    [Fact]
    public void Only_replacing_scene_loads_reach_OnLevelWasLoaded_with_the_scene_name()
    {
        _host.WriteStartBundles(ScriptHost.CountingMain + "loaded = {}\nfunction OnLevelWasLoaded(name) loaded[#loaded + 1] = name end\n");
        // This first read of Instance starts the manager, which has to be there before the scenes
        // load to hear of them.
        LuaManager.Instance.DoLuaString("x = 1", "=warm");
        var scenes = _host.Engine.Scenes;
        scenes.AddToBuild("Extra", _ => { });
        scenes.AddToBuild("Game", _ => { });

        scenes.LoadScene("Extra", LoadSceneMode.Additive);
        _host.Host.Step();
        scenes.LoadScene("Game");
        _host.Host.Step();

        // An additive load that was reported would make this "Extra,Game".
        Assert.Equal("Game", _host.Eval("return table.concat(loaded, ',')"));
        Assert.True(LuaManager.IsInited);
    }

    [Fact]
    public void Close_then_destroy_then_Instance_starts_a_fresh_runtime_that_opens_the_bundles_again()
    {
        _host.WriteStartBundles(ScriptHost.CountingMain + "function OnLevelWasLoaded(name) print('loaded ' .. name) end\n");
        var first = LuaManager.Instance;
        var oldState = first.Lua!;

        // Close releases the state, the loader and the loop, but the component stays registered.
        // Instance would go on returning the closed manager until its scene object is destroyed.
        first.Close();

        Assert.True(LuaManager.IsInited);
        Assert.Null(first.Lua);
        Assert.Null(first.loader);
        Assert.Null(first.loop);
        Assert.True(oldState.IsDisposed);
        _host.Engine.Scenes.AddToBuild("Game", _ => { });
        _host.Engine.Scenes.LoadScene("Game");
        _host.Host.Step();
        // The script's hook would have printed this line, so a closed manager must let scene loads
        // pass without calling Lua.
        Assert.Equal(0, _host.Count("loaded Game"));

        SceneObject.Destroy(first.SceneObject);
        // The destroy is given a frame to take effect before IsInited is read.
        _host.Host.Step();
        Assert.False(LuaManager.IsInited);

        var second = LuaManager.Instance;
        Assert.NotSame(first, second);
        // The log spans both managers, so 2 means one call of Main for each start.
        Assert.Equal(2, _host.Count(ScriptHost.MainCalled));
        Assert.Equal(8, second.loader!.zipMap.Count);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_scene_object()
    {
        _host.WriteStartBundles(ScriptHost.CountingMain);
        var first = LuaManager.Instance;

        // Adding the component by hand goes around Instance, which is how a second manager can
        // come about.
        var intruder = new SceneObject("intruder").AddComponent<LuaManager>();
        _host.Host.Step();

        Assert.True(intruder.SceneObject.IsDestroyed);
        // The second one never got a state, and Main was not run again for it.
        Assert.Null(intruder.Lua);
        Assert.Same(first, LuaManager.Instance);
        Assert.Equal(1, _host.Count(ScriptHost.MainCalled));
    }

    [Fact]
    public void CallFunction_reaches_fields_of_global_tables_and_returns_every_result()
    {
        _host.WriteStartBundles(ScriptHost.CountingMain + "Shop = { Price = function(a, b) return a * b, 'coins' end }\n");
        var manager = LuaManager.Instance;

        // 3 * 4 gives 12, which comes back as a long because Lua integers are 64 bits wide. The
        // second result follows it in the array.
        Assert.Equal([12L, "coins"], manager.CallFunction("Shop.Price", 3, 4));
        // A missing field and a missing table both give null rather than an exception.
        Assert.Null(manager.CallFunction("Shop.Missing"));
        Assert.Null(manager.CallFunction("Nowhere.Price"));
        Assert.Null(Util.CallMethod("Shop", "Missing"));
        Assert.Equal([6L, "coins"], Util.CallMethod("Shop", "Price", 2, 3));
    }

    [Fact]
    public void An_error_in_the_main_script_ends_start_up_but_leaves_the_manager_in_place()
    {
        // The chunk itself loads without trouble; the error comes only when Main is called.
        _host.WriteStartBundles("function Main() error('broken main') end");

        var manager = LuaManager.Instance;

        Assert.True(LuaManager.IsInited);
        // Start-up stopped before the loop was set, yet the next read of Instance returns this
        // manager and does not try again.
        Assert.Null(manager.loop);
        Assert.Contains(_host.Errors, e => e.Message.Contains("broken main"));
        Assert.Same(manager, LuaManager.Instance);
    }

    [Fact]
    public void A_missing_Main_is_only_reported_by_the_missing_function_log()
    {
        _host.WriteStartBundles("x = 1");

        var manager = LuaManager.Instance;

        Assert.Contains(_host.Log, e => e.Message == LuaState.MissingFunctionLog + LuaManager.MainFunction);
        // Unlike a Main that raises, an absent one lets start-up go on to create the loop, and the
        // report is not at error level.
        Assert.NotNull(manager.loop);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void LuaGC_collects_what_scripts_dropped()
    {
        _host.WriteStartBundles(ScriptHost.CountingMain);
        var manager = LuaManager.Instance;
        // Ten thousand small tables lose their only reference here, so there is plenty to free
        // between the two counts.
        manager.DoLuaString("junk = {} for i = 1, 10000 do junk[i] = { i } end junk = nil", "=junk");
        var before = Convert.ToDouble(_host.Eval("return collectgarbage('count')"));

        manager.LuaGC();

        Assert.True(Convert.ToDouble(_host.Eval("return collectgarbage('count')")) < before);
    }
}

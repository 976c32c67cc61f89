/*
 * Checks how LuaComponent, LuaBehaviour and LuaCollision2DComponent pass engine events to Lua
 * scripts. The constructor writes small scripts into bundles, Make attaches a component that names
 * one of them, and stepping the host drives the lifecycle. The scripts append each call to the
 * global Lua list calls, which Calls reads back for comparison. Enemy is a class whose New makes
 * instances, NoNew is a class without New, and Hero is a global table called without an instance.
 */
using Corvane.Engine;
using NLua;

namespace Corvane.Shell.Tests.Script;

public sealed class LuaComponentTests : IDisposable
{
    // Each method appends its name and arguments to the global list `calls`.
    private const string RecordingClass = """
        calls = calls or {}
        local function record(...) local t = {} for i = 1, select('#', ...) do t[i] = tostring((select(i, ...))) end calls[#calls + 1] = table.concat(t, ' ') end
        local Enemy = {}
        Enemy.__index = Enemy
        function Enemy.New() local o = setmetatable({}, Enemy) o.id = (Enemy.count or 0) + 1 Enemy.count = o.id return o end
        function Enemy:Awake(go, refs) self.first = refs.sceneObjects.Length > 0 and refs.sceneObjects[0] or nil record('Awake', self.id, go.Name, refs.values[0]) end
        function Enemy:OnEnable() record('OnEnable', self.id) end
        function Enemy:Start() record('Start', self.id) end
        function Enemy:OnDisable() record('OnDisable', self.id) end
        function Enemy:OnDestroy() record('OnDestroy', self.id) end
        function Enemy:OnApplicationPause(p) record('OnApplicationPause', self.id, p) end
        function Enemy:OnCSCall(text) record('OnCSCall', self.id, text) end
        function Enemy:Hit() record('Hit', self.id) end
        function Enemy:OnTriggerEnter2D(other) record('OnTriggerEnter2D', self.id, other.SceneObject.Name) end
        return Enemy
        """;

    /// <summary>
    /// Built anew for each test, so the loaded scripts and Enemy's instance counter start afresh
    /// and the first instance has id 1.
    /// </summary>
    private readonly ScriptHost _host = new();

    public LuaComponentTests()
    {
        _host.WriteStartBundles(ScriptHost.CountingMain);
        // The folder part of a script path corresponds to the bundle name: Game/Enemy is found in
        // lua_game.
        _host.WriteBundle("lua_game", new Dictionary<string, string>
        {
            ["Enemy.lua"] = RecordingClass,
            ["NoNew.lua"] = "calls = calls or {} local C = {} function C:Awake() calls[#calls + 1] = 'Awake' end function C:Start() calls[#calls + 1] = 'Start' end return C",
            ["Hero.lua"] = """
                calls = calls or {}
                Hero = {}
                function Hero.Awake(go, refs) calls[#calls + 1] = 'Awake ' .. go.Name .. ' ' .. refs.values[0] end
                function Hero.OnEnable(...) calls[#calls + 1] = 'OnEnable ' .. select('#', ...) end
                function Hero.Start(...) calls[#calls + 1] = 'Start ' .. select('#', ...) end
                function Hero.OnDisable() calls[#calls + 1] = 'OnDisable' end
                function Hero.OnCSCall(text) calls[#calls + 1] = 'OnCSCall ' .. text end
                function Hero.Jump() calls[#calls + 1] = 'Jump' end
                """,
        });
        // Makes sure the list exists even when no script has run, since table.concat on nil would
        // raise an error in Calls.
        LuaManager.Instance.DoLuaString("calls = {}", "=reset");
    }

    public void Dispose() => _host.Dispose();

    private string[] Calls()
    {
        var joined = (string?)_host.Eval("return table.concat(calls, '|')") ?? string.Empty;
        // Splitting an empty string would give one empty entry instead of none. Recorded entries
        // must not contain the separator '|'.
        return joined.Length == 0 ? [] : joined.Split('|');
    }

    /// <summary>A component set up the way a template does it: fields first, then the object becomes active.</summary>
    private static T Make<T>(SceneObject go, string luaPath, bool useRequireLua = true) where T : Component, new()
    {
        var active = go.ActiveSelf;
        // On an active object AddComponent would wake the component at once, before its script
        // path and references are set.
        go.SetActive(false);
        var c = go.AddComponent<T>();
        switch (c)
        {
            case LuaComponent lc:
                (lc.luaPath, lc.useRequireLua) = (luaPath, useRequireLua);
                lc.assetsRef.values = ["ref0"];
                break;
            case LuaBehaviour lb:
                (lb.luaPath, lb.useRequireLua) = (luaPath, useRequireLua);
                lb.assetsRef.values = ["ref0"];
                break;
        }
        // Restores the earlier state. If the object was active, Awake and OnEnable reach the
        // script inside this call, while Start waits for the next step.
        go.SetActive(active);
        return c;
    }

    [Fact]
    public void A_component_forwards_its_lifecycle_to_the_instance_made_by_New()
    {
        var go = new SceneObject("orc");
        var c = Make<LuaComponent>(go, "Game/Enemy");
        _host.Host.Step();
        _host.Engine.SetPaused(true);
        c.CSCallLuaFun("hello");
        c.CallLuaFun("Hit");
        // Disabling before destroying shows that OnDisable is heard only once: destroying an
        // already disabled component adds just OnDestroy.
        c.Enabled = false;
        SceneObject.Destroy(go);
        _host.Host.Step();

        Assert.Equal(
            ["Awake 1 orc ref0", "OnEnable 1", "Start 1", "OnApplicationPause 1 true", "OnCSCall 1 hello", "Hit 1", "OnDisable 1", "OnDestroy 1"],
            Calls());
        // The component lets go of its Lua instance when it is destroyed.
        Assert.Null(c.luaTable);
    }

    [Fact]
    public void A_class_without_New_leaves_the_component_ignoring_every_event()
    {
        var go = new SceneObject("plain");
        var c = Make<LuaComponent>(go, "Game/NoNew");
        _host.Host.Step();
        // NoNew does define Awake and Start, and both would record. The empty list therefore shows
        // that without an instance even a direct call by name is dropped, and no warning is logged
        // either.
        c.CallLuaFun("Start");

        Assert.Empty(Calls());
        Assert.Null(c.luaTable);
        Assert.DoesNotContain(_host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("NoNew"));
    }

    [Fact]
    public void Missing_methods_are_reported_with_the_full_script_path()
    {
        // Bare has New but no other method, so an instance exists and the lookup of the method is
        // what fails. That separates this case from NoNew, where nothing is reported.
        _host.WriteBundle("lua_game_bare", new Dictionary<string, string> { ["Bare.lua"] = "local B = {} B.__index = B function B.New() return setmetatable({}, B) end return B" });
        var c = Make<LuaComponent>(new SceneObject("bare"), "Game/Bare/Bare");

        c.CallLuaFun("Jump");
        c.CSCallLuaFun("text");

        Assert.Contains(_host.Log, e => e.Level == LogLevel.Warning && e.Message == "Game/Bare/Bare" + LuaComponent.MissingMethodLog + "Jump" + LuaComponent.MissingMethodLogEnd);
        Assert.Contains(_host.Log, e => e.Level == LogLevel.Warning && e.Message == "Game/Bare/Bare" + LuaComponent.MissingMethodLog + "OnCSCall" + LuaComponent.MissingMethodLogEnd);
    }

    [Fact]
    public void Get_returns_the_instance_of_the_first_component_whose_metatable_is_the_class()
    {
        var go = new SceneObject("pair");
        // Placed first and left without an instance, so Get has to step over it. The two Enemy
        // components then get ids 1 and 2, and Get must return the one with id 1.
        Make<LuaComponent>(go, "Game/NoNew");
        var first = Make<LuaComponent>(go, "Game/Enemy");
        Make<LuaComponent>(go, "Game/Enemy");
        // Must yield the very table that Enemy.New sets as metatable, because the match is made on
        // that table. A fresh empty table matches nothing and gives null.
        var enemyClass = LuaManager.Instance.RequireFile("Game/Enemy")!;
        var otherClass = (LuaTable)_host.Eval("return {}")!;

        var found = LuaComponent.Get(go, enemyClass);

        Assert.Equal(1L, found!["id"]);
        Assert.Equal(first.luaTable!["id"], found["id"]);
        Assert.Null(LuaComponent.Get(go, otherClass));
    }

    [Fact]
    public void A_behaviour_calls_the_global_table_named_after_its_script_in_lifecycle_order()
    {
        var go = new SceneObject("hero");
        var b = Make<LuaBehaviour>(go, "Game/Hero");
        _host.Host.Step();
        b.CallLuaFun("Jump");
        b.CSCallLuaFun("hi");
        // Hero has no such function, so nothing is added to the list and the log names the table
        // and function as Hero.Missing.
        b.CallLuaFun("Missing");

        // The zeros are argument counts: OnEnable and Start are called without a self argument,
        // while Awake gets the object and its references.
        Assert.Equal(["Awake hero ref0", "OnEnable 0", "Start 0", "Jump", "OnCSCall hi"], Calls());
        Assert.Contains(_host.Log, e => e.Message.EndsWith("Hero.Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_behaviour_can_run_its_script_as_a_file_and_stays_inert_without_a_path()
    {
        var b = Make<LuaBehaviour>(new SceneObject("hero"), "Game/Hero", useRequireLua: false);
        var inert = Make<LuaBehaviour>(new SceneObject("nothing"), "");
        _host.Host.Step();
        // The global Hero with its Jump function is loaded by now, yet the component without a
        // path must not reach it.
        inert.CallLuaFun("Jump");

        Assert.Equal(["Awake hero ref0", "OnEnable 0", "Start 0"], Calls());
        Assert.NotNull(b);
    }

    [Fact]
    public void After_the_runtime_is_closed_the_components_ignore_their_events()
    {
        var c = Make<LuaComponent>(new SceneObject("orc"), "Game/Enemy");
        // Kept in a local so that the manager's object can still be destroyed after Close without
        // asking for Instance again.
        var manager = LuaManager.Instance;

        manager.Close();
        // The component outlives its runtime. Its events are raised once after Close and again
        // after the manager's object is gone, and neither round may log an error.
        c.Enabled = false;
        c.Enabled = true;
        c.CallLuaFun("Hit");
        SceneObject.Destroy(manager.SceneObject);
        _host.Host.Step();
        c.Enabled = false;
        SceneObject.Destroy(c.SceneObject);
        _host.Host.Step();

        Assert.Empty(_host.Errors);
        Assert.Null(c.luaTable);
    }

    [Fact]
    public void Copies_of_a_template_hand_their_own_objects_to_the_script()
    {
        var template = SceneObject.CreateTemplate("orc");
        var child = SceneObject.CreateTemplate("club");
        child.Transform.SetParent(template.Transform);
        var c = template.AddComponent<LuaComponent>();
        c.luaPath = "Game/Enemy";
        // The reference points at the template's own child. Instantiate must redirect it to the
        // copied club, or the script would act on the template.
        c.assetsRef.sceneObjects = [child];
        c.assetsRef.values = ["ref0"];

        var copy = SceneObject.Instantiate(template);

        var club = copy.Transform.Find("club")!.SceneObject;
        // Enemy.Awake stores the first referenced object in the field first, which shows what the
        // script was really given.
        Assert.Same(club, copy.GetComponent<LuaComponent>()!.luaTable!["first"]);
        // The redirect must not touch the template, or later copies would start from a wrong
        // reference.
        Assert.Same(child, c.assetsRef.sceneObjects[0]);
        Assert.Contains("Awake 1 orc ref0", Calls());
    }

    [Fact]
    public void The_2D_component_hears_trigger_overlaps_of_its_object()
    {
        Corvane.Engine.Physics.PhysicsWorld2D.Of(_host.Engine);
        var go = new SceneObject("sensor");
        go.AddComponent<Corvane.Engine.Physics.BoxCollider2D>().isTrigger = true;
        // Both objects stay at their default position, so they overlap from the start and no
        // movement is needed.
        go.AddComponent<Corvane.Engine.Physics.Rigidbody2D>().bodyType = Corvane.Engine.Physics.RigidbodyType2D.Kinematic;
        Make<LuaCollision2DComponent>(go, "Game/Enemy");
        var other = new SceneObject("rock");
        other.AddComponent<Corvane.Engine.Physics.BoxCollider2D>();
        other.AddComponent<Corvane.Engine.Physics.Rigidbody2D>();

        // Several frames are run so that physics has a chance to step and report the overlap.
        _host.Host.StepFrames(3);

        Assert.Contains("OnTriggerEnter2D 1 rock", Calls());
    }
}

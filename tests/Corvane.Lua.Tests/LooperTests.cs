/*
 * Checks what runs a script over time: the looper's frame events, the Event listener lists, tasks,
 * the messenger and the class helper. A test sets up listeners or tasks in Lua, adds a looper
 * where frames matter, steps the headless host and reads back a list the script filled. xUnit
 * makes a new instance for each test case, so globals such as calls, log and got do not leak
 * between tests. The order of entries in those lists is the thing being tested.
 */
using Corvane.Engine;
using Corvane.Lua.Tests.Fixtures;

namespace Corvane.Lua.Tests;

public sealed class LooperTests : IDisposable
{
    private readonly LuaFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The component gets its state only after AddComponent returns, so a test must call this
    /// before it steps the frames it wants scripts to see.
    /// </summary>
    private LuaLooper AddLooper()
    {
        var looper = new SceneObject("[LuaManager]").AddComponent<LuaLooper>();
        looper.luaState = _f.State;
        return looper;
    }

    private object? Eval(string source) => _f.Eval(source);

    [Fact]
    public void The_three_events_fire_in_frame_order_with_their_times()
    {
        // The fixed listener is added with an owner table, which arrives as its first argument;
        // the "!" from self.tag in the result proves it.
        _f.State.DoString("""
            calls = {}
            UpdateBeat:Add(function(dt, unscaled) calls[#calls + 1] = string.format("U%.2f/%.2f", dt, unscaled) end)
            LateUpdateBeat:Add(function() calls[#calls + 1] = "L" end)
            FixedUpdateBeat:Add(function(self, step) calls[#calls + 1] = string.format("F%.2f", step) .. self.tag end, { tag = "!" })
            """);
        var looper = AddLooper();
        // Half speed makes the two times differ: a frame of 0.04 gives a scaled step of 0.02
        // beside the unscaled 0.04.
        _f.Host.Engine.Time.TimeScale = 0.5f;
        _f.Host.StepFrames(3, 0.04f);
        Assert.True(looper.IsBound);
        // The first frame has no fixed step; the next two run one each, before their update. That
        // makes 2 + 3 + 3 = 8 calls.
        Assert.Equal("U0.02/0.04,L,F0.02!,U0.02/0.04,L,F0.02!,U0.02/0.04,L", Eval("return table.concat(calls, ',')"));
        SceneObject.DestroyImmediate(looper.SceneObject);
        // The looper is gone, so this frame must add nothing to the 8 calls.
        _f.Host.StepFrames(1, 0.04f);
        Assert.Equal(8L, Eval("return #calls"));
    }

    [Fact]
    public void A_missing_event_table_is_an_error_of_the_looper()
    {
        // The update listener is there to show that one missing table does not stop the events
        // that still exist.
        _f.State.DoString("LateUpdateBeat = nil UpdateBeat:Add(function() ran = true end)");
        var looper = AddLooper();
        _f.Host.StepFrames(2);
        Assert.False(looper.IsBound);
        Assert.Contains(_f.Errors, e => e.Message == LuaLooper.MissingEventLog + LuaLooper.LateUpdateBeatName);
        Assert.Equal(true, Eval("return ran"));
    }

    [Fact]
    public void Listeners_added_during_a_call_run_from_the_next_one_and_removed_ones_stop_at_once()
    {
        // The first call runs b, which adds c for later, then a, which removes b. The second call
        // runs a and c, hence b,a,a,c.
        Assert.Equal("b,a,a,c", Eval("""
            local e, out = Event.New("test"), {}
            local function c() out[#out + 1] = "c" end
            local function b() out[#out + 1] = "b" e:Add(c) end
            local function a() out[#out + 1] = "a" e:Remove(b) end
            e:Add(b) e:Add(a)
            e:Call() e:Call()
            return table.concat(out, ",")
            """));
        // Here b stands after the listener that removes it, so it must not run even in the call
        // already under way. The failing listener in front must not keep the later ones from
        // running.
        Assert.Equal("a,a", Eval("""
            local e, out = Event.New("test"), {}
            local function b() out[#out + 1] = "b" end
            e:Add(function() error("boom") end) e:Add(function() out[#out + 1] = "a" e:Remove(b) end) e:Add(b)
            e:Call() e:Call()
            return table.concat(out, ",")
            """));
        // The second "boom" comes within a second of the first: counted, not written again.
        Assert.Equal(1, _f.Errors.Count(x => x.Message.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void Tasks_wait_seconds_frames_and_requests_and_stop()
    {
        AddLooper();
        var request = new FakeRequest();
        _f.State.SetGlobal("request", request);
        // A task runs at once up to its first wait, so "start1" is there before any frame. The
        // third task is stopped while it waits, so its "never" must not appear.
        _f.State.DoString("""
            log = {}
            local function mark(s) log[#log + 1] = s end
            Task.Start(function(x) mark("start" .. x) Task.WaitFrames(2) mark("frames" .. Vector3.New(0, 7, 0).y) Task.WaitSeconds(0.1) mark("seconds") end, 1)
            Task.Start(function() Task.WaitFor(request) mark("request") end)
            stopped = Task.Start(function() Task.WaitFrames(1) mark("never") end)
            Task.Stop(stopped)
            """);
        Assert.Equal("start1", Eval("return table.concat(log, ',')"));
        _f.Host.StepFrames(1, 0.05f);
        Assert.Equal("start1", Eval("return table.concat(log, ',')"));
        _f.Host.StepFrames(1, 0.05f);
        // The two-frame wait ends on the second frame. The vector's y is a float, so Lua writes
        // 7.0 and not 7.
        Assert.Equal("start1,frames7.0", Eval("return table.concat(log, ',')"));
        _f.Host.StepFrames(1, 0.05f);
        // The 0.1 second wait began in the second frame, and one frame of 0.05 is not enough to
        // end it.
        Assert.Equal("start1,frames7.0", Eval("return table.concat(log, ',')"));
        // Set before the fourth frame, so that the request and the 0.1 second wait end in the same
        // frame; the tasks then go on in the order they were started.
        request.IsDone = true;
        _f.Host.StepFrames(1, 0.05f);
        Assert.Equal("start1,frames7.0,seconds,request", Eval("return table.concat(log, ',')"));
        Assert.Equal(0L, Eval("return Task.Count()"));
        Assert.Equal(false, Eval("return Task.IsRunning(stopped)"));
    }

    [Fact]
    public void A_failing_task_is_logged_and_waits_outside_a_task_raise()
    {
        AddLooper();
        // The wait puts the error in a later frame, so it has no calling script to reach and must
        // show up in the log.
        _f.State.DoString("Task.Start(function() Task.WaitFrames(1) error('task broke') end)");
        _f.Host.StepFrames(2);
        Assert.Contains(_f.Errors, e => e.Message.Contains("task broke", StringComparison.Ordinal));
        var ex = Assert.Throws<LuaScriptException>(() => _f.State.DoString("Task.WaitSeconds(1)"));
        Assert.Contains("inside a task", ex.Message);
    }

    [Fact]
    public void The_messenger_cleanup_keeps_only_permanent_message_types()
    {
        // Only app_resume is marked permanent. The broadcast of nobody_listens checks that a
        // message without listeners is no error.
        _f.State.DoString("""
            got = {}
            EventMessenger.MarkAsPermanent("app_resume")
            EventMessenger.AddListener("app_resume", function(x) got[#got + 1] = "resume" .. x end)
            local owner = { name = "sub" }
            EventMessenger.AddListener("level_done", function(self, x) got[#got + 1] = self.name .. x end, owner)
            EventMessenger.Broadcast("level_done", 1)
            EventMessenger.Broadcast("nobody_listens", 1)
            """);
        // From here level_done has lost its listener, so its 2 is not recorded while app_resume
        // still gets its 3.
        _f.State.CallFunction(LuaBaseLibrary.MessengerCleanupFunction);
        _f.State.DoString("EventMessenger.Broadcast('level_done', 2) EventMessenger.Broadcast('app_resume', 3)");
        Assert.Equal("sub1,resume3", Eval("return table.concat(got, ',')"));
        Assert.Equal(0L, Eval("return EventMessenger.ListenerCount('level_done')"));
        Assert.Equal(true, Eval("""
            local f = function() end
            EventMessenger.AddListener("x", f)
            return EventMessenger.RemoveListener("x", f) and EventMessenger.ListenerCount("x") == 0
            """));
    }

    [Fact]
    public void The_class_helper_makes_instances_whose_metatable_is_the_class()
    {
        // Derived has no ctor of its own, so New(7) must reach the one of Base for self.n to be
        // set; Describe then calls the base version explicitly.
        Assert.Equal("base:7 derived", Eval("""
            local Base = class()
            function Base:ctor(n) self.n = n end
            function Base:Describe() return "base:" .. self.n end
            local Derived = class(Base)
            function Derived:Describe() return Base.Describe(self) .. " derived" end
            local d = Derived.New(7)
            assert(getmetatable(d) == Derived)
            return d:Describe()
            """));
    }
}

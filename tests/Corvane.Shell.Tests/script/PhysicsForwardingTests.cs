/*
 * Checks that a physics component passes collision and trigger callbacks on to a Lua class. The
 * constructor builds the script "Game/Ball", whose handlers append to a global list, calls. The
 * test then moves a crate through the ball and reads that list back through the same Lua state.
 */
using Corvane.Engine;
using Corvane.Engine.Physics;

namespace Corvane.Shell.Tests.Script;

public sealed class PhysicsForwardingTests : IDisposable
{
    private static readonly string[] Methods =
    [
        "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit", "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit",
    ];

    private readonly ScriptHost _host = new();

    public PhysicsForwardingTests()
    {
        _host.WriteStartBundles(ScriptHost.CountingMain);
        // Stay arrives repeatedly, so an entry equal to the last one is dropped and each phase
        // shows up once. Collision arguments spell the member sceneObject, trigger arguments
        // SceneObject.
        var methods = string.Concat(Methods.Select(m =>
            $"function Ball:{m}(x) local name = {(m.StartsWith("OnCollision") ? "x.sceneObject.Name" : "x.SceneObject.Name")} if calls[#calls] ~= '{m} ' .. name then calls[#calls + 1] = '{m} ' .. name end end\n"));
        _host.WriteBundle("lua_game", new Dictionary<string, string>
        {
            ["Ball.lua"] = "calls = {} local Ball = {} Ball.__index = Ball function Ball.New() return setmetatable({}, Ball) end\n" + methods + "return Ball",
        });
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, "OnTrigger")]
    [InlineData(false, "OnCollision")]
    public void The_3D_component_hears_a_box_passing_through_its_sphere(bool isTrigger, string kind)
    {
        var ball = new SceneObject("ball");
        ball.AddComponent<SphereCollider>().isTrigger = isTrigger;
        // The object is inactive while the component is added, so luaPath is set before
        // activation.
        ball.SetActive(false);
        ball.AddComponent<LuaCollision3DComponent>().luaPath = "Game/Ball";
        ball.SetActive(true);
        var crate = new SceneObject("crate");
        crate.Transform.position = new Vector3(-3f, 0.2f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Mover>();

        // From x = -3 at 0.1 a physics step, sixty steps end at +3, beyond the ball, so Exit is
        // reached too.
        _host.Host.StepFrames(60, 0.02f);

        Assert.Equal($"{kind}Enter crate|{kind}Stay crate|{kind}Exit crate", _host.Eval("return table.concat(calls, '|')"));
    }

    private sealed class Mover : Component
    {
        protected override void OnPhysicsStep() => Transform.position += new Vector3(0.1f, 0f, 0f);
    }
}

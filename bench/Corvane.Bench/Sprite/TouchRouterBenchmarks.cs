using BenchmarkDotNet.Attributes;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Input;
using Corvane.Engine.Physics;
using Corvane.Engine.Render;

namespace Corvane.Bench.Sprites;

/// <summary>
/// The sprite touch router under a finger held down and moving every frame over 2,000 sprite colliders (about
/// seven under any point). <see cref="RouterFrame"/> is the router's own frame (the input read that moves the
/// finger, then the router's each-frame hook: world point, hit test, the "OnMove" message to the sprite under
/// the finger) beside the bare 2D point query it makes, with the same screen-to-world conversion; the input
/// read alone and whole engine frames with and without the router show what lies around it. The hooks are
/// reached by reflection, as the engine calls them. Figures are per frame or per query.
/// </summary>
[MemoryDiagnoser]
public class TouchRouterBenchmarks
{
    private const int Colliders = 2_000;
    private const int PathPoints = 64;

    private HeadlessHost _router = null!;
    private HeadlessHost _bare = null!;
    private ScriptedPointerSource _finger = null!;
    private ScriptedPointerSource _idleFinger = null!;
    private PhysicsWorld2D _world = null!;
    private Camera _camera = null!;
    private Vector2[] _screenPath = null!;
    private Action _readInput = null!;
    private Action _routerHook = null!;
    private HeadlessHost _callbackRouter = null!;
    private ScriptedPointerSource _callbackFinger = null!;
    private Action _readCallbackInput = null!;
    private Action _callbackHook = null!;
    private int _moves;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        (_bare, _idleFinger, _) = Scene(withRouter: false);
        (_router, _finger, _camera) = Scene(withRouter: true);
        _world = PhysicsWorld2D.Of(_router.Engine);
        _screenPath = new Vector2[PathPoints];
        for (var i = 0; i < PathPoints; i++)
        {
            var a = i * MathF.Tau / PathPoints;
            _screenPath[i] = new Vector2(360f + 250f * MathF.Cos(a), 640f + 250f * MathF.Sin(a));
        }
        _finger.Press(1, _screenPath[0]);
        _idleFinger.Press(1, _screenPath[0]);
        _router.Step();
        _bare.Step();
        _readInput = Hook(_router.Engine.GetSystem<InputSystem>()!, "OnInput");
        _routerHook = Hook(SceneObject.Find("Router")!.GetComponent<SpriteLayerInputManager>()!, "OnFrame");

        (_callbackRouter, _callbackFinger, _) = Scene(withRouter: true);
        _callbackFinger.Press(1, _screenPath[0]);
        _callbackRouter.Step();
        var withCallback = SceneObject.Find("Router")!.GetComponent<SpriteLayerInputManager>()!;
        withCallback.OnMove += CountMove;
        _readCallbackInput = Hook(_callbackRouter.Engine.GetSystem<InputSystem>()!, "OnInput");
        _callbackHook = Hook(withCallback, "OnFrame");
    }

    private void CountMove(SpriteLayerInputManager.TouchEvent e) => _moves++;

    private static Action Hook(object target, string name) =>
        target.GetType().GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.CreateDelegate<Action>(target);

    [GlobalCleanup]
    public void Cleanup()
    {
        _router.Dispose();
        _bare.Dispose();
        _callbackRouter.Dispose();
    }

    [Benchmark(Baseline = true)]
    public Collider2D? BarePointQuery()
    {
        _router.Engine.MakeCurrent();
        var p = _screenPath[_step++ % PathPoints];
        var world = _camera.ScreenToWorldPoint(new Vector3(p.x, p.y, 0f));
        return _world.OverlapPoint(new Vector2(world.x, world.y));
    }

    [Benchmark]
    public void RouterFrame()
    {
        _router.Engine.MakeCurrent();
        _finger.Move(1, _screenPath[_step++ % PathPoints]);
        _readInput();
        _routerHook();
    }

    /// <summary>The same with an "OnMove" callback subscribed, which replaces the by-name message.</summary>
    [Benchmark]
    public void RouterFrameWithCallback()
    {
        _callbackRouter.Engine.MakeCurrent();
        _callbackFinger.Move(1, _screenPath[_step++ % PathPoints]);
        _readCallbackInput();
        _callbackHook();
    }

    [Benchmark]
    public void InputRead()
    {
        _router.Engine.MakeCurrent();
        _finger.Move(1, _screenPath[_step++ % PathPoints]);
        _readInput();
    }

    [Benchmark]
    public int EngineFrameWithRouter()
    {
        _finger.Move(1, _screenPath[_step++ % PathPoints]);
        _router.Step();
        return _router.Engine.Time.FrameCount;
    }

    [Benchmark]
    public int EngineFrameWithoutRouter()
    {
        _idleFinger.Move(1, _screenPath[_step++ % PathPoints]);
        _bare.Step();
        return _bare.Engine.Time.FrameCount;
    }

    private static (HeadlessHost Host, ScriptedPointerSource Finger, Camera Camera) Scene(bool withRouter)
    {
        var host = new HeadlessHost();
        var finger = new ScriptedPointerSource();
        host.Engine.AddSystem(new InputSystem(finger));
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        var random = new Random(11);
        for (var i = 0; i < Colliders; i++)
        {
            var o = new SceneObject("Sprite" + i);
            o.Transform.position = new Vector3(random.NextSingle() * 5.6f - 2.8f, random.NextSingle() * 10f - 5f, 0f);
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.6f);
        }
        if (withRouter)
        {
            new SceneObject("Router").AddComponent<SpriteLayerInputManager>();
        }
        host.Step();
        return (host, finger, camera);
    }
}

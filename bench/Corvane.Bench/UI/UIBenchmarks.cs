/*
 * Measures UI and tween frames on two headless hosts that Setup builds once and each benchmark
 * reuses. One host holds the canvas, its event system and a scripted pointer, the other only
 * moving objects. New scene objects name no engine, so each host is created just before the
 * objects that belong to it. With two engines in the process, each benchmark makes its own current
 * before it touches anything.
 */
using BenchmarkDotNet.Attributes;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Input;
using Corvane.Engine.Tweening;
using Corvane.Engine.UI;

namespace Corvane.Bench.UI;

/// <summary>
/// The UI's per-frame work on a screen of 1,000 images in 20 panels: building the draw list (layout pass
/// included), one ray cast through everything, a whole frame with the pointer moving over it, and a frame
/// that runs 1,000 tweens.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    /// <summary>
    /// 20 panels of 50 give the 1,000 images; the panels are Image components too, so the canvas
    /// holds 1,020.
    /// </summary>
    private const int Panels = 20;
    private const int ImagesPerPanel = 50;

    private HeadlessHost _host = null!;
    private ScriptedPointerSource _pointer = null!;
    private UIRenderer _renderer = null!;
    private UIEventSystem _events = null!;
    private HeadlessHost _tweenHost = null!;
    private readonly List<UIRaycastHit> _hits = [];
    private readonly PointerEvent _probe = new() { position = new Vector2(360, 640) };
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _pointer = new ScriptedPointerSource();
        _host.Engine.AddSystem(new InputSystem(_pointer));
        _events = new SceneObject("Events").AddComponent<UIEventSystem>();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<UIRaycaster>();
        for (var p = 0; p < Panels; p++)
        {
            var panel = new SceneObject("Panel" + p).AddComponent<Image>();
            panel.Transform.SetParent(canvasObject.Transform, false);
            panel.rectangle.sizeDelta = new Vector2(700, 60);
            // The step equals the panel height of 60, so the rows touch without overlapping: the
            // first lies at -600, the last at 19 * 60 - 600 = 540.
            panel.rectangle.anchoredPosition = new Vector2(0, p * 60 - 600);
            // 50 images of 12 with 49 gaps of 2 take 698, which fits the panel's 700.
            panel.AddComponent<RowLayoutGroup>().spacing = 2;
            for (var i = 0; i < ImagesPerPanel; i++)
            {
                var image = new SceneObject("Image").AddComponent<Image>();
                image.Transform.SetParent(panel.Transform, false);
                image.rectangle.sizeDelta = new Vector2(12, 50);
            }
        }
        _renderer = new UIRenderer(_host.Engine);
        _host.Step();

        _tweenHost = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            // The duration of 1e6 keeps the tweens from finishing during the measurement; a
            // finished tween would leave the frame less to do.
            t.MoveTo(new Vector3(1000, 0, 0), 1e6f).WithEase(Ease.InOutSine);
        }
        _tweenHost.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _tweenHost.Dispose();
    }

    [Benchmark]
    public int BuildDrawList()
    {
        _host.Engine.MakeCurrent();
        return _renderer.BuildDrawList().Items.Count;
    }

    [Benchmark]
    public int RaycastAll()
    {
        _host.Engine.MakeCurrent();
        _events.RaycastAll(_probe, _hits);
        return _hits.Count;
    }

    [Benchmark]
    public void FrameWithMovingPointer()
    {
        _host.Engine.MakeCurrent();
        _frame++;
        // x runs from 0 to 719 and wraps, so the pointer is at a new position in every frame.
        _pointer.MoveMouse(new Vector2(_frame % 720, 640));
        _host.Step();
    }

    [Benchmark]
    public void FrameWithThousandTweens()
    {
        _tweenHost.Engine.MakeCurrent();
        _tweenHost.Step();
    }
}

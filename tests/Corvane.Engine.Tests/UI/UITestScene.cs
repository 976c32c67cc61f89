/*
 * Runs an engine of a chosen screen size with a scripted mouse, so that tests can build canvases,
 * rectangles and images and then press, move and release over them. The constructor makes the host
 * first, since the input system is added to that host's engine. Each pointer helper changes the
 * scripted source and then steps the host once, so a test can check the outcome as soon as the
 * helper returns. Disposing the scene disposes the host.
 */
using Corvane.Engine.Hosting;
using Corvane.Engine.Input;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.UI;

/// <summary>A headless engine with input, an event system and helpers to build UI and drive the pointer.</summary>
internal sealed class UITestScene : IDisposable
{
    public UITestScene(int width = 720, int height = 1280)
    {
        Host = new HeadlessHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        Source = new ScriptedPointerSource();
        Host.Engine.AddSystem(new InputSystem(Source));
        EventSystem = new SceneObject("EventSystem").AddComponent<UIEventSystem>();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public ScriptedPointerSource Source { get; }
    public UIEventSystem EventSystem { get; }

    public void Dispose() => Host.Dispose();

    public Canvas Canvas(string name, int sortingOrder = 0, bool scaler = true)
    {
        var o = new SceneObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        if (scaler)
        {
            o.AddComponent<CanvasScaler>();
        }
        o.AddComponent<UIRaycaster>();
        return canvas;
    }

    /// <summary>
    /// The parent is set before the anchors, position and size, which are all meant relative to it;
    /// worldPositionStays is false so that no earlier world placement is carried over.
    /// </summary>
    public static UIRectangle Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = new SceneObject(name).AddComponent<UIRectangle>();
        r.SetParent(parent, worldPositionStays: false);
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.pivot = pivot;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return r;
    }

    /// <summary>A rectangle anchored and pivoted at the parent's lower-left corner.</summary>
    public static UIRectangle Box(string name, Transform parent, float x, float y, float width, float height) =>
        Rect(name, parent, Vector2.zero, Vector2.zero, Vector2.zero, new Vector2(x, y), new Vector2(width, height));

    public static Image ImageBox(string name, Transform parent, float x, float y, float width, float height) =>
        Box(name, parent, x, y, width, height).SceneObject.AddComponent<Image>();

    /// <summary>The world corners as a rectangle (x, y, width, height).</summary>
    public static Rect WorldRect(UIRectangle r)
    {
        var corners = new Vector3[4];
        r.GetCornersInWorld(corners);
        // Corners 0 and 2 lie diagonally opposite and give the minimum and maximum. The type name
        // is qualified because the Rect method of this class would otherwise be found first.
        return global::Corvane.Engine.Rect.MinMaxRect(corners[0].x, corners[0].y, corners[2].x, corners[2].y);
    }

    public void Press(float x, float y)
    {
        Source.MoveMouse(new Vector2(x, y));
        Source.PressMouse();
        Host.Step();
    }

    public void MoveTo(float x, float y)
    {
        Source.MoveMouse(new Vector2(x, y));
        Host.Step();
    }

    public void Release()
    {
        Source.ReleaseMouse();
        Host.Step();
    }

    /// <summary>
    /// Takes two steps, so the button goes down in one frame and up in the next.
    /// </summary>
    public void Click(float x, float y)
    {
        Press(x, y);
        Release();
    }
}

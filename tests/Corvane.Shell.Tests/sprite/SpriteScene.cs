using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Input;
using Corvane.Engine.Physics;
using Corvane.Engine.Render;
using Corvane.Engine.UI;

namespace Corvane.Shell.Tests.Sprites;

/// <summary>
/// A headless engine with scripted input and a main camera that sees 10 × 10 world units on a 1000 × 1000
/// screen (100 pixels per unit, world origin at the screen's centre), and helpers for sprites with colliders.
/// </summary>
internal sealed class SpriteScene : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public SpriteScene()
    {
        Host = new HeadlessHost(new EngineOptions { ScreenWidth = 1000, ScreenHeight = 1000 });
        Pointer = new ScriptedPointerSource();
        Input = Host.Engine.AddSystem(new InputSystem(Pointer));
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.position = new Vector3(0f, 0f, -10f);
        Camera = camera.AddComponent<Camera>();
    }

    public HeadlessHost Host { get; }

    public Engine.Engine Engine => Host.Engine;

    public ScriptedPointerSource Pointer { get; }

    public InputSystem Input { get; }

    public Camera Camera { get; }

    /// <summary>The by-name messages received by the objects given to <see cref="Listen"/>, in order.</summary>
    public List<(string Receiver, string Message, object? Argument)> Messages { get; } = [];

    public SceneObject Listen(SceneObject o)
    {
        o.AddComponent<MessageLog>().Into = Messages;
        return o;
    }

    /// <summary>The received messages as "receiver:message".</summary>
    public string[] MessageNames => Messages.Select(m => $"{m.Receiver}:{m.Message}").ToArray();

    public double Now => Engine.Time.RealtimeSinceStartup;

    public void Dispose() => Host.Dispose();

    public static Vector2 Screen(float x, float y) => new(500f + x * 100f, 500f + y * 100f);

    /// <summary>An object with a sprite renderer and a box collider of <paramref name="size"/> at (x, y, z).</summary>
    public static SceneObject Sprite(string name, float x, float y, float z = 0f, float size = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.position = new Vector3(x, y, z);
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<BoxCollider2D>().size = new Vector2(size, size);
        return o;
    }

    /// <summary>A 500 × 500 image at the screen's lower-left corner on an overlay canvas of its own.</summary>
    public static Canvas Panel(string name, bool withRaycaster = true)
    {
        var o = new SceneObject(name);
        var canvas = o.AddComponent<Canvas>();
        if (withRaycaster)
        {
            o.AddComponent<UIRaycaster>();
        }
        var panel = new SceneObject(name + "Panel").AddComponent<UIRectangle>();
        panel.SetParent(o.Transform, worldPositionStays: false);
        (panel.anchorMin, panel.anchorMax, panel.pivot) = (Vector2.zero, Vector2.zero, Vector2.zero);
        panel.sizeDelta = new Vector2(500f, 500f);
        panel.SceneObject.AddComponent<Image>();
        return canvas;
    }

    public void Step(float seconds = FrameTime) => Host.Step(seconds);

    public void Steps(int frames) => Host.StepFrames(frames, FrameTime);

    /// <summary>Mouse to the world point, button down, one frame.</summary>
    public void Press(float x, float y, float seconds = FrameTime)
    {
        Pointer.MoveMouse(Screen(x, y));
        Pointer.PressMouse();
        Step(seconds);
    }

    public void MoveTo(float x, float y, float seconds = FrameTime)
    {
        Pointer.MoveMouse(Screen(x, y));
        Step(seconds);
    }

    public void Release(float x, float y, float seconds = FrameTime)
    {
        Pointer.MoveMouse(Screen(x, y));
        Pointer.ReleaseMouse();
        Step(seconds);
    }
}

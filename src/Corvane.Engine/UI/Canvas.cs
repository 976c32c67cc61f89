using Corvane.Engine.Render;

namespace Corvane.Engine.UI;

/// <summary>
/// The root of a UI tree. A root canvas spans the screen: in canvas units its size is the screen's size
/// divided by the scale (from a <see cref="CanvasScaler"/> on the same object, else <see cref="scaleFactor"/>),
/// and its object's local scale carries that scale. Overlay canvases are drawn above the scene, higher
/// <see cref="sortingOrder"/> above lower; a canvas inside another is drawn as part of it.
/// Adding a canvas gives its object a <see cref="UIRectangle"/>.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay;

    public int sortingOrder;

    /// <summary>The camera of a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas.</summary>
    public Camera? camera;

    /// <summary>How far in front of its camera a camera canvas lies, in world units.</summary>
    public float cameraDistance = 100f;

    /// <summary>Pixels per canvas unit when no scaler sits on the canvas; the scaler's result otherwise.</summary>
    public float scaleFactor = 1f;

    public UIRectangle rectangle => Transform as UIRectangle ?? SceneObject.AddComponent<UIRectangle>();

    public bool isRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } c)
                {
                    root = c;
                }
            }
            return root;
        }
    }

    /// <summary>Whether this canvas is placed by a camera (camera mode with a camera that still exists).</summary>
    internal bool UsesCamera => mode == CanvasRenderMode.ScreenSpaceCamera && camera is { IsDestroyed: false };

    /// <summary>The world point on this canvas's plane under a screen point.</summary>
    public Vector3 ScreenToWorld(Vector2 screenPoint)
    {
        var root = rootCanvas;
        return root.UsesCamera
            ? root.camera!.ScreenToWorldPoint(new Vector3(screenPoint.x, screenPoint.y, root.cameraDistance))
            : new Vector3(screenPoint.x, screenPoint.y, 0f);
    }

    /// <summary>The screen point of a world point on this canvas.</summary>
    public Vector2 WorldToScreen(Vector3 worldPoint)
    {
        var root = rootCanvas;
        return root.UsesCamera ? (Vector2)root.camera!.WorldToScreenPoint(worldPoint) : new Vector2(worldPoint.x, worldPoint.y);
    }

    protected internal override void OnCreated()
    {
        if (Transform is not UIRectangle)
        {
            SceneObject.AddComponent<UIRectangle>();
        }
    }

    protected internal override void OnEnabled() => UIRegistry.Of(Engine).Canvases.Add(this);

    /// <summary>Keeps a root canvas on the screen by the end of every frame, with or without an event system or a renderer.</summary>
    protected internal override void OnAfterFrame() => FitToScreen();

    protected internal override void OnDisabled() => UIRegistry.Of(Engine).Canvases.Remove(this);

    /// <summary>Fits a root canvas to the screen; nested canvases follow their parents.</summary>
    internal void FitToScreen()
    {
        if (!isRootCanvas)
        {
            return;
        }
        var screen = Engine.Screen;
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.IsActiveAndEnabled)
        {
            scaleFactor = scaler.ScaleFor(screen.Width, screen.Height);
        }
        var s = scaleFactor > 0f ? scaleFactor : 1f;
        var r = rectangle;
        SetIfChanged(r.anchorMin, Vector2.zero, v => r.anchorMin = v);
        SetIfChanged(r.anchorMax, Vector2.zero, v => r.anchorMax = v);
        SetIfChanged(r.pivot, new Vector2(0.5f, 0.5f), v => r.pivot = v);
        SetIfChanged(r.sizeDelta, new Vector2(screen.Width / s, screen.Height / s), v => r.sizeDelta = v);
        var center = new Vector2(screen.Width / 2f, screen.Height / 2f);
        Vector3 position;
        Quaternion rotation;
        var scale = s;
        if (UsesCamera)
        {
            var cam = camera!;
            position = cam.ScreenToWorldPoint(new Vector3(center.x, center.y, cameraDistance));
            var above = cam.ScreenToWorldPoint(new Vector3(center.x, center.y + 1f, cameraDistance));
            scale = s * (above - position).magnitude;
            rotation = cam.Transform.rotation;
        }
        else
        {
            position = new Vector3(center.x, center.y, 0f);
            rotation = Quaternion.identity;
        }
        if (r.position != position)
        {
            r.position = position;
        }
        if (!r.rotation.Equals(rotation))
        {
            r.rotation = rotation;
        }
        var scale3 = new Vector3(scale, scale, scale);
        if (!r.localScale.Equals(scale3))
        {
            r.localScale = scale3;
        }
    }

    private static void SetIfChanged(Vector2 current, Vector2 wanted, Action<Vector2> set)
    {
        if (!current.Equals(wanted))
        {
            set(wanted);
        }
    }
}

using Corvane.Engine.Physics;
using SN = System.Numerics;

namespace Corvane.Engine.Render;

/// <summary>
/// Draws the renderers of the scene from its scene object, looking along the object's forward (+z)
/// with +y up. Screen positions are pixels of the camera's target with the origin at the bottom-left
/// and z the distance in front of the camera; viewport positions run 0..1 over <see cref="rect"/>.
/// Cameras draw in ascending <see cref="depth"/>. Its settings are fields, so templates set them and copies keep them.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private Matrix4x4? _projectionOverride;

    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    public bool orthographic = true;

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    /// <summary>The part of the target it draws into, as fractions of the target's size.</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    public float depth;

    /// <summary>Draws into this render texture instead of the screen.</summary>
    public RenderTexture? targetTexture;

    /// <summary>Layers of scene objects it draws, one bit per layer.</summary>
    public int cullingMask = -1;

    /// <summary>The first enabled camera tagged "MainCamera" of the current engine, or null.</summary>
    public static Camera? main
    {
        get
        {
            var engine = Engine.Current;
            if (engine is null)
            {
                return null;
            }
            foreach (var c in RenderRegistry.Of(engine).Cameras)
            {
                if (c.SceneObject.Tag == MainCameraTag)
                {
                    return c;
                }
            }
            return null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => Engine.Current is { } e ? RenderRegistry.Of(e).Cameras : [];

    /// <summary>The viewport in pixels of the target.</summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var r = rect;
            var x0 = Math.Clamp(r.x, 0f, 1f) * w;
            var y0 = Math.Clamp(r.y, 0f, 1f) * h;
            var x1 = Math.Clamp(r.x + r.width, 0f, 1f) * w;
            var y1 = Math.Clamp(r.y + r.height, 0f, 1f) * h;
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    public int pixelWidth => (int)pixelRect.width;

    public int pixelHeight => (int)pixelRect.height;

    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
    }

    /// <summary>World to camera space: x right, y up, looking down −z (OpenGL's convention).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var world = SN.Matrix4x4.CreateFromQuaternion(t.rotation) * SN.Matrix4x4.CreateTranslation(t.position);
            SN.Matrix4x4.Invert(world, out var inverse);
            return Matrix4x4.FromNumerics(inverse * SN.Matrix4x4.CreateScale(1f, 1f, -1f));
        }
    }

    /// <summary>The projection it draws with: the one set here, or the one it computes from its settings.</summary>
    public Matrix4x4 projectionMatrix
    {
        get => _projectionOverride ?? ComputedProjection;
        set => _projectionOverride = value;
    }

    /// <summary>Goes back to the projection computed from the camera's settings.</summary>
    public void ResetProjectionMatrix() => _projectionOverride = null;

    private Matrix4x4 ComputedProjection => orthographic
        ? Matrix4x4.Ortho(-orthographicSize * aspect, orthographicSize * aspect, -orthographicSize, orthographicSize, nearClipPlane, farClipPlane)
        : Matrix4x4.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var view = worldToCameraMatrix.MultiplyPoint4(new Vector4(position.x, position.y, position.z, 1f));
        var clip = projectionMatrix.MultiplyPoint4(view);
        var w = clip.w == 0f ? 1f : clip.w;
        var r = pixelRect;
        return new Vector3(r.x + (clip.x / w + 1f) * 0.5f * r.width, r.y + (clip.y / w + 1f) * 0.5f * r.height, -view.z);
    }

    /// <summary>The world point under a screen position, <paramref name="position"/>.z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        var r = pixelRect;
        var nx = r.width > 0 ? (position.x - r.x) / r.width * 2f - 1f : 0f;
        var ny = r.height > 0 ? (position.y - r.y) / r.height * 2f - 1f : 0f;
        var p = projectionMatrix;
        var depthClip = p.MultiplyPoint4(new Vector4(0f, 0f, -position.z, 1f));
        var nz = depthClip.w == 0f ? depthClip.z : depthClip.z / depthClip.w;
        var inverse = (p * worldToCameraMatrix).inverse;
        var world = inverse.MultiplyPoint4(new Vector4(nx, ny, nz, 1f));
        var w = world.w == 0f ? 1f : world.w;
        return new Vector3(world.x / w, world.y / w, world.z / w);
    }

    /// <summary>The ray from the near plane through a screen position (its z is ignored), for physics ray casts.</summary>
    public Ray ScreenPointToRay(Vector3 position)
    {
        var near = ScreenToWorldPoint(new Vector3(position.x, position.y, nearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(position.x, position.y, farClipPlane));
        return new Ray(near, (far - near).normalized);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3((position.x - r.x) / r.width, (position.y - r.y) / r.height, position.z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.x + position.x * r.width, r.y + position.y * r.height, position.z);
    }

    public Vector3 WorldToViewportPoint(Vector3 position) => ScreenToViewportPoint(WorldToScreenPoint(position));

    public Vector3 ViewportToWorldPoint(Vector3 position) => ScreenToWorldPoint(ViewportToScreenPoint(position));

    private (int W, int H) TargetSize =>
        targetTexture is { } t ? (t.width, t.height) : (Engine.Screen.Width, Engine.Screen.Height);

    protected internal override void OnEnabled() => RenderRegistry.Of(Engine).Cameras.Add(this);

    protected internal override void OnDisabled() => RenderRegistry.Of(Engine).Cameras.Remove(this);
}

using Corvane.Engine.Render;

namespace Corvane.Engine.GL.Tests;

internal static class TestCamera
{
    /// <summary>
    /// An orthographic camera at z = -10 looking at the origin, <paramref name="orthographicSize"/> units from
    /// the centre to the top edge, clearing <paramref name="target"/> to black.
    /// </summary>
    public static Camera Orthographic(float orthographicSize, RenderTexture target)
    {
        var o = new SceneObject("camera");
        o.Transform.position = new Vector3(0f, 0f, -10f);
        var camera = o.AddComponent<Camera>();
        camera.orthographicSize = orthographicSize;
        camera.backgroundColor = Color.black;
        camera.targetTexture = target;
        return camera;
    }
}

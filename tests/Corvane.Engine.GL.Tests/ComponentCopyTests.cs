/*
 * Sets camera and renderer properties to chosen values, instantiates both objects and compares the
 * copies with what was set. The render system is added by hand to a hosted engine, so stepping the
 * host once also shows, through its count of drawn renderers, that the copies take part in
 * drawing. The originals stay in the scene and are counted as well.
 */
using Corvane.Engine.Render;
using Corvane.Testing;

namespace Corvane.Engine.GL.Tests;

/// <summary>Copies of scene objects keep what was set on their cameras and renderers, and draw like the original.</summary>
public sealed class ComponentCopyTests : HostedTest
{
    [Fact]
    public void An_instantiated_copy_keeps_camera_and_renderer_settings_and_is_drawn_too()
    {
        var render = Host.Engine.AddSystem(new RenderSystem());
        var cameraObject = new SceneObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        (camera.orthographic, camera.fieldOfView, camera.depth, camera.rect, camera.backgroundColor) = (false, 40f, 3f, new Rect(0f, 0f, 0.5f, 1f), Color.red);
        var texture = new Texture2D(4, 4);
        var material = new Material(Shader.Find("Sprites/Default")!);
        var original = new SceneObject("sprite");
        var renderer = original.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), meshType: SpriteMeshType.FullRect);
        (renderer.color, renderer.flipY, renderer.sortingLayerName, renderer.sortingOrder, renderer.material) = (Color.green, true, "Front", 7, material);
        original.AddComponent<MeshFilter>().mesh = new Mesh();

        var cameraCopy = SceneObject.Instantiate(cameraObject).GetComponent<Camera>()!;
        var copy = SceneObject.Instantiate(original);
        Host.Step();

        Assert.Equal((false, 40f, 3f, new Rect(0f, 0f, 0.5f, 1f), Color.red),
            (cameraCopy.orthographic, cameraCopy.fieldOfView, cameraCopy.depth, cameraCopy.rect, cameraCopy.backgroundColor));
        var rendererCopy = copy.GetComponent<SpriteRenderer>()!;
        // Plain settings are compared by value, but sprite, material and mesh must be the same
        // instances: copying an object shares its assets and does not clone them.
        Assert.Same(renderer.sprite, rendererCopy.sprite);
        Assert.Equal((Color.green, true, "Front", 7), (rendererCopy.color, rendererCopy.flipY, rendererCopy.sortingLayerName, rendererCopy.sortingOrder));
        Assert.Same(material, rendererCopy.material);
        // The mesh filter is there only for this check; the count below comes from the sprites
        // alone.
        Assert.Same(original.GetComponent<MeshFilter>()!.mesh, copy.GetComponent<MeshFilter>()!.mesh);
        Assert.Equal(4, render.RenderersDrawn); // two sprites, each seen by two cameras
    }
}

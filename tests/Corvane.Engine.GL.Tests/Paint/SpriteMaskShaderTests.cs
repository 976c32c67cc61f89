/*
 * Checks that two sprite masks clip a sprite to a rectangle given in world units. Scene places a
 * white sprite before a camera that renders to its own texture; each test attaches a mask, runs
 * one frame so that mask and camera both take effect, and samples world points with Lit. The dark
 * points are chosen inside the sprite's own area, so darkness there means clipping and not a
 * missing sprite.
 */
using Corvane.Engine.Render;
using static Corvane.Engine.GL.Tests.Paint.PaintKit;

namespace Corvane.Engine.GL.Tests.Paint;

[Collection(GLCollection.Name)]
public sealed class SpriteMaskShaderTests(GLDisplay gl)
{
    /// <summary>A 4 × 4 unit white sprite at the origin seen by a camera 8 units high on a 64 × 64 target: 8 pixels a unit.</summary>
    private static (SceneObject Camera, SceneObject Sprite, SpriteRenderer Renderer) Scene(Shader shader)
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 4f;
        camera.backgroundColor = Color.black;
        camera.targetTexture = new RenderTexture(64, 64);
        var spriteObject = new SceneObject("sprite");
        var renderer = spriteObject.AddComponent<SpriteRenderer>();
        // One pixel a unit makes the 4-pixel picture 4 units wide, and the centred pivot puts it
        // from −2 to 2 on both axes.
        renderer.sprite = Sprite.Create(Solid(4, 4, Color.white), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 1f);
        renderer.material = new Material(shader);
        return (cameraObject, spriteObject, renderer);
    }

    /// <summary>
    /// World (0.8, 1.8) becomes pixel (38, 46), with y up. The sprite is white on black, so the red
    /// channel alone tells the two apart.
    /// </summary>
    private static bool Lit(Texture2D pixels, float worldX, float worldY) => pixels.GetPixel32(32 + (int)(worldX * 8f), 32 + (int)(worldY * 8f)).r > 128;

    [SkippableFact]
    public void A_sprite_is_drawn_only_inside_the_world_clip_of_its_mask() => gl.Run(host =>
    {
        var (cameraObject, spriteObject, renderer) = Scene(PaintShaders.SpriteMask);
        var maskObject = new SceneObject("mask");
        try
        {
            var mask = maskObject.AddComponent<SpriteMask>();
            // Spans x from −1 to 1 and y from −1 to 2. The uneven height makes (0, −1.5) dark
            // while (0.8, 1.8) is lit, which a rectangle flipped in y would fail.
            mask.maskSize = new Rect(-1f, -1f, 2f, 3f);
            mask.maskMaterials = [renderer.material];
            host.RunFrame();
            var pixels = Readback.Read(cameraObject.GetComponent<Camera>()!.targetTexture!);

            Assert.True(Lit(pixels, 0f, 0f));
            Assert.True(Lit(pixels, 0.8f, 1.8f));
            Assert.False(Lit(pixels, 1.5f, 0f));
            Assert.False(Lit(pixels, 0f, -1.5f));
        }
        finally
        {
            SceneObject.DestroyImmediate(maskObject);
            SceneObject.DestroyImmediate(spriteObject);
            SceneObject.DestroyImmediate(cameraObject);
        }
    });

    [SkippableFact]
    public void A_turned_sprite_is_clipped_to_its_masks_rectangle_through_its_own_block() => gl.Run(host =>
    {
        var (cameraObject, spriteObject, renderer) = Scene(PaintShaders.SpriteMask2);
        spriteObject.Transform.rotation = Quaternion.Euler(0f, 0f, 45f);
        var maskObject = new SceneObject("mask");
        try
        {
            var mask = maskObject.AddComponent<SpriteMask2>();
            mask.maskSize = new Rect(-1f, -1f, 2f, 2f);
            // This mask is given the renderer, where SpriteMask is given the material.
            mask.maskRenderer = [renderer];
            host.RunFrame();
            var pixels = Readback.Read(cameraObject.GetComponent<Camera>()!.targetTexture!);

            // The mask's square stays upright in the world while the sprite turns under it.
            Assert.True(Lit(pixels, 0f, 0f));
            Assert.True(Lit(pixels, 0.85f, 0.85f));
            // A mask that turned with the sprite would be a diamond reaching 1.41 along the axes:
            // it would light (1.3, 0) and darken (0.85, 0.85), the reverse of what is asserted.
            Assert.False(Lit(pixels, 1.3f, 0f));
            Assert.False(Lit(pixels, 0f, 1.3f));
        }
        finally
        {
            SceneObject.DestroyImmediate(maskObject);
            SceneObject.DestroyImmediate(spriteObject);
            SceneObject.DestroyImmediate(cameraObject);
        }
    });
}

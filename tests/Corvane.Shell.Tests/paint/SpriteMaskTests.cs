/*
 * Checks what the two mask components hand to their shaders when a mask is moved, scaled or
 * turned. SpriteMask writes a clip rectangle in world coordinates into the materials it lists,
 * while SpriteMask2 writes a rectangle, an angle and a world-to-local map into the property block
 * of a listed renderer. Each test builds scene objects, triggers the write through UpdateClip or a
 * host frame, and reads the values back by shader property.
 */
using Corvane.Engine;
using Corvane.Engine.Render;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Paint;

public sealed class SpriteMaskTests : HostedTest
{
    [Fact]
    public void The_mask_hands_its_world_corners_and_type_to_every_live_material()
    {
        var o = new SceneObject("mask");
        o.Transform.position = new Vector3(1f, 2f, 0f);
        o.Transform.localScale = new Vector3(2f, 2f, 1f);
        var mask = o.AddComponent<SpriteMask>();
        var material = new Material(PaintShaders.SpriteMask);
        // The null entry has to be passed over without an exception, and the material beside it
        // still gets its values.
        mask.maskMaterials = [material, null];
        // Scale 2 and position (1, 2) take the left edge from -0.5 to 0, the right edge from 0.5
        // to 2 and the bottom from -0.25 to 1.5. The height of 0 is raised to 0.0001, which the
        // scale doubles, so the top lands at 1.5002 and stays distinct from the bottom at the four
        // decimals compared.
        mask.maskSize = new Rect(-0.5f, -0.25f, 1f, 0f);
        mask.maskType = SpriteMask.MaskType.MaskCanRotate;

        mask.UpdateClip();

        Assert.Equal(0.0001f, mask.maskSize.height);
        var clip = material.GetVector(SpriteMask.MaskClipProperty);
        Assert.Equal(0f, clip.x, 4);
        Assert.Equal(1.5f, clip.y, 4);
        Assert.Equal(2f, clip.z, 4);
        Assert.Equal(1.5002f, clip.w, 4);
        Assert.Equal(1f, material.GetFloat(SpriteMask.MaskTypeProperty));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_updateAlways_the_clip_is_computed_once_before_the_first_frame(bool always)
    {
        var o = new SceneObject("mask");
        var mask = o.AddComponent<SpriteMask>();
        mask.updateAlways = always;
        var material = new Material(PaintShaders.SpriteMask);
        mask.maskMaterials = [material];
        Host.Step();
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), material.GetVector(SpriteMask.MaskClipProperty));

        o.Transform.position = new Vector3(5f, 0f, 0f);
        Host.Step();
        // With the flag a later frame picks up the move to x = 5; without it the 0 of the first
        // frame stays until UpdateClip is called directly.
        Assert.Equal(always ? 5f : 0f, material.GetVector(SpriteMask.MaskClipProperty).x);
        mask.UpdateClip();
        Assert.Equal(5f, material.GetVector(SpriteMask.MaskClipProperty).x);
    }

    [Fact]
    public void The_second_mask_writes_the_clip_in_each_renderers_space_with_the_relative_turn()
    {
        var maskObject = new SceneObject("mask");
        maskObject.Transform.rotation = Quaternion.Euler(0f, 0f, 30f);
        var mask = maskObject.AddComponent<SpriteMask2>();
        mask.maskSize = new Rect(0f, 0f, 0f, 1f);
        var spriteObject = new SceneObject("sprite");
        spriteObject.Transform.position = new Vector3(1f, 0f, 0f);
        spriteObject.Transform.rotation = Quaternion.Euler(0f, 0f, 50f);
        var sprite = spriteObject.AddComponent<SpriteRenderer>();
        sprite.material = new Material(PaintShaders.SpriteMask2);
        var bare = new SceneObject("no material").AddComponent<SpriteRenderer>();
        var gone = new SceneObject("gone").AddComponent<SpriteRenderer>();
        gone.material = sprite.material;
        SceneObject.DestroyImmediate(gone.SceneObject);
        // The sprite comes last on purpose: the empty, destroyed and material-less entries before
        // it must not keep it from being written.
        mask.maskRenderer = [null, gone, bare, sprite];

        mask.UpdateClip();

        Assert.Equal(0.0001f, mask.maskSize.width);
        var block = new PropertyBlock();
        sprite.GetPropertyBlock(block);
        // The angle is the mask's minus the sprite's: 30 - 50 = -20.
        Assert.Equal(-20f, block.GetFloat(SpriteMask2.RotationProperty), 3);
        // The mask's origin, seen from the sprite: one unit to the left in world space, turned by -50°.
        var clip = block.GetVector(SpriteMask.MaskClipProperty);
        var expected = spriteObject.Transform.InverseTransformPoint(Vector3.zero);
        Assert.Equal(expected.x, clip.x, 4);
        Assert.Equal(expected.y, clip.y, 4);
        // The map the shader gets turns a world point into the sprite's local point.
        var world = new Vector3(0.3f, -2f, 0f);
        var local = spriteObject.Transform.InverseTransformPoint(world);
        var mx = block.GetVector(SpriteMask2.WorldToLocalXProperty);
        var my = block.GetVector(SpriteMask2.WorldToLocalYProperty);
        // Each vector is one row of the map: x, y and z weigh the world point and w adds the
        // shift.
        Assert.Equal(local.x, mx.x * world.x + mx.y * world.y + mx.z * world.z + mx.w, 4);
        Assert.Equal(local.y, my.x * world.x + my.y * world.y + my.z * world.z + my.w, 4);
        Assert.False(bare.HasPropertyBlock());
    }
}

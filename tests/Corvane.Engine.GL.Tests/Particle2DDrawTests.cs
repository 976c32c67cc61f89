/*
 * Checks how a Particle2DSystem is drawn, first by a camera and then by an explicit pass for
 * effects over the UI. Both tests use a single motionless particle of constant size, so the quad's
 * place in a 16 × 16 target can be worked out by hand. The first runs frames and reads the
 * camera's texture; the second runs a frame, confirms that the renderer is off, and draws it
 * itself under a pixel projection.
 */
using Corvane.Engine.Render;
using Corvane.Testing;

namespace Corvane.Engine.GL.Tests;

[Collection(GLCollection.Name)]
public sealed class Particle2DDrawTests(GLDisplay gl)
{
    /// <summary>
    /// Reads the shader source from the repository's content folder, so the tests exercise that
    /// file; a missing file throws before anything is drawn.
    /// </summary>
    private static Shader ParticleShader() =>
        Shader.Parse("Particles/Particle2D", File.ReadAllText(Path.Combine(Repository.Root, "content", "resources", "Particles", "Particle2D.glsl")));

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_particle_draws_its_image_the_right_way_round_times_its_colour(bool asSprite) => gl.Run(host =>
    {
        // Left half red, right half green.
        var image = new Texture2D(2, 1) { filterMode = FilterMode.Point };
        // Point filtering keeps the two texels from blending, so each half of the quad has one
        // flat colour.
        image.SetPixels32([new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255)]);
        image.Apply();
        var config = new Particle2DConfig
        {
            maxParticles = 1, lifespan = 10f, lifespanVariance = 0f, speed = 0f, speedVariance = 0f, emitAngleVariance = 0f,
            startSize = 2f, startSizeVariance = 0f, endSize = 2f, endSizeVariance = 0f, enableEndRotation = false,
            startColor = new Color(0.5f, 1f, 1f, 1f), endColor = new Color(0.5f, 1f, 1f, 1f),
        };
        // The image reaches the config either as a sprite or as a plain texture, and both must
        // give the same picture.
        if (asSprite)
        {
            config.sprite = Sprite.Create(image, new Rect(0, 0, 2, 1), new Vector2(0.5f, 0.5f));
        }
        else
        {
            config.texture = image;
        }
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // Two units over 16 pixels is 8 pixels a unit. The particle is 2 wide and, from the 2 × 1
        // image, 1 high, so it covers all columns and rows 4 to 12.
        camera.orthographicSize = 1f;
        camera.backgroundColor = Color.black;
        var target = camera.targetTexture = new RenderTexture(16, 16);
        var fx = new SceneObject("fx");
        var system = fx.AddComponent<Particle2DSystem>();
        system.material = new Material(ParticleShader());
        system.configValues = config;
        try
        {
            host.RunFrame();
            host.RunFrame();

            var pixels = Readback.Read(target);
            // Red 255 times the start colour's 0.5 is about 128, while green is multiplied by 1
            // and stays 255. Swapped colours would mean a mirrored image.
            Readback.Near(new Color32(128, 0, 0, 255), pixels.GetPixel32(2, 8));
            Readback.Near(new Color32(0, 255, 0, 255), pixels.GetPixel32(13, 8));
            Assert.Equal(new Color32(0, 0, 0, 255), pixels.GetPixel32(8, 1)); // the quad is half as tall as wide
        }
        finally
        {
            SceneObject.DestroyImmediate(cameraObject);
            SceneObject.DestroyImmediate(fx);
        }
    });

    [SkippableFact]
    public void An_effect_over_the_UI_is_kept_from_the_cameras_and_a_pass_draws_it_in_pixels() => gl.Run(host =>
    {
        var red = new Texture2D(2, 2);
        red.SetPixels32([new Color32(255, 0, 0, 255), new Color32(255, 0, 0, 255), new Color32(255, 0, 0, 255), new Color32(255, 0, 0, 255)]);
        red.Apply();
        var fx = new SceneObject("fx");
        // In the pixel projection below, one world unit is one pixel, so this is the centre of the
        // target and the size of 8 covers pixels 4 to 12.
        fx.Transform.position = new Vector3(8f, 8f, 0f);
        var system = fx.AddComponent<Particle2DSystem>();
        system.drawOverUI = true;
        system.material = new Material(ParticleShader());
        system.configValues = new Particle2DConfig
        {
            texture = red, maxParticles = 1, lifespan = 10f, lifespanVariance = 0f, speed = 0f, speedVariance = 0f,
            startSize = 8f, startSizeVariance = 0f, endSize = 8f, endSizeVariance = 0f, startColor = Color.white, endColor = Color.white,
        };
        var target = new RenderTexture(16, 16);
        try
        {
            host.RunFrame();
            // The disabled renderer keeps cameras from drawing the effect, yet DrawRenderer below
            // still draws it. The frame must run first, as this state is checked after the system
            // has updated.
            Assert.False(system.meshRenderer.enabled);

            RenderTexture.active = target;
            Graphics.Clear(true, true, Color.black);
            // Push and pop bracket the pixel projection so that it does not leak into later
            // drawing, and the target is unset before it is read.
            Graphics.PushProjection();
            Graphics.LoadPixelProjection(0f, 16f, 0f, 16f);
            Graphics.DrawRenderer(system.meshRenderer);
            Graphics.PopProjection();
            RenderTexture.active = null;

            var pixels = Readback.Read(target);
            Assert.Equal(new Color32(255, 0, 0, 255), pixels.GetPixel32(8, 8));
            Assert.Equal(new Color32(255, 0, 0, 255), pixels.GetPixel32(5, 10));
            Assert.Equal(new Color32(0, 0, 0, 255), pixels.GetPixel32(1, 1)); // an 8-pixel quad round the centre
        }
        finally
        {
            SceneObject.DestroyImmediate(fx);
        }
    });
}

/*
 * Runs the particle component inside a hosted engine and checks how it joins the emitter to the
 * scene: mesh, renderer, material, sorting, delay, speed, removal and loading from a template.
 * Effect builds an object with the component and its settings, Run steps the host in fixed frames,
 * and the tests then look at the emitter, the renderer or the drawn mesh. Configurations come from
 * Particle2DTests.Still, which has no randomness, so counts and times can be worked out by hand.
 * The emitter has to exist before a test touches it, so a frame or a ResetParticle call comes
 * first.
 */
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Render;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Particles;

public sealed class Particle2DSystemTests : HostedTest
{
    private const float Frame = 0.05f;
    /// <summary>
    /// Shared by the effects of one test; its texture also serves as their image, because Still
    /// sets none.
    /// </summary>
    private readonly Material _material;

    // Made once the base class has made the engine the shader is found in.
    public Particle2DSystemTests() => _material = new(Shader.Find("Sprites/Default")!) { mainTexture = new Texture2D(2, 2) };

    /// <summary>
    /// Nothing has run yet when this returns. The settings are applied after the material and the
    /// configuration, and callers step the host or call ResetParticle before using the emitter.
    /// </summary>
    private Particle2DSystem Effect(Particle2DConfig config, Action<Particle2DSystem>? settings = null)
    {
        var o = new SceneObject("Fx");
        var system = o.AddComponent<Particle2DSystem>();
        system.material = _material;
        system.configValues = config;
        settings?.Invoke(system);
        return system;
    }

    private void Run(float seconds)
    {
        // The small margin absorbs the rounding of the repeated additions, so that 0.3 s gives six
        // frames and not a seventh. A time that is no multiple of Frame is rounded up to a whole
        // step.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame)
        {
            Host.Step(Frame);
        }
    }

    /// <summary>Where the first particle's quad is drawn, in the world.</summary>
    private static Vector3 Drawn(Particle2DSystem system)
    {
        // Vertices 0 and 2 are opposite corners of the quad, so their average is its centre. The
        // mesh is in the object's local space, hence the transform afterwards.
        var v = system.meshFilter.mesh!.vertices;
        return system.Transform.TransformPoint(new Vector3((v[0].x + v[2].x) / 2f, (v[0].y + v[2].y) / 2f, 0f));
    }

    [Fact]
    public void The_component_brings_its_mesh_and_renderer_and_draws_the_emitters_mesh_with_the_image()
    {
        var config = Particle2DTests.Still(max: 5);
        var system = Effect(config, s => s.sortingOrder = 7);

        Run(Frame);

        var renderer = system.meshRenderer;
        Assert.Same(system.GetComponent<MeshRenderer>(), renderer);
        Assert.Same(system.Emitter!.mesh, system.meshFilter.mesh);
        Assert.Same(_material, renderer.sharedMaterial);
        Assert.Equal(7, renderer.sortingOrder);
        // The configuration took the material's texture as its image, and the renderer draws it.
        Assert.Same(_material.mainTexture, config.texture);
        var block = new PropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Same(_material.mainTexture, block.GetTexture(Shader.MainTexture));
        // At 5 births a second one frame covers just a quarter of an interval, yet a particle is
        // there: the first birth comes at the start, not after a full interval.
        Assert.True(system.Emitter.numParticles > 0);
    }

    [Fact]
    public void An_effect_after_one_of_its_size_has_ended_takes_that_emitters_parts_empty_and_plays_afresh()
    {
        // A size no other test uses: the spares kept on this thread are this test's alone.
        var first = Effect(Particle2DTests.Still(max: 37));
        Run(0.3f);
        var emitter = first.Emitter!;
        var mesh = emitter.mesh;
        // Throws if it is ever called, so a listener carried over to the second effect could not
        // go unnoticed.
        emitter.OnComplete = () => throw new InvalidOperationException("the first effect's listener");
        Assert.True(emitter.numParticles > 0);
        SceneObject.DestroyImmediate(first.SceneObject);

        var second = Effect(Particle2DTests.Still(max: 37));
        var other = Effect(Particle2DTests.Still(max: 29));
        // Makes the emitters at once, without a frame, so the checks below see the reused parts
        // before any new particle is born into them.
        second.ResetParticle();
        other.ResetParticle();

        // The size decides the reuse: the second effect also has 37 slots and gets the mesh, the
        // one with 29 does not.
        Assert.Same(mesh, second.meshFilter.mesh);
        Assert.Same(mesh, second.Emitter!.mesh);
        Assert.NotSame(mesh, other.meshFilter.mesh);
        Assert.Equal((0, false, null), (second.Emitter.numParticles, second.Emitter.isOver, second.Emitter.OnComplete));
        Assert.All(mesh!.vertices, v => Assert.Equal((0f, 0f), (v.x, v.y)));
        // What a script kept of the first effect is a destroyed emitter: it steers nothing of the second.
        Assert.NotSame(emitter, second.Emitter);
        Assert.Equal((0, null), (emitter.capacity, emitter.mesh));
        // Both calls go to the old emitter on purpose. If it still shared state with the second
        // effect, that one would lose its particles or stop emitting, and the last check would
        // fail.
        emitter.Stop(clearParticles: true);
        emitter.emissionRate = 0f;
        Run(0.3f);
        Assert.True(second.Emitter.numParticles > 0);
    }

    [Fact]
    public void A_one_second_effect_with_autoRemove_completes_once_and_removes_its_object()
    {
        var config = Particle2DTests.Still(max: 10, life: 0.5f);
        config.isLooop = false;
        var system = Effect(config, s => s.autoRemove = true);
        // The first frame makes the emitter, which the listener below needs.
        Run(Frame);
        var completed = 0;
        system.Emitter!.OnComplete = () => completed++;

        // About 1.35 s after the start, particles born near the end of the first second still have
        // part of their 0.5 s left, so the object must be there. At about 1.75 s the last of them
        // is gone.
        Run(1.3f);
        Assert.False(system.SceneObject.IsDestroyed);
        Run(0.4f);

        Assert.Equal(1, completed);
        Assert.True(system.SceneObject.IsDestroyed);
    }

    [Fact]
    public void An_effect_that_runs_empty_between_births_is_not_removed_before_its_emission_ends()
    {
        var config = Particle2DTests.Still(max: 10, life: 0.1f);
        config.isLooop = false;
        config.defaultDuration = 1f;
        var system = Effect(config, s => s.autoRemove = true);
        Run(Frame);
        // Set after the first frame, because the configuration brings its own rate of 10 / 0.1 =
        // 100 a second. From here on the pool is empty for most of the time between two births.
        system.Emitter!.emissionRate = 2f; // a birth every 0.5 s, each living 0.1 s

        // At about 0.55 s the pool has already run empty, but the emission of 1 s is still going.
        // The next second carries the effect past its end and past the life of its last particle.
        Run(0.5f);
        Assert.False(system.SceneObject.IsDestroyed);
        Run(1f);

        Assert.True(system.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The expected value is the world x of the particle after the object has moved from 0 to 100.
    /// </summary>
    public static TheoryData<Particle2D.EmitterType, Particle2D.SimulationSpace, float> Follows => new()
    {
        { Particle2D.EmitterType.GRAVITY, Particle2D.SimulationSpace.World, 0f },    // stays where it was born
        { Particle2D.EmitterType.GRAVITY, Particle2D.SimulationSpace.Self, 100f },   // moves with the object
        { Particle2D.EmitterType.RADIAL, Particle2D.SimulationSpace.World, 100f },   // circles the emitter wherever it is
    };

    [Theory]
    [MemberData(nameof(Follows))]
    public void Particles_stay_behind_a_moving_emitter_only_for_gravity_in_world_space(Particle2D.EmitterType type, Particle2D.SimulationSpace space, float expectedX)
    {
        var config = Particle2DTests.Still(max: 1, life: 10f);
        config.emitterType = type;
        // A radius of 0 puts the radial particle right on the emitter, so its x shows the
        // emitter's position without the circling.
        config.maxRadius = 0f;
        var system = Effect(config, s => s.simulationSpace = space);
        Run(Frame);

        // The one slot is filled in the first frame and its particle lives 10 s, so the same
        // particle is measured after the move. In world space its local x must become -100 for it
        // to stay at 0.
        system.Transform.position = new Vector3(100f, 0f, 0f);
        Run(Frame);

        Assert.Equal(1, system.Emitter!.numParticles);
        Assert.Equal(expectedX, Drawn(system).x, 0.01f);
    }

    [Fact]
    public void A_delayed_effect_starts_after_its_delay_and_speedScale_runs_it_faster()
    {
        var config = Particle2DTests.Still(max: 100, life: 10f); // 10 a second
        var system = Effect(config, s =>
        {
            s.delayPlay = 0.5f;
            s.speedScale = 2f;
        });

        // The delay is counted in plain seconds: at double speed 0.4 s would already be 0.8 s and
        // past the 0.5 s.
        Run(0.4f);
        Assert.Equal((false, 0), (system.Emitter!.isPlaying, system.Emitter.numParticles));
        Run(0.6f);

        Assert.True(system.Emitter.isPlaying);
        // Half a second at double speed is 1 s of emission, so 10 births. One frame moves the
        // emitter by 0.1 s, which is one birth, and the range allows for that much either way.
        Assert.InRange(system.Emitter.numParticles, 9, 11); // half a second at double speed
    }

    [Fact]
    public void Without_a_material_or_an_image_the_component_stays_idle()
    {
        var o = new SceneObject("Fx");
        var system = o.AddComponent<Particle2DSystem>();
        // Still carries no image and no material is set, so there is nothing to draw with and no
        // emitter is made.
        system.configValues = Particle2DTests.Still();

        Run(0.2f);

        Assert.Null(system.Emitter);
        Assert.Null(system.meshFilter.mesh);
    }

    [Fact]
    public void Disabling_hides_the_renderer_and_destroying_lets_go_of_the_emitter()
    {
        var system = Effect(Particle2DTests.Still());
        Run(Frame);
        // Fetched beforehand because only the component is destroyed below: the object and its
        // renderer live on, and the renderer must not keep the material.
        var renderer = system.meshRenderer;

        system.Enabled = false;
        Assert.False(renderer.enabled);
        system.Enabled = true;
        Assert.True(renderer.enabled);

        SceneObject.DestroyImmediate(system);
        Assert.Equal((null, null, null), (system.Emitter, system.material, renderer.sharedMaterial));
    }

    [Fact]
    public void A_template_sets_the_component_and_its_configuration_by_field()
    {
        const string json = """
            { "name": "Sparks", "components": [ { "type": "Particle2DSystem", "fields": {
                "m_SortingOrder": 3, "autoRemove": true, "simulationSpace": "Self",
                "configValues": { "emitterType": "RADIAL", "maxParticles": 40, "isLooop": false,
                  "startColor": [1, 1, 0, 1],
                  "lifeColors": { "keys": [ { "time": 0, "color": [1, 1, 1, 1] }, { "time": 1, "color": [1, 0, 0, 0] } ] } } } } ] }
            """;
        // The template names the component by its type name, which the reader can resolve only
        // after the assembly has been registered.
        ComponentTypeRegistry.Of(Host.Engine).RegisterAssembly(typeof(Particle2DSystem).Assembly);

        var template = TemplateReader.ReadTemplate(Host.Engine, "sparks", json, (_, _, _) => null);
        var system = template.GetComponent<Particle2DSystem>()!;

        Assert.Equal((3, true, Particle2D.SimulationSpace.Self), (system.sortingOrder, system.autoRemove, system.simulationSpace));
        var config = system.configValues!;
        Assert.Equal((Particle2D.EmitterType.RADIAL, 40, false), (config.emitterType, config.maxParticles, config.isLooop));
        Assert.Equal(new Color(1f, 1f, 0f, 1f), config.startColor);
        // Half way between white and (1, 0, 0, 0), with alpha blended like the other channels.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), config.lifeColors!.Evaluate(0.5f));
    }
}

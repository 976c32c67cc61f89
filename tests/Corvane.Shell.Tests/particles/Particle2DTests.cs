/*
 * Drives the particle emitter directly through AdvanceTime, without the scene component, and
 * checks its births, deaths, motion, colours and mesh. Emitter prepares one from a configuration,
 * and it emits from the first update without a call to Play. Each slot owns four consecutive
 * vertices, so slot n starts at vertex 4n, and Centre finds a particle from them. The vertex
 * arrays are read both from the emitter and from its mesh. Most expected counts follow from two
 * rules seen here: the rate is the number of slots divided by the lifespan, and the first birth
 * comes at time 0.
 */
using Corvane.Engine;
using Corvane.Engine.Render;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Particles;

public sealed class Particle2DTests : HostedTest
{
    /// <summary>A configuration without any randomness: particles born still at the emitter, living <paramref name="life"/> seconds.</summary>
    internal static Particle2DConfig Still(int max = 10, float life = 1f) => new()
    {
        maxParticles = max,
        lifespan = life,
        lifespanVariance = 0f,
        startSize = 10f,
        startSizeVariance = 0f,
        endSize = 10f,
        endSizeVariance = 0f,
        emitAngleVariance = 0f,
        speed = 0f,
        speedVariance = 0f,
        startColor = Color.white,
        endColor = Color.white,
    };

    /// <summary>
    /// Init comes before the configuration, which sizes the pool and sets the rate; a test that
    /// wants another rate sets it on the returned emitter. Without a transform the results are
    /// relative to the origin.
    /// </summary>
    private static Particle2D Emitter(Particle2DConfig config, Transform? transform = null)
    {
        var emitter = new Particle2D();
        emitter.Init(transform, true);
        emitter.SetParticle2DConfigVO(config);
        return emitter;
    }

    private static Vector2 Centre(Particle2D emitter, int slot)
    {
        // Corners 0 and 2 lie opposite each other, so their average is the centre whatever the
        // size or rotation. The result is in the emitter's local space. A freed slot is folded to
        // zero and would read as (0, 0).
        var v = emitter.vertices;
        return new Vector2((v[slot * 4].x + v[slot * 4 + 2].x) / 2f, (v[slot * 4].y + v[slot * 4 + 2].y) / 2f);
    }

    [Fact]
    public void The_default_configuration_fills_500_slots_at_250_a_second_and_loops_for_ever()
    {
        var completed = 0;
        var emitter = Emitter(new Particle2DConfig());
        emitter.OnComplete = () => completed++;

        Assert.Equal((500, 250f), (emitter.capacity, emitter.emissionRate));
        emitter.AdvanceTime(0.21f);
        // 0.21 s at 250 a second is 52.5 intervals: one birth at time 0 and 52 after it.
        Assert.Equal(53, emitter.numParticles);
        for (var i = 0; i < 300; i++)
        {
            emitter.AdvanceTime(0.05f);
        }

        Assert.Equal((float.MaxValue, false, 0), (emitter.emissionTime, emitter.isOver, completed));
        // The default configuration keeps its random spread, so the number alive after 15 s can
        // only be given as a range.
        Assert.InRange(emitter.numParticles, 1, 500);
        Assert.Equal(2000, emitter.mesh!.vertexCount);
    }

    [Fact]
    public void A_one_second_effect_emits_for_a_second_and_completes_once_after_its_last_particle()
    {
        var config = Still(max: 20, life: 0.5f); // 40 a second
        config.isLooop = false;
        var emitter = Emitter(config);
        var completed = new List<float>();
        var clock = 0f;
        emitter.OnComplete = () => completed.Add(clock);

        var mostAlive = 0;
        for (var i = 0; i < 40; i++)
        {
            // Moved on before the update, so a completion inside it is stamped with the time at
            // the end of that frame.
            clock += 0.05f;
            emitter.AdvanceTime(0.05f);
            mostAlive = Math.Max(mostAlive, emitter.numParticles);
        }

        // 40 births a second living 0.5 s make 20 alive at once, which is also the capacity.
        Assert.Equal(20, mostAlive);
        // The loop runs on to 2 s, about half a second past the end, so a second completion would
        // be caught here.
        Assert.Single(completed);
        Assert.InRange(completed[0], 1.45f, 1.6f); // the last births near 1 s live another 0.5 s
        Assert.True(emitter.isOver);
        Assert.All(emitter.vertices, v => Assert.Equal((0f, 0f), (v.x, v.y)));
    }

    [Fact]
    public void A_particle_born_without_life_is_removed_at_the_next_update_without_being_drawn()
    {
        var emitter = Emitter(Still(max: 8, life: 0f));
        // Puts particles in the pool directly, without waiting for births, so there are some
        // without life before the first update.
        emitter.Populate(5);
        Assert.Equal(5, emitter.numParticles);

        emitter.AdvanceTime(0.1f);

        Assert.Equal((0, true), (emitter.numParticles, emitter.isOver));
        Assert.All(emitter.vertices, v => Assert.Equal((0f, 0f), (v.x, v.y)));
        // The mesh is checked besides the emitter's own array, since a quad left in either would
        // count as drawn.
        Assert.All(emitter.mesh!.vertices, v => Assert.Equal((0f, 0f), (v.x, v.y)));
    }

    [Fact]
    public void With_no_slots_the_rate_is_0_and_Play_keeps_the_emission_time()
    {
        var emitter = Emitter(Still(max: 0, life: 2f));
        emitter.Stop();

        emitter.Play(3f);

        // No slots give a rate of 0 / 2 = 0. Play still marks the emitter as playing, but the 3 s
        // are not taken and nothing is emitted.
        Assert.Equal((0f, 0f, true, false), (emitter.emissionRate, emitter.emissionTime, emitter.isPlaying, emitter.isEmitting));
    }

    [Theory]
    [InlineData(20000, 16383)]
    [InlineData(16383, 16383)]
    [InlineData(-5, 0)]
    public void The_capacity_is_clamped_and_sizes_the_mesh(int asked, int expected)
    {
        var emitter = Emitter(Still(max: asked));

        Assert.Equal(expected, emitter.capacity);
        // A slot takes four vertices and two triangles of three indices: 16383 slots make 65532
        // vertices and 98298 indices. A negative request ends as an empty mesh, not as an error.
        Assert.Equal((expected * 4, expected * 6), (emitter.mesh!.vertexCount, emitter.mesh.triangles.Length));
    }

    [Fact]
    public void Each_slot_sits_a_little_nearer_than_the_one_before_and_keeps_its_depth()
    {
        var emitter = Emitter(Still(max: 3));
        emitter.AdvanceTime(1f);

        var v = emitter.mesh!.vertices;
        Assert.Equal(new[] { 0f, 0f, 0f, 0f }, v[..4].Select(p => p.z));
        // The step is 0.00004 towards the viewer for each slot, so the third slot lies at twice
        // that. The narrow tolerance is needed because the values are themselves so small.
        Assert.All(v[4..8], p => Assert.Equal(-0.00004f, p.z, 1e-9f));
        Assert.All(v[8..], p => Assert.Equal(-0.00008f, p.z, 1e-9f));
        // With the corners in the order top-left, bottom-left, bottom-right, top-right, both
        // triangles run clockwise and share the diagonal between corners 0 and 2.
        Assert.Equal(new[] { 2, 1, 0, 0, 3, 2 }, emitter.mesh.triangles[..6]);
    }

    [Fact]
    public void A_dying_particle_gives_its_slot_to_the_last_one_and_the_freed_quad_folds_even_while_emitting()
    {
        var config = Still(max: 4, life: 1f);
        var emitter = Emitter(config);
        emitter.emissionRate = 0.01f; // one birth in the first frame, the next in 100 s
        emitter.AdvanceTime(0.1f);
        // The emitter reads the configuration at each birth, so the particle in slot 0 keeps its
        // life of 1 s and the next one gets 0.2 s.
        config.lifespan = 0.2f;
        emitter.Populate(1);      // slot 1, the last living one, dies first
        emitter.AdvanceTime(0.1f);
        // Vertex 4 is the first of slot 1. Seeing it drawn here proves that the zeros checked
        // later come from folding and not from a slot never used.
        Assert.NotEqual(0f, emitter.mesh!.vertices[4].x);

        emitter.AdvanceTime(0.1f);
        emitter.AdvanceTime(0.1f);

        // By now the short-lived particle has had 0.3 s and is gone, while slot 0 is 0.4 s into
        // its second. The emitter is still emitting, so the folding cannot have waited for the end
        // of emission.
        Assert.Equal((1, true), (emitter.numParticles, emitter.isEmitting));
        Assert.All(emitter.mesh.vertices[4..8], v => Assert.Equal((0f, 0f), (v.x, v.y)));
        Assert.NotEqual(0f, emitter.mesh.vertices[0].x);
    }

    [Theory]
    [InlineData(-5f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(1e30f, 0f)]  // births that die at once, faster than the accumulator can count
    [InlineData(1e30f, 1f)]  // a full pool with births left over
    public void Rates_a_script_can_set_neither_hang_nor_stop_the_emission_time_running_out(float rate, float life)
    {
        var config = Still(max: 50, life: life);
        config.isLooop = false;
        var emitter = Emitter(config);
        // At 1e30 a second the interval is 1e-30 s, and 0.5f - 1e-30f is 0.5f again: counting
        // births by taking off one interval at a time would never finish.
        emitter.emissionRate = rate;

        emitter.AdvanceTime(0.5f);
        // Together 1.1 s, just past the emission of 1 s. The time left must stop at exactly 0,
        // neither going negative nor staying up because of the odd rate.
        emitter.AdvanceTime(0.6f);

        Assert.Equal(0f, emitter.emissionTime);
        Assert.InRange(emitter.numParticles, 0, 50);
    }

    [Fact]
    public void Gravity_accelerates_and_radial_emitters_circle_inwards_over_the_life()
    {
        var fall = Still(max: 1, life: 10f);
        fall.gravityY = -100f;
        fall.speed = 50f;
        fall.emitAngle = 0f;
        // One slot and a life of 10 s keep the same particle in slot 0 for the whole second.
        var gravity = Emitter(fall);
        for (var i = 0; i < 100; i++)
        {
            gravity.AdvanceTime(0.01f);
        }
        var fell = Centre(gravity, 0);
        Assert.Equal(50f, fell.x, 0.5f);    // 50 px/s for a second
        // Half of 100 times 1 squared is 50. The wider tolerance leaves room for the error of
        // adding up the fall in steps of 0.01 s, which is about half a pixel.
        Assert.Equal(-50f, fell.y, 1.5f);   // ½ g t²

        var circle = Still(max: 1, life: 1f);
        circle.emitterType = Particle2D.EmitterType.RADIAL;
        circle.maxRadius = 100f;
        circle.minRadius = 20f;
        circle.emitAngle = 0f;
        circle.rotatePerSecond = MathF.PI;
        var radial = Emitter(circle);
        // Radius and angle change evenly, so a single large step is enough: half way from 100 to
        // 20 is 60, and half a second at pi a second is a quarter turn.
        radial.AdvanceTime(0.5f);
        var half = Centre(radial, 0);
        Assert.Equal(0f, half.x, 0.01f);    // a quarter turn from (−100, 0) at radius 60
        Assert.Equal(-60f, half.y, 0.01f);
    }

    [Fact]
    public void A_rotated_quad_is_the_plain_quad_turned_about_its_centre()
    {
        var config = Still(max: 1, life: 10f);
        // The size is the width of the quad and the height follows the image: 20 wide at a ratio
        // of 20 to 10 gives 10 high, hence corners at ±10 and ±5.
        config.texture = new Texture2D(20, 10);
        config.startSize = 20f;
        config.endSize = 20f;
        var plain = Emitter(config);
        plain.AdvanceTime(0.1f);
        // A copy, so the two emitters differ in nothing but the rotation.
        var turned = config.Clone();
        turned.startRotation = MathF.PI / 2f;
        turned.endRotation = MathF.PI / 2f;
        var rotated = Emitter(turned);
        rotated.AdvanceTime(0.1f);

        Assert.Equal(new[] { (-10f, 5f), (-10f, -5f), (10f, -5f), (10f, 5f) }, plain.vertices[..4].Select(v => (v.x, v.y)));
        // A quarter turn anticlockwise: (x, y) → (−y, x).
        Assert.Equal(new[] { (-5f, -10f), (5f, -10f), (5f, 10f), (-5f, 10f) },
            rotated.vertices[..4].Select(v => (MathF.Round(v.x, 3), MathF.Round(v.y, 3))));
    }

    [Fact]
    public void Colour_and_size_fade_from_start_to_end_and_the_tint_and_life_colours_multiply_in()
    {
        var config = Still(max: 1, life: 1f);
        config.texture = new Texture2D(10, 10);
        config.startSize = 10f;
        config.endSize = 30f;
        config.startColor = new Color(1f, 0f, 0f, 1f);
        config.endColor = new Color(0f, 0f, 1f, 0f);
        config.enableLifeColor = true;
        config.lifeColors = new Gradient(new Gradient.Key(0f, Color.white), new Gradient.Key(1f, new Color(0f, 1f, 1f, 1f)));
        var emitter = Emitter(config);
        emitter.color = new Color(1f, 1f, 1f, 0.5f);

        // The particle is born at the start of this update and ages through the rest of it, so it
        // is drawn at half its life.
        emitter.AdvanceTime(0.5f);

        var v = emitter.vertices;
        // Vertices 3 and 0 are the two top corners, so the difference is the width: half way from
        // 10 to 30.
        Assert.Equal(20f, v[3].x - v[0].x, 0.01f);
        // (0.5, 0, 0.5, 0.5) × tint (1, 1, 1, 0.5) × gradient at ½ (0.5, 1, 1, 1) = (0.25, 0, 0.5, 0.25)
        Assert.Equal(new Color32(64, 0, 128, 64), emitter.colors[0]);
        // Corner 3 in the mesh has the colour of corner 0, so the quad is tinted evenly and the
        // colours have reached the mesh.
        Assert.Equal(emitter.colors[0], emitter.mesh!.colors32[3]);
    }

    [Fact]
    public void Sprites_keep_their_orientation_like_plain_textures()
    {
        var sheet = new Texture2D(100, 50);
        var config = Still();
        config.sprite = Sprite.Create(sheet, new Rect(10, 20, 30, 20), new Vector2(0.5f, 0.5f));
        var fromSprite = Emitter(config);
        var plain = Emitter(Still());

        // Corners in quad order: top-left, bottom-left, bottom-right, top-right.
        Assert.Equal(new[] { (0f, 1f), (0f, 0f), (1f, 0f), (1f, 1f) }, plain.uvs[..4].Select(u => (u.x, u.y)));
        // The rectangle divided by the sheet: 10 / 100 to 40 / 100 across and 20 / 50 to 40 / 50
        // upwards.
        Assert.Equal(new[] { (0.1f, 0.8f), (0.1f, 0.4f), (0.4f, 0.4f), (0.4f, 0.8f) },
            fromSprite.uvs[..4].Select(u => (MathF.Round(u.x, 4), MathF.Round(u.y, 4))));
        // Vertices 36 to 39 belong to the last of the ten slots. The coordinates are there before
        // any update, so they are laid down with the configuration and not at birth.
        Assert.Equal(fromSprite.uvs[..4], fromSprite.mesh!.uv[36..40]);
    }

    [Fact]
    public void World_gravity_particles_are_born_at_the_emitters_world_point()
    {
        var o = new SceneObject("Fx");
        o.Transform.position = new Vector3(100f, 10f, 0f);
        var emitter = Emitter(Still(max: 1, life: 5f), o.Transform);
        emitter.emitterX = 50f;
        emitter.emitterY = -5f;

        emitter.AdvanceTime(0.1f);

        // The particle does not move, so it is still at its birth point: the object's (100, 10)
        // plus the emitter's offset (50, -5).
        Vector3 world = o.Transform.TransformPoint(Centre(emitter, 0));
        Assert.Equal((150f, 5f), (world.x, world.y));
    }

    [Fact]
    public void Stop_ends_emission_and_with_clear_empties_the_pool_at_once()
    {
        var emitter = Emitter(Still(max: 10, life: 5f));
        // The configuration alone would give 10 / 5 = 2 a second. At 20 the births from 0 to 0.45
        // s fill the ten slots, and 0.49 s keeps clear of the next one due at 0.5 s.
        emitter.emissionRate = 20f;
        emitter.AdvanceTime(0.49f);
        Assert.Equal(10, emitter.numParticles);

        emitter.Stop();
        emitter.AdvanceTime(0.1f);
        Assert.Equal((10, false), (emitter.numParticles, emitter.isEmitting));

        emitter.Stop(true);
        Assert.Equal(0, emitter.numParticles);
        // No update lies between the clearing and this check: the mesh has to be emptied by Stop
        // itself.
        Assert.All(emitter.mesh!.vertices, v => Assert.Equal((0f, 0f), (v.x, v.y)));
        emitter.Play();
        emitter.AdvanceTime(0.23f);
        // Births at 0, 0.05, 0.1, 0.15 and 0.2 s, so the rate set earlier has outlived Stop and
        // Play.
        Assert.Equal(5, emitter.numParticles);
    }

    [Fact]
    public void Populate_adds_particles_part_way_through_their_lives_up_to_the_capacity()
    {
        var emitter = Emitter(Still(max: 6, life: 2f));
        // Without this the emitter would go on giving birth and the pool would not be empty at the
        // end.
        emitter.Stop();

        emitter.Populate(10);

        Assert.Equal(6, emitter.numParticles);
        emitter.AdvanceTime(2f);
        // The two updates together just exceed the life of 2 s, so no particle may remain, however
        // far through its life it was placed.
        emitter.AdvanceTime(0.01f);
        Assert.Equal(0, emitter.numParticles);
    }
}

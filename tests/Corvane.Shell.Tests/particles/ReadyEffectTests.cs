/*
 * Plays the effects shipped with the built content through the calls a program or script would
 * use: PlayEffect, PlayEffectOverUI, Preload and Particle2DConfig.Load. Each test gets its own
 * script host, whose engine is pointed at the packaged resources before anything is loaded, while
 * the built content is shared by the class. Scripts run through Eval, frames through the host's
 * Step, and the results are checked from both sides.
 */
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Render;
using Corvane.Shell.Tests.Launch;
using Corvane.Shell.Tests.Script;

namespace Corvane.Shell.Tests.Particles;

/// <summary>The ready effects of the repository's content, started from C# and from scripts.</summary>
public sealed class ReadyEffectTests : IClassFixture<BuiltContent>, IDisposable
{
    private readonly ScriptHost _host = new();

    private readonly BuiltContent _content;

    public ReadyEffectTests(BuiltContent content)
    {
        _content = content;
        // Has to come before the first effect is loaded, since the ready effects are looked up in
        // this folder.
        BuiltinResources.Use(_host.Engine, Path.Combine(content.Packaged, BuiltinResources.DefaultFolderName));
        _host.WriteStartBundles(ScriptHost.CountingMain);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("fireworks", false)]
    [InlineData("confetti", false)]
    [InlineData("sparkles", false)]
    [InlineData("smoke", true)]
    public void Each_ready_effect_starts_with_its_image_and_the_particle_shader(string name, bool loops)
    {
        var system = Particle2DSystem.PlayEffect(name, new Vector3(1f, 2f, 0f));
        // Ten frames make half a second, long enough to have particles and short enough for the
        // effects that end to be still there.
        for (var i = 0; i < 10; i++)
        {
            _host.Host.Step(0.05f);
        }

        Assert.Equal(new Vector3(1f, 2f, 0f), system.Transform.position);
        // The two go together: an effect that loops has no end at which it could be removed, so
        // only those that finish remove themselves.
        Assert.Equal((loops, !loops), (system.configValues!.isLooop, system.autoRemove));
        Assert.IsType<Texture2D>(system.configValues.texture);
        Assert.Equal("Particles/Particle2D", system.material!.shader.name);
        Assert.True(system.Emitter!.numParticles > 0);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Loading_gives_a_fresh_copy_and_an_unknown_effect_is_refused_naming_the_ready_ones()
    {
        var first = Particle2DConfig.Load("fireworks")!;
        // Changes the loaded object itself. If Load handed out a shared one, the next call would
        // return the 1 written here.
        first.maxParticles = 1;

        Assert.NotEqual(1, Particle2DConfig.Load("fireworks")!.maxParticles);
        // Load answers an unknown name with null, while PlayEffect throws and lists the names that
        // can be used.
        Assert.Null(Particle2DConfig.Load("nothing"));
        var e = Assert.Throws<ArgumentException>(() => Particle2DSystem.PlayEffect("nothing", Vector3.zero));
        Assert.Contains("confetti", e.Message);
    }

    [Fact]
    public void A_script_starts_a_ready_effect_in_one_line_and_makes_its_own_from_the_preloaded_record()
    {
        // The listener can be set right after PlayEffect, because the emitter exists before any
        // frame. The new configuration has 30 slots and takes effect with ResetParticle, so the
        // capacity is checked after that call. confettiDone is global so that the later Eval can
        // read it.
        var started = _host.Eval("""
            local fx = Particle2DSystem.PlayEffect("confetti", Vector3(0, 3, 0))
            fx.Emitter.OnComplete = function() confettiDone = true end
            local Particle2DConfig = require "Corvane.Shell.Particle2DConfig"
            local config = Particle2DConfig.Load("sparkles")
            config.maxParticles = 30
            config.emitterType = Particle2D.EmitterType.RADIAL
            local own = Particle2DSystem.PlayEffect("sparkles", Vector3(0, 0, 0))
            own.configValues = config
            own:ResetParticle()
            return own.Emitter.capacity == 30
            """);
        // Four seconds, enough for the confetti to finish and call its listener.
        for (var i = 0; i < 80; i++)
        {
            _host.Host.Step(0.05f);
        }

        Assert.Equal(true, started);
        Assert.Equal(true, _host.Eval("return confettiDone"));
    }

    [Fact]
    public void An_effect_over_the_UI_lies_in_screen_pixels_and_is_kept_from_the_cameras()
    {
        // overUI is global on purpose, because the checks below run in a separate Eval.
        _host.Eval("""overUI = Particle2DSystem.PlayEffectOverUI("fireworks", Vector3(200, 300, 0))""");
        _host.Host.Step(0.05f);

        // The y of 300 and the scale of 1 show that the position is kept as pixels. The mesh
        // renderer is off, so no camera draws the effect a second time, though it has particles.
        Assert.Equal(true, _host.Eval("""
            return overUI.drawOverUI and overUI.Transform.localScale.x == 1 and overUI.Transform.position.y == 300
                and overUI.Emitter.numParticles > 0 and not overUI.meshRenderer.enabled
            """));
        // New gives a record with the default values, the same 500 slots and looping that C# gets
        // from the constructor.
        Assert.Equal(true, _host.Eval("""
            local made = require("Corvane.Shell.Particle2DConfig").New()
            return made.maxParticles == 500 and made.isLooop
            """));
    }

    [Fact]
    public void A_preloaded_effect_bursts_with_its_resources_gone_from_disk_and_an_unknown_one_is_refused()
    {
        var copy = Path.Combine(Path.GetTempPath(), "corvane-effects-" + Guid.NewGuid().ToString("N"));
        // Works on a copy, because the files are deleted below and the built content is shared
        // with the other tests of the class. The random name keeps parallel runs apart.
        CopyFolder(Path.Combine(_content.Packaged, BuiltinResources.DefaultFolderName), copy);
        try
        {
            // Replaces the folder set in the constructor and must come before Preload, or the
            // effect would be read from the shared content.
            BuiltinResources.Use(_host.Engine, copy);
            Assert.Equal(true, _host.Eval("""Particle2DSystem.Preload("confetti") return true"""));
            Assert.Equal(1, Particle2DOverlay.Of(_host.Engine).Pending);
            // The index stays, so a load that is not kept would find the entry and fail reading its file.
            foreach (var file in Directory.GetFiles(copy, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(BundleFormat.ResourceIndexFile, StringComparison.Ordinal)))
            {
                File.Delete(file);
            }

            // With its files gone the effect can start only from what Preload has kept, image
            // included.
            var system = Particle2DSystem.PlayEffectOverUI("confetti", new Vector3(100f, 100f, 0f));
            _host.Host.Step(0.05f);

            Assert.True(system.Emitter!.numParticles > 0);
            Assert.IsType<Texture2D>(system.configValues!.texture);
            // sparkles is still in the index but was not preloaded, so reading its file fails. A
            // name missing from the index is refused earlier, with a different exception.
            Assert.Throws<AssetLoadException>(() => Particle2DSystem.Preload("sparkles"));
            var e = Assert.Throws<ArgumentException>(() => Particle2DSystem.Preload("nothing"));
            Assert.StartsWith("Preload: there is no ready effect 'nothing'", e.Message);
            Assert.Empty(_host.Errors);
        }
        finally
        {
            Directory.Delete(copy, true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Rebuilds the path below the new root, so the subfolders the index refers to keep
            // their places. The copy does not overwrite, so the target must be a fresh folder.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

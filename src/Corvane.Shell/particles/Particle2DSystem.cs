using System.Collections;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Render;

namespace Corvane.Shell.Particles;

/// <summary>
/// Puts a <see cref="Particle2D"/> on a scene object: it uses the object's mesh filter and mesh renderer
/// (adding them when missing), hands the emitter its material, tint and simulation space, and advances it
/// once per frame after the frame's updates, by the frame time × <see cref="speedScale"/>. Without a material
/// (its own or the renderer's) and an image it stays idle. With <see cref="autoRemove"/>, a non-looping
/// effect removes its scene object once its last particle has died.
/// </summary>
public sealed class Particle2DSystem : Component
{
    [EditorField] private Material? m_Material;

    /// <summary>A tint multiplied into every particle's colour.</summary>
    public Color color = Color.white;

    [EditorField] private string m_SortingLayerName = SortingLayers.DefaultLayer;
    [EditorField] private int m_SortingOrder;

    /// <summary>How fast the effect runs: 2 plays it at double speed.</summary>
    public float speedScale = 1f;

    public bool playOnAwake = true;

    /// <summary>Seconds before a play-on-awake effect starts.</summary>
    public float delayPlay;

    /// <summary>Handed to the emitter, which does not use it.</summary>
    public bool prewarm;

    /// <summary>Destroy the scene object once a non-looping effect is over.</summary>
    public bool autoRemove;

    public Particle2D.SimulationSpace simulationSpace = Particle2D.SimulationSpace.World;

    /// <summary>The effect's source text, kept for the content; the component does not read it.</summary>
    public TextAsset? effectConfig;

    public Particle2DConfig? configValues;

    /// <summary>
    /// Draw over the UI instead of with the cameras: the effect's object then lies in screen pixels (from the
    /// bottom-left corner, as pointer positions are), and its sorting layer and order do not apply.
    /// </summary>
    public bool drawOverUI;

    private MeshFilter? _meshFilter;
    private MeshRenderer? _meshRenderer;
    private readonly PropertyBlock _block = new();

    /// <summary>The effect's emitter, once it is set up. Kept after the effect's object is destroyed, it is a destroyed emitter (capacity 0, no mesh).</summary>
    public Particle2D? Emitter { get; private set; }

    public Material? material
    {
        get => m_Material;
        set
        {
            m_Material = value;
            meshRenderer.sharedMaterial = value;
        }
    }

    public string sortingLayerName
    {
        get => m_SortingLayerName;
        set
        {
            m_SortingLayerName = value ?? SortingLayers.DefaultLayer;
            meshRenderer.sortingLayerName = m_SortingLayerName;
        }
    }

    public int sortingOrder
    {
        get => m_SortingOrder;
        set
        {
            m_SortingOrder = value;
            meshRenderer.sortingOrder = value;
        }
    }

    /// <summary>The particle image's texture: the sprite's, else the configuration's, else the material's "_MainTex".</summary>
    public Texture? mainTexture => configValues?.sprite?.texture ?? configValues?.texture ?? m_Material?.mainTexture;

    public MeshFilter meshFilter => _meshFilter ??= GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();

    public MeshRenderer meshRenderer => _meshRenderer ??= GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();

    /// <summary>
    /// Starts one of the app's ready effects (<see cref="Particle2DConfig.Load"/>) on a new scene object at
    /// <paramref name="position"/> (world units; under <paramref name="parent"/> when given), drawn by the
    /// cameras. The effect is authored in pixels and drawn at <see cref="Sprite.DefaultPixelsPerUnit"/> pixels
    /// per unit, as sprites are. A non-looping effect removes its object when it is over; stop a looping one
    /// with <see cref="Stop"/> or destroy its object. The emitter is there when this returns, for its
    /// <see cref="Particle2D.OnComplete"/> for example.
    /// </summary>
    /// <exception cref="ArgumentException">The app has no ready effect of that name.</exception>
    public static Particle2DSystem PlayEffect(string name, Vector3 position, Transform? parent = null) =>
        StartEffect(nameof(PlayEffect), name, position, 1f / Sprite.DefaultPixelsPerUnit, false, parent);

    /// <summary>
    /// As <see cref="PlayEffect"/>, drawn over the UI (<see cref="drawOverUI"/>) at <paramref name="screenPosition"/>,
    /// in screen pixels from the bottom-left corner, one effect pixel to a screen pixel.
    /// </summary>
    /// <exception cref="ArgumentException">The app has no ready effect of that name.</exception>
    public static Particle2DSystem PlayEffectOverUI(string name, Vector3 screenPosition) =>
        StartEffect(nameof(PlayEffectOverUI), name, screenPosition, 1f, true, null);

    /// <summary>
    /// Gets one of the app's ready effects ready ahead of its first burst: reads its record and image now and,
    /// in a window, compiles the particle shader and sends the image to the graphics card in the next frame
    /// drawn. The first call also runs one unseen burst for two frames, so that the emitter's code is compiled
    /// too. Without it the first <see cref="PlayEffect"/> of an effect does that work in its frame. Call it
    /// while a game opens.
    /// </summary>
    /// <exception cref="ArgumentException">The app has no ready effect of that name.</exception>
    public static void Preload(string name)
    {
        var engine = Corvane.Engine.Engine.Current ?? throw new InvalidOperationException($"{nameof(Preload)}: no engine is running");
        var effect = ReadyEffects.Load(engine, name) ?? throw NoEffect(nameof(Preload), engine, name);
        if (effect.Config.texture is { } texture)
        {
            Particle2DOverlay.Of(engine).Prepare(effect.Material, texture);
        }
        if (!s_codeWarmed)
        {
            // The first burst in the process also compiles the code of setting up, running and drawing an
            // emitter, a stall of over ten milliseconds: one unseen burst does it now, for two frames.
            s_codeWarmed = true;
            var warm = StartEffect(nameof(Preload), name, Vector3.zero, 1f, true, null);
            warm.color = new Color(1f, 1f, 1f, 0f);
            warm._warmUpFrames = 2;
            warm.Emitter?.AdvanceTime(1f / 60f);
        }
    }

    private static bool s_codeWarmed;
    private int _warmUpFrames;

    private static Particle2DSystem StartEffect(string operation, string name, Vector3 position, float scale, bool overUI, Transform? parent)
    {
        var engine = Corvane.Engine.Engine.Current ?? throw new InvalidOperationException($"{operation}: no engine is running");
        var effect = ReadyEffects.Load(engine, name) ?? throw NoEffect(operation, engine, name);
        var o = new SceneObject("[Particle2D] " + name);
        if (parent is not null)
        {
            o.Transform.SetParent(parent, false);
        }
        o.Transform.position = position;
        o.Transform.localScale = Vector3.one * scale;
        var system = o.AddComponent<Particle2DSystem>();
        system.drawOverUI = overUI;
        system.autoRemove = !effect.Config.isLooop;
        system.configValues = effect.Config;
        system.material = effect.Material;
        // Set up now rather than at the first frame, so that the caller can reach the emitter at once.
        system.ResetParticle();
        return system;
    }

    private static ArgumentException NoEffect(string operation, Corvane.Engine.Engine engine, string name) =>
        new($"{operation}: there is no ready effect '{name}' (ready: {string.Join(", ", ReadyEffects.Names(engine))})", nameof(name));

    /// <summary>Emits with the configured duration (endless for a looping effect).</summary>
    public void Play() => Emitter?.Play(float.NaN);

    public void Stop(bool clear = false) => Emitter?.Stop(clear);

    /// <summary>Sets the emitter up afresh from the current settings and configuration, with no particles.</summary>
    public void ResetParticle()
    {
        if (Emitter is { } emitter)
        {
            emitter.emissionTime = 0f;
            emitter.Clear();
        }
        SetUp();
    }

    /// <summary>Advances the emitter by one frame; does nothing without a material, an image or an emitter.</summary>
    public void UpdateParticles()
    {
        if (m_Material is null || mainTexture is not { } texture || Emitter is not { mesh: not null } emitter)
        {
            return;
        }
        // Over the UI the overlay pass draws it; the cameras must not.
        meshRenderer.enabled = !emitter.isOver && !drawOverUI;
        emitter.simulationSpace = simulationSpace;
        emitter.material = m_Material;
        emitter.color = color;
        if (emitter.config is { } config)
        {
            config.texture = texture;
        }
        emitter.AdvanceTime(Engine.Time.DeltaTime * speedScale);
    }

    protected override void OnCreated()
    {
        _ = meshFilter;
        _ = meshRenderer;
    }

    protected override void OnFirstFrame()
    {
        if (configValues is { texture: null } config && m_Material?.mainTexture is { } texture)
        {
            config.texture = texture;
        }
        SetUp();
        if (playOnAwake && delayPlay > 0f)
        {
            StartTask(DelayedPlay());
        }
    }

    protected override void OnAfterFrame()
    {
        if (_warmUpFrames > 0 && --_warmUpFrames == 0)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (Emitter is not { isPlaying: true } emitter)
        {
            return;
        }
        UpdateParticles();
        // An emitter can run empty for a moment while it still emits; only the end of emission finishes it.
        if (autoRemove && emitter.config is { isLooop: false } && emitter.isOver && !emitter.isEmitting)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnEnabled()
    {
        if (_meshRenderer is { IsDestroyed: false } renderer)
        {
            renderer.enabled = !drawOverUI;
        }
    }

    protected override void OnDisabled()
    {
        if (_meshRenderer is { IsDestroyed: false } renderer)
        {
            renderer.enabled = false;
        }
    }

    protected override void OnDestroyed()
    {
        Emitter?.Retire();
        Emitter = null;
        m_Material = null;
        if (_meshRenderer is { IsDestroyed: false } renderer)
        {
            renderer.sharedMaterial = null;
        }
        effectConfig = null;
        configValues = null;
    }

    private IEnumerator DelayedPlay()
    {
        yield return new WaitForSeconds(delayPlay);
        Play();
    }

    private void SetUp()
    {
        var renderer = meshRenderer;
        renderer.sortingLayerName = m_SortingLayerName;
        renderer.sortingOrder = m_SortingOrder;
        m_Material ??= renderer.sharedMaterial;
        if (m_Material is null || mainTexture is not { } texture)
        {
            return;
        }
        var emitter = Emitter ??= Particle2D.Rent(configValues?.maxParticles ?? 100);
        emitter.simulationSpace = simulationSpace;
        emitter.material = m_Material;
        emitter.Init(Transform, playOnAwake && delayPlay <= 0f);
        if (configValues is { } config)
        {
            emitter.SetParticle2DConfigVO(config, prewarm);
        }
        renderer.sharedMaterial = m_Material;
        meshFilter.mesh = emitter.mesh;
        _block.SetTexture(Shader.MainTexture, texture);
        renderer.SetPropertyBlock(_block);
        if (drawOverUI)
        {
            renderer.enabled = false;
            Particle2DOverlay.Of(Engine).Add(this);
        }
    }
}

using System.Text.Json.Serialization;
using Corvane.Engine;
using Corvane.Engine.Render;

namespace Corvane.Shell.Particles;

/// <summary>
/// A 2D particle emitter: a fixed pool of particles born at a steady rate from a <see cref="Particle2DConfig"/>,
/// moved under gravity (with radial and tangential acceleration) or on circles around the emitter, fading
/// in colour and size over their lives, and written as one textured quad each into one <see cref="mesh"/>.
/// Slot q of the pool owns vertices 4q … 4q + 3; the first <see cref="numParticles"/> slots are alive, and a
/// dying particle swaps places with the last living one. Main thread only; <see cref="Particle2DSystem"/>
/// puts one on a scene object.
/// </summary>
public sealed class Particle2D
{
    public const int MAX_NUM_PARTICLES = 16383;

    /// <summary>How particles move.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<EmitterType>))]
    public enum EmitterType
    {
        /// <summary>Launched at a speed and angle, then accelerated by gravity and radially from their birth point.</summary>
        GRAVITY = 0,

        /// <summary>On a circle around the emitter whose radius and angle change over the life.</summary>
        RADIAL = 1,
    }

    /// <summary>Where gravity particles live once born.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<SimulationSpace>))]
    public enum SimulationSpace
    {
        /// <summary>In the world: they stay behind when the emitter's object moves.</summary>
        World = 0,

        /// <summary>In the emitter's object: they move with it.</summary>
        Self = 1,
    }

    private const float DepthStep = 0.00004f;
    private const int BirthsPerFrame = 4 * MAX_NUM_PARTICLES;
    private static readonly Vector3 BoundsSize = new(10000f, 10000f, 0.1f);

    private readonly Random _random = new();
    private PDParticle[] _particles = [];
    private Vector3[] _vertices = [];
    private Vector2[] _uvs = [];
    private Color32[] _colors = [];
    private int[] _triangles = [];
    private readonly Vector2[] _cell = new Vector2[4];
    private Transform? _transform;
    private Mesh? _mesh;
    private Particle2DConfig? _config;
    private int _capacity;
    private double _frameTime;

    public Particle2D() => capacity = 100;

    /// <summary>The emitter position in the emitter's local space.</summary>
    public float emitterX;
    public float emitterY;

    /// <summary>A tint multiplied into every particle's colour.</summary>
    public Color color = Color.white;

    /// <summary>Kept for scripts; the emitter draws nothing itself.</summary>
    public Material? material;

    public SimulationSpace simulationSpace = SimulationSpace.World;

    /// <summary>Called once the last particle has died after emission ended.</summary>
    public Action? OnComplete;

    /// <summary>
    /// The pool size. Setting it clamps to 0 … <see cref="MAX_NUM_PARTICLES"/>, starts a new empty pool,
    /// rebuilds the mesh and, with a configuration whose lifespan is positive, sets the emission rate to
    /// capacity / lifespan.
    /// </summary>
    public int capacity
    {
        get => _capacity;
        set
        {
            _capacity = Math.Clamp(value, 0, MAX_NUM_PARTICLES);
            // A pool of the same size is emptied, not made again: every particle is set afresh when it is born.
            if (_particles.Length != _capacity)
            {
                _particles = new PDParticle[_capacity];
                for (var i = 0; i < _capacity; i++)
                {
                    _particles[i] = new PDParticle();
                }
            }
            numParticles = 0;
            BuildMesh();
            if (_config is { lifespan: > 0f } c)
            {
                emissionRate = _capacity / c.lifespan;
            }
        }
    }

    /// <summary>How many particles live; they are the first slots of the pool.</summary>
    public int numParticles { get; private set; }

    /// <summary>Particles born per second.</summary>
    public float emissionRate { get; set; } = 10f;

    /// <summary>Seconds of emission left; <see cref="float.MaxValue"/> emits for ever.</summary>
    public float emissionTime { get; set; }

    /// <summary>Whether the last update found no living particle.</summary>
    public bool isOver { get; private set; }

    public bool isPlaying { get; private set; }

    public bool isEmitting => emissionTime > 0f && emissionRate > 0f;

    public Mesh? mesh => _mesh;

    public Particle2DConfig? config => _config;

    /// <summary>The vertices of the pool's quads, 4 per slot (the emitter's own arrays: read, do not keep).</summary>
    public Vector3[] vertices => _vertices;

    public Vector2[] uvs => _uvs;

    public Color32[] colors => _colors;

    public Bounds bounds { get; private set; }

    /// <summary>Gets ready to emit for <paramref name="transform"/>'s object; with play-on-awake it emits for ever until configured or stopped.</summary>
    public void Init(Transform? transform, bool isPlayOnAwake)
    {
        _transform = transform;
        if (_mesh is null)
        {
            _mesh = new Mesh { name = "Particle2D" };
            _meshCapacity = -1;
        }
        UploadMesh();
        _frameTime = 0.0;
        emitterX = 0f;
        emitterY = 0f;
        if (isPlayOnAwake)
        {
            emissionTime = float.MaxValue;
            isPlaying = true;
        }
        emissionRate = 10f;
        bounds = new Bounds(transform?.position ?? Vector3.zero, BoundsSize);
    }

    /// <summary>
    /// Takes <paramref name="config"/>: the emission time becomes endless for a looping effect and its
    /// duration otherwise, and the pool is rebuilt at its size. <paramref name="prewarm"/> is accepted and
    /// has no effect.
    /// </summary>
    public void SetParticle2DConfigVO(Particle2DConfig config, bool prewarm = false)
    {
        ArgumentNullException.ThrowIfNull(config);
        _config = config;
        emissionTime = config.isLooop ? float.MaxValue : config.defaultDuration;
        capacity = config.maxParticles;
    }

    /// <summary>Emits from now on with the configured duration.</summary>
    public void Play() => Play(float.NaN);

    /// <summary>
    /// Emits for <paramref name="duration"/> seconds; not-a-number means the configured time (endless for a
    /// looping effect). An emitter whose rate is 0 keeps its emission time.
    /// </summary>
    public void Play(float duration)
    {
        isPlaying = true;
        if (emissionRate == 0f)
        {
            return;
        }
        emissionTime = !float.IsNaN(duration) ? duration
            : _config is null || _config.isLooop ? float.MaxValue
            : _config.defaultDuration;
    }

    /// <summary>Ends emission; the living particles play out unless <paramref name="clearParticles"/> removes them at once.</summary>
    public void Stop(bool clearParticles = false)
    {
        emissionTime = 0f;
        if (clearParticles)
        {
            Clear();
        }
    }

    /// <summary>Removes every particle and folds every quad to the origin.</summary>
    public void Clear()
    {
        numParticles = 0;
        for (var i = 0; i < _vertices.Length; i++)
        {
            _vertices[i].x = 0f;
            _vertices[i].y = 0f;
        }
        _mesh?.SetVertices(_vertices);
    }

    /// <summary>Adds up to <paramref name="count"/> particles at once, each already a random part of the way through its life.</summary>
    public void Populate(int count)
    {
        if (_config is null)
        {
            return;
        }
        var n = Math.Min(count, _capacity - numParticles);
        for (var i = 0; i < n; i++)
        {
            var p = _particles[numParticles + i];
            InitParticle(p);
            AdvanceParticle(p, (float)_random.NextDouble() * p.totalTime);
        }
        numParticles += Math.Max(n, 0);
    }

    /// <summary>
    /// One frame: ages and moves the living particles (removing the dead), emits new ones, writes the quads
    /// and hands them to the mesh. <see cref="OnComplete"/> is called from inside.
    /// </summary>
    public void AdvanceTime(float passedTime)
    {
        Age(passedTime);
        if (emissionTime > 0f)
        {
            Emit(passedTime);
        }
        if (numParticles == 0)
        {
            isOver = true;
            return;
        }
        WriteQuads();
        if (emissionTime == 0f)
        {
            for (var v = numParticles * 4; v < _vertices.Length; v++)
            {
                _vertices[v].x = 0f;
                _vertices[v].y = 0f;
            }
        }
        if (_mesh is { } mesh)
        {
            mesh.SetVertices(_vertices);
            mesh.SetColors(_colors);
            bounds = new Bounds(_transform?.position ?? Vector3.zero, BoundsSize);
            mesh.bounds = bounds;
        }
        isOver = false;
    }

    /// <summary>Gives every slot the corner coordinates of the current image and hands them to the mesh.</summary>
    public void UpdateUV()
    {
        CellCorners();
        for (var q = 0; q < _capacity; q++)
        {
            _cell.CopyTo(_uvs, q * 4);
        }
        _mesh?.SetUVs(_uvs);
    }

    /// <summary>Lets go of the pool, the mesh, the configuration and the transform.</summary>
    public void Destroy()
    {
        _mesh?.Clear();
        Empty();
    }

    /// <summary>Lets go of the pool, quads and mesh (without clearing the mesh) and of what it drew for.</summary>
    private void Empty()
    {
        _particles = [];
        _vertices = [];
        _uvs = [];
        _colors = [];
        _triangles = [];
        _capacity = 0;
        numParticles = 0;
        _mesh = null;
        _config = null;
        _transform = null;
        OnComplete = null;
    }

    private bool GravityInWorld => simulationSpace == SimulationSpace.World && _config?.emitterType == EmitterType.GRAVITY && _transform is not null;

    /// <summary>
    /// Where world-space gravity particles are drawn relative to their simulated position: the emitter's local
    /// position of the world origin, which cancels the object's own movement.
    /// </summary>
    private Vector2 WorldOffset => GravityInWorld ? _transform!.InverseTransformPoint(Vector3.zero) : Vector2.zero;

    private float Spread() => (float)(_random.NextDouble() * 2.0 - 1.0);

    private void InitParticle(PDParticle p)
    {
        var c = _config!;
        var life = c.lifespan + c.lifespanVariance * Spread();
        p.currentTime = 0f;
        p.totalTime = MathF.Max(life, 0f);
        if (life <= 0f)
        {
            return;
        }
        // World-space particles are born at the emitter's world point, given in the coordinates the offset of
        // the quads turns back into the object's local space.
        float ex = emitterX, ey = emitterY;
        if (GravityInWorld)
        {
            var origin = WorldOffset;
            ex -= origin.x;
            ey -= origin.y;
        }
        p.x = ex + c.emitterXVariance * Spread();
        p.y = ey + c.emitterYVariance * Spread();
        p.startX = ex;
        p.startY = ey;

        var angle = c.emitAngle + c.emitAngleVariance * Spread();
        var speed = c.speed + c.speedVariance * Spread();
        p.velocityX = speed * MathF.Cos(angle);
        p.velocityY = speed * MathF.Sin(angle);

        p.emitRadius = c.maxRadius + c.maxRadiusVariance * Spread();
        p.emitRadiusDelta = (c.minRadius + c.minRadiusVariance * Spread() - p.emitRadius) / life;
        p.emitRotation = c.emitAngle + c.emitAngleVariance * Spread();
        p.emitRotationDelta = c.rotatePerSecond + c.rotatePerSecondVariance * Spread();
        p.radialAcceleration = c.radialAcceleration + c.radialAccelerationVariance * Spread();
        p.tangentialAcceleration = c.tangentialAcceleration + c.tangentialAccelerationVariance * Spread();

        var startSize = c.startSize + c.startSizeVariance * Spread();
        var endSize = c.endSize + c.endSizeVariance * Spread();
        if (HasImage(c))
        {
            startSize = MathF.Max(0.1f, startSize);
            endSize = MathF.Max(0.1f, endSize);
            var width = ImageSize(c).x;
            p.scale = startSize / width;
            p.scaleDelta = (endSize - startSize) / life / width;
        }
        else
        {
            p.scale = 1f;
            p.scaleDelta = 0f;
        }

        var start = Varied(c.startColor, c.startColorVariance);
        var end = Varied(c.endColor, c.endColorVariance);
        p.colorArgb = start;
        p.color = start;
        p.colorArgbDelta = new Color((end.r - start.r) / life, (end.g - start.g) / life, (end.b - start.b) / life, (end.a - start.a) / life);

        p.rotation = c.startRotation + c.startRotationVariance * Spread();
        var endRotation = c.endRotation + c.endRotationVariance * Spread();
        p.rotationDelta = c.enableEndRotation ? (endRotation - p.rotation) / life : 0f;
    }

    private Color Varied(Color value, Color variance)
    {
        if (variance.r != 0f)
        {
            value.r += variance.r * Spread();
        }
        if (variance.g != 0f)
        {
            value.g += variance.g * Spread();
        }
        if (variance.b != 0f)
        {
            value.b += variance.b * Spread();
        }
        if (variance.a != 0f)
        {
            value.a += variance.a * Spread();
        }
        return value;
    }

    private void AdvanceParticle(PDParticle p, float passedTime)
    {
        var dt = MathF.Min(passedTime, p.totalTime - p.currentTime);
        p.currentTime += dt;
        if (_config!.emitterType == EmitterType.RADIAL)
        {
            p.emitRotation += dt * p.emitRotationDelta;
            p.emitRadius += dt * p.emitRadiusDelta;
            p.x = emitterX - MathF.Cos(p.emitRotation) * p.emitRadius;
            p.y = emitterY - MathF.Sin(p.emitRotation) * p.emitRadius;
        }
        else
        {
            var dx = p.x - p.startX;
            var dy = p.y - p.startY;
            var d = MathF.Max(MathF.Sqrt(dx * dx + dy * dy), 0.01f);
            var rx = dx / d;
            var ry = dy / d;
            p.velocityX += dt * (p.radialAcceleration * rx + _config.gravityX - p.tangentialAcceleration * ry);
            p.velocityY += dt * (p.tangentialAcceleration * rx + p.radialAcceleration * ry + _config.gravityY);
            p.x += dt * p.velocityX;
            p.y += dt * p.velocityY;
        }
        p.scale += dt * p.scaleDelta;
        p.rotation += dt * p.rotationDelta;
        var a = p.colorArgb;
        var da = p.colorArgbDelta;
        a.r += dt * da.r;
        a.g += dt * da.g;
        a.b += dt * da.b;
        a.a += dt * da.a;
        p.colorArgb = a;
        p.color = a;
    }

    private void Age(float passedTime)
    {
        var i = 0;
        while (i < numParticles)
        {
            var p = _particles[i];
            if (p.currentTime < p.totalTime)
            {
                AdvanceParticle(p, passedTime);
                i++;
                continue;
            }
            var last = numParticles - 1;
            if (i != last)
            {
                _particles[i] = _particles[last];
                _particles[last] = p;
            }
            // The freed slot may not be born into again this frame: fold its quad so it is not drawn stale.
            FoldSlot(last);
            numParticles--;
            if (numParticles == 0 && emissionTime == 0f)
            {
                OnComplete?.Invoke();
            }
        }
    }

    private void Emit(float passedTime)
    {
        // A rate that is not positive (or not a number) emits nothing, but the emission time still runs out.
        if (emissionRate > 0f && _config is not null)
        {
            var step = 1.0 / emissionRate;
            var frameTime = _frameTime + passedTime;
            // One birth per step the accumulator holds, each moved on by the time left in the frame. A frame
            // tries at most BirthsPerFrame of them, so that births that die at once cannot keep it going for ever.
            for (var tries = 0; frameTime > 0.0 && numParticles < _capacity && tries < BirthsPerFrame; tries++)
            {
                var p = _particles[numParticles];
                InitParticle(p);
                if (p.totalTime > 0f)
                {
                    AdvanceParticle(p, (float)frameTime);
                    numParticles++;
                }
                frameTime -= step;
            }
            if (frameTime > 0.0)
            {
                // The births left over found no free slot: the steps they stand for are used up all the same.
                frameTime = Math.Min(frameTime - Math.Ceiling(frameTime / step) * step, 0.0);
            }
            _frameTime = frameTime;
        }
        if (emissionTime != float.MaxValue)
        {
            emissionTime = MathF.Max(emissionTime - passedTime, 0f);
        }
        if (numParticles == 0 && emissionTime == 0f)
        {
            OnComplete?.Invoke();
        }
    }

    private void WriteQuads()
    {
        var c = _config;
        var offset = WorldOffset;
        var size = c is null ? new Vector2(2f, 2f) : ImageSize(c);
        var halfWidth = size.x * 0.5f;
        var halfHeight = size.y * 0.5f;
        var life = c is { enableLifeColor: true, lifeColors: not null } ? c.lifeColors : null;
        var tint = color;
        var vertices = _vertices;
        var colors = _colors;
        for (var i = 0; i < numParticles; i++)
        {
            var p = _particles[i];
            var pc = p.color;
            Color tinted = new(pc.r * tint.r, pc.g * tint.g, pc.b * tint.b, pc.a * tint.a);
            if (life is not null && p.totalTime > 0f)
            {
                tinted *= life.Evaluate(p.currentTime / p.totalTime);
            }
            Color32 c32 = tinted;
            var v = i * 4;
            colors[v] = c32;
            colors[v + 1] = c32;
            colors[v + 2] = c32;
            colors[v + 3] = c32;
            var hw = halfWidth * p.scale;
            var hh = halfHeight * p.scale;
            var cx = p.x + offset.x;
            var cy = p.y + offset.y;
            if (p.rotation == 0f)
            {
                Put(ref vertices[v], cx - hw, cy + hh);
                Put(ref vertices[v + 1], cx - hw, cy - hh);
                Put(ref vertices[v + 2], cx + hw, cy - hh);
                Put(ref vertices[v + 3], cx + hw, cy + hh);
            }
            else
            {
                var cos = MathF.Cos(p.rotation);
                var sin = MathF.Sin(p.rotation);
                float wc = hw * cos, ws = hw * sin, hc = hh * cos, hs = hh * sin;
                Put(ref vertices[v], cx - wc - hs, cy - ws + hc);
                Put(ref vertices[v + 1], cx - wc + hs, cy - ws - hc);
                Put(ref vertices[v + 2], cx + wc + hs, cy + ws - hc);
                Put(ref vertices[v + 3], cx + wc - hs, cy + ws + hc);
            }
        }
    }

    private static void Put(ref Vector3 vertex, float x, float y)
    {
        vertex.x = x;
        vertex.y = y;
    }

    private void FoldSlot(int slot)
    {
        for (var v = slot * 4; v < slot * 4 + 4; v++)
        {
            _vertices[v].x = 0f;
            _vertices[v].y = 0f;
        }
    }

    private static bool HasImage(Particle2DConfig c) => c.texture is not null || c.sprite is not null;

    /// <summary>The particle image's size in pixels: the sprite's rectangle, else the texture, else 2 × 2.</summary>
    private static Vector2 ImageSize(Particle2DConfig c) =>
        c.sprite is { } s ? new Vector2(s.rect.width, s.rect.height)
        : c.texture is { } t ? new Vector2(t.width, t.height)
        : new Vector2(2f, 2f);

    /// <summary>
    /// The corners' texture coordinates, in the order of the quad's corners (top-left, bottom-left,
    /// bottom-right, top-right): the whole texture, or the sprite's rectangle the same way up.
    /// </summary>
    private void CellCorners()
    {
        if (_config?.sprite is { } s && s.texture.width > 0 && s.texture.height > 0)
        {
            float tw = s.texture.width, th = s.texture.height;
            float u0 = s.rect.x / tw, u1 = (s.rect.x + s.rect.width) / tw;
            float v0 = s.rect.y / th, v1 = (s.rect.y + s.rect.height) / th;
            _cell[0] = new Vector2(u0, v1);
            _cell[1] = new Vector2(u0, v0);
            _cell[2] = new Vector2(u1, v0);
            _cell[3] = new Vector2(u1, v1);
            return;
        }
        _cell[0] = new Vector2(0f, 1f);
        _cell[1] = new Vector2(0f, 0f);
        _cell[2] = new Vector2(1f, 0f);
        _cell[3] = new Vector2(1f, 1f);
    }

    /// <summary>New arrays for the pool: slot q at depth −0.00004 q (each slot a little nearer), white, two triangles.</summary>
    private void BuildMesh()
    {
        var n = _capacity * 4;
        if (_vertices.Length != n)
        {
            _vertices = new Vector3[n];
            _uvs = new Vector2[n];
            _colors = new Color32[n];
            _triangles = new int[_capacity * 6];
        }
        CellCorners();
        var white = new Color32(255, 255, 255, 255);
        for (var q = 0; q < _capacity; q++)
        {
            var v = q * 4;
            var z = -DepthStep * q;
            for (var k = 0; k < 4; k++)
            {
                _vertices[v + k] = new Vector3(0f, 0f, z);
                _colors[v + k] = white;
                _uvs[v + k] = _cell[k];
            }
            var t = q * 6;
            _triangles[t] = v + 2;
            _triangles[t + 1] = v + 1;
            _triangles[t + 2] = v;
            _triangles[t + 3] = v;
            _triangles[t + 4] = v + 3;
            _triangles[t + 5] = v + 2;
        }
        UploadMesh();
    }

    private void UploadMesh()
    {
        if (_mesh is not { } mesh)
        {
            return;
        }
        if (_meshCapacity == _capacity && mesh.vertexCount == _vertices.Length)
        {
            // The mesh has this pool's triangles already (they depend on its size alone): the rest is copied over in place.
            mesh.SetVertices(_vertices);
            mesh.SetUVs(_uvs);
            mesh.SetColors(_colors);
            return;
        }
        mesh.Clear();
        mesh.SetVertices(_vertices);
        mesh.SetUVs(_uvs);
        mesh.triangles = _triangles;
        mesh.SetColors(_colors);
        _meshCapacity = _capacity;
    }

    // Emitters whose effect is over, kept by pool size for the next effect of that size, so that a burst
    // (a win's confetti, a drop's sparkles) finds its particles, quads and mesh made and allocates nothing: the
    // collections that allocation brings would otherwise land in the frames of play. Per thread, as engines are.
    [ThreadStatic] private static Dictionary<int, Stack<Particle2D>>? t_spare;
    private const int SparePerSize = 4;
    private int _meshCapacity = -1;

    /// <summary>An emitter for a pool of <paramref name="capacity"/> particles: one that was retired at that size, else a new one.</summary>
    internal static Particle2D Rent(int capacity) =>
        t_spare is { } spare && spare.TryGetValue(Math.Clamp(capacity, 0, MAX_NUM_PARTICLES), out var emitters) && emitters.TryPop(out var emitter)
            ? emitter
            : new Particle2D();

    /// <summary>
    /// Ends this emitter's use as <see cref="Destroy"/> does, but hands its pool, quads and mesh to a fresh emitter
    /// kept for <see cref="Rent"/> (a few per size; past that it lets go of them). This object is left as a destroyed
    /// one, so that a script that kept it never steers the effect that gets its parts.
    /// </summary>
    internal void Retire()
    {
        if (_mesh is null && _capacity == 0)
        {
            // Destroyed or retired already.
            return;
        }
        var spare = t_spare ??= [];
        if (!spare.TryGetValue(_capacity, out var emitters))
        {
            spare[_capacity] = emitters = new Stack<Particle2D>();
        }
        if (emitters.Count >= SparePerSize)
        {
            Destroy();
            return;
        }
        var fresh = new Particle2D(this);
        Empty();
        fresh.Clear();
        emitters.Push(fresh);
    }

    /// <summary>An emitter with the default settings that takes over <paramref name="retired"/>'s pool, quads and mesh.</summary>
    private Particle2D(Particle2D retired)
    {
        (_particles, _vertices, _uvs, _colors, _triangles) = (retired._particles, retired._vertices, retired._uvs, retired._colors, retired._triangles);
        (_capacity, _mesh, _meshCapacity) = (retired._capacity, retired._mesh, retired._meshCapacity);
    }
}

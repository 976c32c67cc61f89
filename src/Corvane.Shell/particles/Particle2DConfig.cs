using System.Text.Json.Serialization;
using Corvane.Engine;
using Corvane.Engine.Render;

namespace Corvane.Shell.Particles;

/// <summary>
/// What a 2D particle effect looks like: the image, the motion model and the ranges particles are born in.
/// Angles are in radians, sizes in pixels of the emitter's space, times in seconds, speeds in pixels per
/// second. Every variance is added as variance × r, r drawn uniformly from [−1, 1] for each particle.
/// Content keeps configurations as JSON records of these fields (see <see cref="FromJson"/> and
/// <see cref="Load"/>); scripts also make them with <c>Particle2DConfig.New()</c> and change them freely,
/// and an emitter reads the record again when it is given it (<see cref="Particle2D.SetParticle2DConfigVO"/>).
/// </summary>
public sealed class Particle2DConfig
{
    /// <summary>The particle image as a sprite: its rectangle within its texture.</summary>
    [JsonIgnore]
    public Sprite? sprite;

    /// <summary>The particle image when there is no sprite.</summary>
    [JsonIgnore]
    public Texture? texture;

    public Particle2D.EmitterType emitterType = Particle2D.EmitterType.GRAVITY;

    /// <summary>The pool size; an emitter clamps it to 0 … <see cref="Particle2D.MAX_NUM_PARTICLES"/>.</summary>
    public int maxParticles = 500;

    public float emitterXVariance;
    public float emitterYVariance;

    /// <summary>How long a non-looping effect emits.</summary>
    public float defaultDuration = 1f;

    /// <summary>Whether the effect emits for ever.</summary>
    public bool isLooop = true;

    public float lifespan = 2f;
    public float lifespanVariance = 1.9f;
    public float startSize = 70f;
    public float startSizeVariance = 49.53f;
    public float endSize = 10f;
    public float endSizeVariance = 5f;

    /// <summary>The direction of the initial velocity (gravity), or the start angle on the circle (radial).</summary>
    public float emitAngle = -4.7123f;
    public float emitAngleVariance = -0.0349f;

    public float startRotation;
    public float startRotationVariance;
    public bool enableEndRotation = true;
    public float endRotation;
    public float endRotationVariance;

    public float speed = 100f;
    public float speedVariance = 30f;
    public float gravityX;
    public float gravityY;
    public float radialAcceleration;
    public float radialAccelerationVariance;
    public float tangentialAcceleration;
    public float tangentialAccelerationVariance;

    public float maxRadius = 100f;
    public float maxRadiusVariance;
    public float minRadius;
    public float minRadiusVariance;
    public float rotatePerSecond;
    public float rotatePerSecondVariance;

    public Color startColor = new(1f, 0.3593508f, 0f, 0.61960787f);
    public Color startColorVariance = new(0f, 0f, 0f, 0f);
    public Color endColor = new(1f, 0.3593508f, 0f, 1f);
    public Color endColorVariance = new(0f, 0f, 0f, 0f);

    /// <summary>Whether <see cref="lifeColors"/> multiplies the colour over each particle's life.</summary>
    public bool enableLifeColor;

    /// <summary>Evaluated at the particle's life fraction 0 … 1.</summary>
    public Gradient? lifeColors;

    /// <summary>A copy that can be changed without touching this one (the image and the gradient are shared).</summary>
    public Particle2DConfig Clone() => (Particle2DConfig)MemberwiseClone();

    /// <summary>
    /// A configuration from a JSON record of the fields above (colours as {"r", "g", "b", "a"}, the emitter
    /// type by name or number, the gradient as {"keys": [{"time", "color"}]}); a field the record lacks keeps
    /// its default. The image is not part of the record: set <see cref="texture"/> or <see cref="sprite"/>.
    /// </summary>
    /// <exception cref="System.Text.Json.JsonException">The text is not JSON or a field does not fit.</exception>
    public static Particle2DConfig FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return ReadyEffects.Parse(json).Config;
    }

    /// <summary>
    /// One of the app's ready effects ("fireworks", "confetti", "sparkles", "smoke", ...), a new copy on
    /// each call with its image loaded; null when the app has no effect of that name.
    /// </summary>
    /// <exception cref="Corvane.Engine.Assets.AssetLoadException">The effect's record or image cannot be read.</exception>
    public static Particle2DConfig? Load(string name) =>
        ReadyEffects.Load(Corvane.Engine.Engine.Current ?? throw new InvalidOperationException($"{nameof(Load)}: no engine is running"), name)?.Config;
}

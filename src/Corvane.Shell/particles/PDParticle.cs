using Corvane.Engine;

namespace Corvane.Shell.Particles;

/// <summary>A particle of a <see cref="Particle2D"/>: its state plus the rates it changes by each second.</summary>
public sealed class PDParticle : ParticleVO
{
    /// <summary>The colour before clamping; <see cref="ParticleVO.color"/> follows it.</summary>
    public Color colorArgb;
    public Color colorArgbDelta;
    public float startX;
    public float startY;
    public float velocityX;
    public float velocityY;
    public float radialAcceleration;
    public float tangentialAcceleration;
    public float emitRadius;
    public float emitRadiusDelta;
    public float emitRotation;
    public float emitRotationDelta;
    public float rotationDelta;
    public float scaleDelta;
}

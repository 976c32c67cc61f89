using Corvane.Engine;

namespace Corvane.Shell.Particles;

/// <summary>What every particle has: where it is, how big and turned, its colour and how far through its life.</summary>
public class ParticleVO
{
    public float x;
    public float y;
    public float scale = 1f;
    public float rotation;
    public Color color = Color.white;

    /// <summary>Seconds lived so far.</summary>
    public float currentTime;

    /// <summary>Seconds it lives in all; it dies once <see cref="currentTime"/> reaches it.</summary>
    public float totalTime;
}

namespace Corvane.Lua.Tests.Fixtures;

/// <summary>A record entered only when a script requires it.</summary>
public sealed class PreloadedConfig
{
    public enum Mode
    {
        Gravity,
        Radial,
    }

    public int maxParticles = 50;

    public Mode mode = Mode.Radial;
}

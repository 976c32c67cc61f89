namespace Corvane.Lua;

/// <summary>The limits a script runtime runs under (see <see cref="LuaSandbox"/>).</summary>
/// <param name="FileRoot">The only folder whose files scripts may open, remove or rename; relative names start there.</param>
public sealed record LuaLimits(string FileRoot)
{
    /// <summary>How long a script may run without returning to the host before the watchdog stops it.</summary>
    public double MaxRunSeconds { get; init; } = 5;

    /// <summary>The most memory the state may hold; an allocation beyond it fails as "not enough memory".</summary>
    public long MaxMemoryBytes { get; init; } = 512L * 1024 * 1024;
}

namespace Corvane.Engine.Platform;

/// <summary>The platform the app believes it runs on; the player chooses it.</summary>
public enum PlatformKind
{
    Desktop,
    Android,
    IOS,
}

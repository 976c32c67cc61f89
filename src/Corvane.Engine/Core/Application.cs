using Corvane.Engine.Platform;

namespace Corvane.Engine;

/// <summary>App-wide settings and state: platform, frame rate, multi-touch, pause and focus.</summary>
public sealed class Application
{
    internal Application(PlatformKind platform) => Platform = platform;

    public PlatformKind Platform { get; }

    public bool IsMobilePlatform => Platform is PlatformKind.Android or PlatformKind.IOS;

    /// <summary>Frames per second the real-time host aims for; -1 means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool MultiTouchEnabled { get; set; } = true;

    public bool IsPaused { get; internal set; }

    public bool IsFocused { get; internal set; } = true;

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}

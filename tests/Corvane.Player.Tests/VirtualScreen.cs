using Corvane.Testing;

namespace Corvane.Player.Tests;

/// <summary>
/// An X display for the windowed runs: DISPLAY when set; otherwise an Xvfb server of its own on a free
/// display number (stopped at the end); otherwise <see cref="SkipReason"/> says why windowed tests skip.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly XvfbServer? _xvfb;

    public VirtualScreen()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
        {
            Display = display;
            return;
        }
        var (xvfb, reason) = XvfbServer.TryStart(first: 200);
        if (xvfb is null)
        {
            SkipReason = "windowed tests skipped: " + reason;
            return;
        }
        _xvfb = xvfb;
        Display = xvfb.Display;
    }

    public string Display { get; } = "";

    public string? SkipReason { get; }

    public void Dispose() => _xvfb?.Dispose();
}

/// <summary>The test classes that run the player in a window: one after another, on one virtual screen.</summary>
[CollectionDefinition(Name)]
public sealed class WindowedRuns : ICollectionFixture<VirtualScreen>
{
    public const string Name = "Windowed runs";
}

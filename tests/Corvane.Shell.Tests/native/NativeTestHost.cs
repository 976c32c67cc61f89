/*
 * Bundles a HeadlessHost with a RecordingJavaBackend for one test, which must dispose it to shut
 * the engine down.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Native;
using Corvane.Engine.Platform;

namespace Corvane.Shell.Tests.Native;

/// <summary>A headless engine on the given platform with a recording Java runtime attached.</summary>
public sealed class NativeTestHost : IDisposable
{
    public NativeTestHost(PlatformKind platform = PlatformKind.Android, int screenWidth = 720, int screenHeight = 1280)
    {
        Host = new HeadlessHost(new EngineOptions { Platform = platform, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        // Java's initializer runs before this body, so the backend already exists. It is attached
        // on every platform, which lets tests prove that no Java call was made.
        JavaBridge.Attach(Host.Engine, Java);
    }

    public HeadlessHost Host { get; }

    public Engine.Engine Engine => Host.Engine;

    public RecordingJavaBackend Java { get; } = new();

    public void Dispose() => Host.Dispose();
}

using Corvane.Engine.Platform;

namespace Corvane.Engine.Native;

/// <summary>
/// The engine's way into the Java runtime of an Android phone. The player (or a test) attaches a
/// backend to the engine; the bridge works only while the engine runs as Android.
/// </summary>
public static class JavaBridge
{
    /// <summary>The engine's Android player class; its static field <see cref="CurrentActivityField"/> is the running activity.</summary>
    public const string PlayerClassName = "com.corvane.engine.CorvanePlayer";

    public const string CurrentActivityField = "currentActivity";

    public const string NotAndroidMessage = "the Java bridge exists only on Android";

    public const string NoBackendMessage = "no Java runtime is attached to this engine";

    /// <summary>Attaches (or with null, detaches) the backend that carries the calls of <paramref name="engine"/>.</summary>
    public static void Attach(Engine engine, IJavaBridgeBackend? backend) => engine.SetService(backend);

    /// <summary>The backend of <paramref name="engine"/>.</summary>
    /// <exception cref="JavaException">The engine does not run as Android, or no backend is attached.</exception>
    public static IJavaBridgeBackend Require(Engine engine)
    {
        if (engine.Application.Platform != PlatformKind.Android)
        {
            throw new JavaException(NotAndroidMessage);
        }
        return engine.GetService<IJavaBridgeBackend>() ?? throw new JavaException(NoBackendMessage);
    }

    /// <summary>The backend of the current engine.</summary>
    /// <exception cref="JavaException">See <see cref="Require(Engine)"/>.</exception>
    public static IJavaBridgeBackend Require() => Require(Engine.Require());
}

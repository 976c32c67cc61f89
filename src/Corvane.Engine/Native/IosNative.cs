using Corvane.Engine.Platform;

namespace Corvane.Engine.Native;

/// <summary>The engine's way to the native bindings of an iOS phone; they work only while the engine runs as iOS.</summary>
public static class IosNative
{
    public const string NotIosMessage = "the native bindings exist only on iOS";

    public const string NoBindingsMessage = "no native bindings are attached to this engine";

    /// <summary>Attaches (or with null, detaches) the bindings of <paramref name="engine"/>.</summary>
    public static void Attach(Engine engine, IIosNativeBindings? bindings) => engine.SetService(bindings);

    /// <exception cref="JavaException">The engine does not run as iOS, or no bindings are attached.</exception>
    public static IIosNativeBindings Require(Engine engine)
    {
        if (engine.Application.Platform != PlatformKind.IOS)
        {
            throw new JavaException(NotIosMessage);
        }
        return engine.GetService<IIosNativeBindings>() ?? throw new JavaException(NoBindingsMessage);
    }

    /// <exception cref="JavaException">See <see cref="Require(Engine)"/>.</exception>
    public static IIosNativeBindings Require() => Require(Engine.Require());
}

namespace Corvane.Engine.Native;

/// <summary>
/// How the native side answers: a by-name message with one string argument to a named scene object.
/// Safe from any thread; the message is delivered on the main thread during the next frame, to the first
/// active object of that name at that moment (none is not an error).
/// </summary>
public static class NativeMessages
{
    public static void Send(Engine engine, string objectName, string methodName, string? argument) =>
        engine.Post(() => SceneObject.Find(objectName)?.SendMessage(methodName, argument));
}

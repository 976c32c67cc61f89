namespace Corvane.Engine.Native;

/// <summary>A Java class reached by its name, for its static fields.</summary>
public sealed class JavaClass
{
    private readonly IJavaBridgeBackend _backend;

    /// <exception cref="JavaException">No bridge on this platform.</exception>
    public JavaClass(string className)
    {
        _backend = JavaBridge.Require();
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>The object in a static field, or null when the field holds null.</summary>
    /// <exception cref="JavaException">The class or the field does not exist.</exception>
    public JavaObject? GetStatic(string fieldName) =>
        _backend.GetStaticObjectField(ClassName, fieldName) is { } handle ? new JavaObject(_backend, handle) : null;
}

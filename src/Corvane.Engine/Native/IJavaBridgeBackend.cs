namespace Corvane.Engine.Native;

/// <summary>
/// What carries the bridge's calls to a Java runtime (the phone's, or a simulated one). Arguments arrive
/// as <see cref="int"/>, <see cref="long"/>, <see cref="bool"/>, <see cref="string"/> (a java.lang.String
/// made by the bridge) or <see cref="JavaHandle"/>; every call names its full Java signature, such as
/// "(ILjava/util/HashMap;)Z". Results come back as bool, int, float, string (or null), a
/// <see cref="JavaHandle"/> (or null) for objects, and null for void.
/// A backend raises <see cref="JavaException"/> for a class, field or method it does not have.
/// </summary>
public interface IJavaBridgeBackend
{
    /// <summary>The object held by a static field, or null when the field holds null.</summary>
    JavaHandle? GetStaticObjectField(string className, string fieldName);

    /// <summary>Runs the constructor with the given signature (return type "V").</summary>
    JavaHandle NewObject(string className, string signature, object?[] args);

    /// <summary>Raises <see cref="JavaException"/> unless the class has an instance method of that name and signature.</summary>
    void CheckMethod(string className, string methodName, string signature);

    object? CallMethod(JavaHandle target, string methodName, string signature, object?[] args);

    /// <summary>Drops the bridge's reference; the handle must not be used afterwards.</summary>
    void Release(JavaHandle handle);
}

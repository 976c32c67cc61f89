namespace Corvane.Engine.Native;

/// <summary>
/// A failure of the Java bridge: no bridge on this platform, a class, field or method the Java side does
/// not have, or an answer of another type than the caller asked for.
/// </summary>
public sealed class JavaException(string message) : Exception(message);

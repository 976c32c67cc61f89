namespace Corvane.Engine.Native;

/// <summary>A reference the Java side handed out: an id of the backend and the object's Java class name.</summary>
public readonly record struct JavaHandle(long Id, string ClassName);

namespace Corvane.Engine.Native;

/// <summary>An instance method found by name and full signature, for calls whose signature is not derived from the arguments.</summary>
public sealed record JavaMethod(string ClassName, string Name, string Signature);

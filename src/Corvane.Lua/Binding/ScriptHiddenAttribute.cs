namespace Corvane.Lua.Binding;

/// <summary>A public member that the host uses and scripts must not see: the registry leaves it out and the annotations do not list it.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event)]
public sealed class ScriptHiddenAttribute : Attribute;

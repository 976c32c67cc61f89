namespace Corvane.Engine;

/// <summary>
/// Marks a private field as part of a component's authored state: templates and scenes may set it,
/// and instantiation copies it like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorFieldAttribute : Attribute;

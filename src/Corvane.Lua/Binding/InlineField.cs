namespace Corvane.Lua.Binding;

/// <summary>A field of an inline value read and written straight in the userdata's bytes.</summary>
internal readonly record struct InlineField(int Offset, TypeCode Kind);

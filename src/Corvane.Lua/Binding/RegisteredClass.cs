namespace Corvane.Lua.Binding;

/// <summary>A class entered in the registry: its type and its dotted path as scripts name it ("Corvane.LuaManager", "ResManager.AssetType").</summary>
public sealed record RegisteredClass(Type Type, string LuaPath);

using System.Globalization;
using System.Reflection;
using System.Text;
using Corvane.Lua.Binding;
using NLua;

namespace Corvane.Lua.Annotations;

/// <summary>
/// Writes Lua annotation files (<c>---@class</c>, <c>---@field</c>, <c>---@param</c>, ...) for every
/// class in a registry, one file per top-level namespace table ("_G.lua" for the globals), so that
/// editors with a Lua language server complete the names scripts may use. The files are never run.
/// </summary>
public static class AnnotationWriter
{
    public const string GlobalFileName = "_G.lua";

    /// <summary>Writes the files into <paramref name="folder"/> (created when missing) and returns their paths.</summary>
    public static IReadOnlyList<string> Write(LuaClassRegistry registry, string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var (root, text) in Build(registry))
        {
            var path = Path.Combine(folder, root.Length == 0 ? GlobalFileName : root + ".lua");
            File.WriteAllText(path, text);
            written.Add(path);
        }
        return written;
    }

    /// <summary>The text of each file by its top-level namespace ("" for the globals).</summary>
    public static IReadOnlyDictionary<string, string> Build(LuaClassRegistry registry)
    {
        var paths = registry.Registered.ToDictionary(c => c.Type, c => c.LuaPath);
        var files = new SortedDictionary<string, StringBuilder>(StringComparer.Ordinal);
        var tables = new HashSet<string>(StringComparer.Ordinal);
        foreach (var cls in registry.Registered)
        {
            var ns = NamespaceOf(paths, cls.Type);
            var root = ns.Split('.')[0];
            if (!files.TryGetValue(root, out var text))
            {
                files[root] = text = new StringBuilder("---@meta\n-- Generated from the class registry: do not edit.\n\n");
            }
            var prefix = string.Empty;
            foreach (var part in ns.Length == 0 ? [] : ns.Split('.'))
            {
                prefix = prefix.Length == 0 ? part : prefix + "." + part;
                if (tables.Add(prefix))
                {
                    text.Append(prefix).Append(" = ").Append(prefix).Append(" or {}\n\n");
                }
            }
            WriteClass(text, cls, paths);
        }
        return files.ToDictionary(f => f.Key, f => f.Value.ToString());
    }

    /// <summary>The namespace table of the outermost registered class around <paramref name="type"/>.</summary>
    private static string NamespaceOf(Dictionary<Type, string> paths, Type type)
    {
        var outer = type;
        while (outer.IsNested && paths.ContainsKey(outer.DeclaringType!))
        {
            outer = outer.DeclaringType!;
        }
        var path = paths[outer];
        return path.Length > outer.Name.Length ? path[..(path.Length - outer.Name.Length - 1)] : string.Empty;
    }

    private static void WriteClass(StringBuilder text, RegisteredClass cls, Dictionary<Type, string> paths)
    {
        var type = cls.Type;
        if (type.IsEnum)
        {
            text.Append("---@enum ").Append(cls.LuaPath).Append('\n').Append(cls.LuaPath).Append(" = {\n");
            foreach (var name in Enum.GetNames(type))
            {
                var value = Convert.ToInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture);
                text.Append("    ").Append(name).Append(" = ").Append(value.ToString(CultureInfo.InvariantCulture)).Append(",\n");
            }
            text.Append("}\n\n");
            return;
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            text.Append("---@alias ").Append(cls.LuaPath).Append(' ').Append(FunctionType(type.GetMethod("Invoke")!, paths)).Append("\n\n");
            return;
        }
        text.Append("---@class ").Append(cls.LuaPath);
        if (type.BaseType is { } baseType && paths.TryGetValue(baseType, out var basePath))
        {
            text.Append(" : ").Append(basePath);
        }
        text.Append('\n');
        const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var member in type.GetMembers(Declared).OrderBy(m => m.Name, StringComparer.Ordinal))
        {
            var luaType = member switch
            {
                FieldInfo f => LuaType(f.FieldType, paths),
                PropertyInfo p when p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } => LuaType(p.PropertyType, paths),
                EventInfo e => "LuaEvent # add and remove " + FunctionType(e.EventHandlerType!.GetMethod("Invoke")!, paths),
                _ => null,
            };
            if (luaType is not null)
            {
                text.Append("---@field ").Append(member.Name).Append(' ').Append(luaType).Append('\n');
            }
        }
        text.Append(cls.LuaPath).Append(" = {}\n\n");
        var constructors = type.IsAbstract ? [] : type.GetConstructors();
        if (constructors.Length > 0 && type.GetMethod("New", BindingFlags.Public | BindingFlags.Static) is null)
        {
            WriteFunction(text, cls.LuaPath + ".New", constructors, paths, type);
        }
        foreach (var group in type.GetMethods(Declared)
                     .Where(m => !m.IsSpecialName && !m.ContainsGenericParameters && m.GetParameters().All(p => !p.ParameterType.IsByRef))
                     .GroupBy(m => (m.Name, m.IsStatic))
                     .OrderBy(g => g.Key.Name, StringComparer.Ordinal))
        {
            var name = cls.LuaPath + (group.Key.IsStatic ? "." : ":") + group.Key.Name;
            WriteFunction(text, name, group.ToArray(), paths, null);
        }
    }

    private static void WriteFunction(StringBuilder text, string name, MethodBase[] overloads, Dictionary<Type, string> paths, Type? constructed)
    {
        var first = overloads[0];
        foreach (var p in first.GetParameters())
        {
            text.Append("---@param ").Append(ParameterName(p)).Append(p.IsOptional ? "? " : " ").Append(LuaType(p.ParameterType, paths)).Append('\n');
        }
        var returns = constructed ?? (first as MethodInfo)?.ReturnType;
        if (returns is not null && returns != typeof(void))
        {
            text.Append("---@return ").Append(LuaType(returns, paths)).Append('\n');
        }
        foreach (var other in overloads.Skip(1))
        {
            text.Append("---@overload ").Append(FunctionType(other, paths, constructed)).Append('\n');
        }
        text.Append("function ").Append(name).Append('(')
            .Append(string.Join(", ", first.GetParameters().Select(ParameterName))).Append(") end\n\n");
    }

    private static string ParameterName(ParameterInfo p) => p.Name is "end" or "function" or "local" or "nil" or "repeat" or "then" or "until" or null
        ? "_" + p.Name
        : p.Name;

    private static string FunctionType(MethodBase method, Dictionary<Type, string> paths, Type? constructed = null)
    {
        var parameters = string.Join(", ", method.GetParameters().Select(p => ParameterName(p) + ": " + LuaType(p.ParameterType, paths)));
        var returns = constructed ?? (method as MethodInfo)?.ReturnType;
        return returns is null || returns == typeof(void) ? $"fun({parameters})" : $"fun({parameters}): {LuaType(returns, paths)}";
    }

    private static string LuaType(Type type, Dictionary<Type, string> paths)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return LuaType(inner, paths) + "|nil";
        }
        if (paths.TryGetValue(type, out var path))
        {
            return path;
        }
        if (type == typeof(string) || type == typeof(byte[]) || type == typeof(char))
        {
            return "string";
        }
        if (type == typeof(bool))
        {
            return "boolean";
        }
        if (type.IsEnum)
        {
            return "integer";
        }
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64 or TypeCode.Byte or TypeCode.SByte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64:
                return "integer";
            case TypeCode.Single or TypeCode.Double or TypeCode.Decimal:
                return "number";
        }
        if (type == typeof(LuaTable))
        {
            return "table";
        }
        if (type == typeof(LuaFunction))
        {
            return "function";
        }
        if (typeof(Delegate).IsAssignableFrom(type) && type.GetMethod("Invoke") is { } invoke)
        {
            return FunctionType(invoke, paths);
        }
        if (type.IsArray)
        {
            return LuaType(type.GetElementType()!, paths) + "[]";
        }
        return "any";
    }
}

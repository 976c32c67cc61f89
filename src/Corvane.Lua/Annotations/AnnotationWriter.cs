using System.Globalization;
using System.Reflection;
using System.Text;
using Corvane.Lua.Binding;
using NLua;

namespace Corvane.Lua.Annotations;

/// <summary>
/// Writes Lua annotation files (<c>---@class</c>, <c>---@field</c>, <c>---@param</c>, ...) of exactly what
/// scripts can reach through a registry — hidden members left out, extension methods as methods of the
/// classes they extend, generic methods in their script forms — with the C# documentation summaries, one
/// file per top-level namespace table ("_G.lua" for the globals) and "library.lua" for the script
/// library's own globals. Editors with a Lua language server complete the names from them; they are never run.
/// </summary>
public static class AnnotationWriter
{
    public const string GlobalFileName = "_G.lua";
    public const string LibraryFileName = "library.lua";

    private const string Header = "---@meta\n-- Generated from the class registry: do not edit.\n\n";

    /// <summary>
    /// Writes the files into <paramref name="folder"/> (created when missing), removes generated files the
    /// registry no longer produces, and returns the paths written.
    /// </summary>
    public static IReadOnlyList<string> Write(LuaClassRegistry registry, string folder)
    {
        Directory.CreateDirectory(folder);
        var files = Build(registry);
        foreach (var stale in Directory.GetFiles(folder, "*.lua"))
        {
            if (!files.ContainsKey(Path.GetFileName(stale)) && File.ReadAllText(stale).StartsWith(Header, StringComparison.Ordinal))
            {
                File.Delete(stale);
            }
        }
        var written = new List<string>();
        foreach (var (name, text) in files)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllText(path, text);
            written.Add(path);
        }
        return written;
    }

    /// <summary>The text of each file by its file name.</summary>
    public static IReadOnlyDictionary<string, string> Build(LuaClassRegistry registry)
    {
        var paths = registry.Registered.ToDictionary(c => c.Type, c => c.LuaPath);
        var docs = new XmlDocs();
        var files = new SortedDictionary<string, StringBuilder>(StringComparer.Ordinal);
        var tables = new HashSet<string>(StringComparer.Ordinal);
        foreach (var cls in registry.Registered)
        {
            var ns = NamespaceOf(paths, cls.Type);
            var root = ns.Split('.')[0];
            var name = root.Length == 0 ? GlobalFileName : root + ".lua";
            if (!files.TryGetValue(name, out var text))
            {
                files[name] = text = new StringBuilder(Header);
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
            new ClassWriter(text, registry, paths, docs).Write(cls);
        }
        var result = files.ToDictionary(f => f.Key, f => f.Value.ToString(), StringComparer.Ordinal);
        result[LibraryFileName] = Library();
        return result;
    }

    private static string Library()
    {
        using var stream = typeof(AnnotationWriter).Assembly.GetManifestResourceStream("Corvane.Lua.Annotations." + LibraryFileName)
            ?? throw new InvalidOperationException("the library annotations are not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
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

    private sealed class ClassWriter(StringBuilder text, LuaClassRegistry registry, Dictionary<Type, string> paths, XmlDocs docs)
    {
        public void Write(RegisteredClass cls)
        {
            var type = cls.Type;
            Summary(type);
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
                text.Append("---@alias ").Append(cls.LuaPath).Append(' ').Append(FunctionType(type.GetMethod("Invoke")!)).Append("\n\n");
                return;
            }
            var binding = registry.Binding(type);
            var baseType = RegisteredBase(type);
            text.Append("---@class ").Append(cls.LuaPath);
            if (baseType is not null)
            {
                text.Append(" : ").Append(paths[baseType]);
            }
            text.Append('\n');
            foreach (var (name, member) in binding.InstanceMembers.Concat(binding.StaticMembers).OrderBy(m => m.Key, StringComparer.Ordinal))
            {
                if (!Own(member.Member.DeclaringType!, baseType) || member.Member is PropertyInfo && !member.CanRead && member.Member is not EventInfo)
                {
                    continue;
                }
                var luaType = member.Member is EventInfo e ? "LuaEvent" : LuaType(member.ValueType);
                text.Append("---@field ").Append(name).Append(' ').Append(luaType);
                if (member.Member is EventInfo ev)
                {
                    text.Append(" add and remove ").Append(FunctionType(ev.EventHandlerType!.GetMethod("Invoke")!));
                }
                if (docs.Summary(member.Member) is { } summary)
                {
                    text.Append(' ').Append(summary);
                }
                text.Append('\n');
            }
            text.Append(cls.LuaPath).Append(" = {}\n\n");
            if (binding.Constructors is { } constructors && !binding.StaticMethods.ContainsKey("New"))
            {
                Function(cls.LuaPath + ".New", constructors, type);
            }
            foreach (var (name, overloads, isStatic) in binding.StaticMethods.Select(g => (g.Key, g.Value, true))
                         .Concat(binding.InstanceMethods.Select(g => (g.Key, g.Value, false)))
                         .OrderBy(g => g.Item1, StringComparer.Ordinal))
            {
                var own = overloads.Where(o => isStatic || Own(o, baseType)).ToList();
                if (own.Count > 0)
                {
                    Function(cls.LuaPath + (isStatic ? "." : ":") + name, own, null);
                }
            }
        }

        private void Summary(MemberInfo member)
        {
            if (docs.Summary(member) is { } summary)
            {
                text.Append("--- ").Append(summary).Append('\n');
            }
        }

        /// <summary>The nearest base class that is registered: members it declares are annotated there.</summary>
        private Type? RegisteredBase(Type type)
        {
            for (var b = type.BaseType; b is not null; b = b.BaseType)
            {
                if (paths.ContainsKey(b))
                {
                    return b;
                }
            }
            return null;
        }

        /// <summary>Whether a member is listed on this class: not on the registered base, and not one every object has.</summary>
        private static bool Own(Type declaring, Type? baseType) =>
            declaring != typeof(object) && declaring != typeof(ValueType) && (baseType is null || !declaring.IsAssignableFrom(baseType));

        private static bool Own(Overload o, Type? baseType) =>
            o.IsExtension ? baseType is null || !TypeBinding.Extends((MethodInfo)o.Method!, baseType) : Own(o.Method!.DeclaringType!, baseType);

        private void Function(string name, IReadOnlyList<Overload> overloads, Type? constructed)
        {
            var first = overloads[0];
            if (first.Method is not null)
            {
                Summary(first.Method);
            }
            foreach (var p in first.Parameters.Select((p, i) => (p, i)))
            {
                text.Append("---@param ").Append(ParameterName(first, p.i)).Append(p.p.IsOptional && !IsRest(first, p.i) ? "? " : " ")
                    .Append(ParameterType(first, p.i)).Append('\n');
            }
            var returns = Returns(first, constructed);
            if (returns is not null)
            {
                text.Append("---@return ").Append(returns).Append('\n');
            }
            foreach (var other in overloads.Skip(1))
            {
                text.Append("---@overload ").Append(OverloadType(other, constructed)).Append('\n');
            }
            text.Append("function ").Append(name).Append('(')
                .Append(string.Join(", ", first.Parameters.Select((_, i) => ParameterName(first, i)))).Append(") end\n\n");
        }

        private static bool IsRest(Overload o, int i) => o.IsParams && i == o.Parameters.Length - 1;

        private static string ParameterName(Overload o, int i)
        {
            if (IsRest(o, i))
            {
                return "...";
            }
            var name = o.Parameters[i].Name;
            return name is "end" or "function" or "local" or "nil" or "repeat" or "then" or "until" or "and" or "or" or "not" or "in" or "do" ? "_" + name : name;
        }

        private string ParameterType(Overload o, int i)
        {
            if (i < o.TypeArguments)
            {
                return "table";
            }
            var type = o.Parameters[i].Type;
            return LuaType(IsRest(o, i) ? type.GetElementType()! : type);
        }

        private string? Returns(Overload o, Type? constructed)
        {
            var returns = constructed ?? (o.Method as MethodInfo)?.ReturnType;
            return returns is null || returns == typeof(void) ? null : LuaType(returns);
        }

        private string OverloadType(Overload o, Type? constructed)
        {
            var parameters = string.Join(", ", o.Parameters.Select((_, i) => ParameterName(o, i) + ": " + ParameterType(o, i)));
            return Returns(o, constructed) is { } r ? $"fun({parameters}): {r}" : $"fun({parameters})";
        }

        private string FunctionType(MethodInfo method)
        {
            var parameters = string.Join(", ", method.GetParameters().Select(p => p.Name + ": " + LuaType(p.ParameterType)));
            return method.ReturnType == typeof(void) ? $"fun({parameters})" : $"fun({parameters}): {LuaType(method.ReturnType)}";
        }

        private string LuaType(Type type)
        {
            if (type.ContainsGenericParameters || type == typeof(object))
            {
                return "any";
            }
            if (Nullable.GetUnderlyingType(type) is { } inner)
            {
                return LuaType(inner) + "|nil";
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
            if (type == typeof(LuaTable) || type == typeof(Type))
            {
                return "table";
            }
            if (type == typeof(LuaFunction))
            {
                return "function";
            }
            if (typeof(Delegate).IsAssignableFrom(type) && type.GetMethod("Invoke") is { } invoke)
            {
                return FunctionType(invoke);
            }
            if (type.IsArray)
            {
                return LuaType(type.GetElementType()!) + "[]";
            }
            if ((Generic(type, typeof(IDictionary<,>)) ?? Generic(type, typeof(IReadOnlyDictionary<,>))) is { } map)
            {
                return $"table<{LuaType(map[0])}, {LuaType(map[1])}>";
            }
            if ((Generic(type, typeof(IList<>)) ?? Generic(type, typeof(IReadOnlyList<>))) is { } list)
            {
                return LuaType(list[0]) + "[]";
            }
            return "userdata";
        }

        private static Type[]? Generic(Type type, Type definition) =>
            (type.IsGenericType && type.GetGenericTypeDefinition() == definition ? type : null)?.GetGenericArguments()
            ?? type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == definition)?.GetGenericArguments();
    }
}

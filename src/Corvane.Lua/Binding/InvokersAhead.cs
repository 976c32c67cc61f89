using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Corvane.Lua.Binding;

/// <summary>
/// The binder's compiled calls made ahead, on a worker. Every member whose call is asked for is noted
/// (<see cref="Used"/>, one line each); a later start hands those lines to <see cref="Prepare"/> while it waits
/// for other things, and a script's first call of a member then finds its call made instead of compiling it.
/// A line that names nothing any more, or names another member after a rebuild, costs a compile and nothing
/// else: a call is only ever found for the member it was made for. Calls that hold a registry's inline values
/// are kept for that registry alone; the others serve every state of the process.
/// </summary>
public static class InvokersAhead
{
    internal enum Kind
    {
        Method,
        Direct,
        Getter,
        Setter,
        DirectSet,
        NativeMethod,
        NativeRead,
        NativeWrite,
    }

    // Keyed by the member's line (see LineOf), which names it by module and token, so that a member reached through
    // a derived type is the same. Strings, not a key structure: the runtime's precompiled code serves string keys,
    // where a structure of ours would have its dictionary code compiled at the first call, on the main thread.
    private static readonly ConcurrentDictionary<string, Delegate> Shared = new();
    private static readonly ConditionalWeakTable<LuaClassRegistry, ConcurrentDictionary<string, Delegate>> ByRegistry = new();
    private static readonly ConcurrentDictionary<string, string> Noted = new();
    private static readonly ConcurrentQueue<string> NotedInOrder = new();

    /// <summary>Set on the worker that makes calls ahead: its own requests are neither noted nor looked up.</summary>
    [ThreadStatic]
    private static bool _ahead;

    /// <summary>
    /// The call made ahead for <paramref name="member"/>, or null (make it now). Notes the member as used.
    /// <paramref name="registry"/> is given for calls that hold its inline values.
    /// </summary>
    internal static T? Find<T>(Kind kind, MemberInfo member, LuaClassRegistry? registry = null, Type? self = null, bool extension = false)
        where T : Delegate
    {
        if (_ahead || LineOf(kind, member, self, extension) is not { } key)
        {
            return null;
        }
        if (Noted.TryAdd(key, key))
        {
            NotedInOrder.Enqueue(key);
        }
        var calls = registry is null ? Shared : ByRegistry.TryGetValue(registry, out var own) ? own : null;
        return calls is not null && calls.TryGetValue(key, out var call) ? call as T : null;
    }

    /// <summary>The members whose calls were asked for in this process so far, a line each, in the order first asked.</summary>
    public static IReadOnlyList<string> Used() => [.. NotedInOrder];

    /// <summary>
    /// Makes, on a worker, the calls that <paramref name="lines"/> (as <see cref="Used"/> gave them; read on the
    /// worker) name, for the scripts of <paramref name="registry"/>, and reads the reflection of their types
    /// once, which the binder's first look at a type then finds cached. Call on the registry's thread, once
    /// its classes are entered. Lines that cannot be read are passed over.
    /// </summary>
    public static Task Prepare(LuaClassRegistry registry, Func<IEnumerable<string>> lines)
    {
        var inline = registry.InlineTypes();
        var calls = ByRegistry.GetValue(registry, _ => new ConcurrentDictionary<string, Delegate>());
        return Task.Run(() =>
        {
            _ahead = true;
            try
            {
                Make(lines(), t => inline.GetValueOrDefault(t), calls);
            }
            finally
            {
                _ahead = false;
            }
        });
    }

    private static void Make(IEnumerable<string> lines, Func<Type, InlineValue?> inlineOf, ConcurrentDictionary<string, Delegate> own)
    {
        var modules = new Dictionary<string, Module>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!assembly.IsDynamic)
            {
                modules.TryAdd(assembly.ManifestModule.ScopeName, assembly.ManifestModule);
            }
        }
        var types = new HashSet<Type>();
        foreach (var line in lines)
        {
            if (Parse(line, modules) is not var (kind, member, self, extension))
            {
                continue;
            }
            var key = LineOf(kind, member, self, extension)!;
            try
            {
                if (types.Add(self ?? member.DeclaringType!))
                {
                    _ = new TypeBinding(-1, self ?? member.DeclaringType!, [], static (_, _) => false);
                }
                Delegate? call = kind switch
                {
                    Kind.Method => Invokers.ForMethod((MethodBase)member),
                    Kind.Direct => Invokers.ForDirect((MethodBase)member, inlineOf, extension, self),
                    Kind.Getter => Invokers.ForGetter(member),
                    Kind.Setter => Invokers.ForSetter(member),
                    Kind.DirectSet => Invokers.ForDirectSet(member, inlineOf),
                    Kind.NativeMethod => NativeCall.CompileMethod((MethodInfo)member, extension, self, inlineOf),
                    Kind.NativeRead or Kind.NativeWrite when self is not null => NativeCall.CompileMember(member, self, kind == Kind.NativeWrite, inlineOf),
                    _ => null,
                };
                if (call is not null)
                {
                    (kind is Kind.Method or Kind.Getter or Kind.Setter ? Shared : own).TryAdd(key, call);
                }
            }
            catch (Exception)
            {
                // Made on first use instead, where the binder reports what is wrong with it.
            }
        }
    }

    /// <summary>
    /// The member as a line: kind, module, type token, member token and name (to tell a rebuilt module's other
    /// member by), the module and token of the type a direct call checks, whether it is an extension method.
    /// Null for a member that tokens do not name (of a generic type, a generic method, a type made at run time).
    /// </summary>
    private static string? LineOf(Kind kind, MemberInfo member, Type? self, bool extension)
    {
        if (member.DeclaringType is not { } owner || !Named(owner) || member is MethodBase { IsGenericMethod: true } || (self is not null && !Named(self)))
        {
            return null;
        }
        return string.Join(' ',
            kind.ToString(),
            owner.Module.ScopeName,
            owner.MetadataToken.ToString(CultureInfo.InvariantCulture),
            member.MetadataToken.ToString(CultureInfo.InvariantCulture),
            member.Name,
            self is null ? "-" : self.Module.ScopeName,
            (self?.MetadataToken ?? 0).ToString(CultureInfo.InvariantCulture),
            extension ? "1" : "0");
    }

    /// <summary>A type that its module and token name: not generic, not an array or pointer, not made at run time.</summary>
    private static bool Named(Type type) => !type.IsGenericType && !type.HasElementType && !type.IsGenericParameter && !type.Assembly.IsDynamic;

    private static (Kind Kind, MemberInfo Member, Type? Self, bool Extension)? Parse(string line, Dictionary<string, Module> modules)
    {
        var parts = line.Split(' ');
        if (parts.Length != 8 || !Enum.TryParse<Kind>(parts[0], out var kind) || !modules.TryGetValue(parts[1], out var module)
            || !int.TryParse(parts[2], CultureInfo.InvariantCulture, out var typeToken) || !int.TryParse(parts[3], CultureInfo.InvariantCulture, out var token)
            || !int.TryParse(parts[6], CultureInfo.InvariantCulture, out var selfToken))
        {
            return null;
        }
        try
        {
            var owner = module.ResolveType(typeToken);
            var member = owner.GetMember(parts[4], MemberTypes.All, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
                .FirstOrDefault(m => m.MetadataToken == token);
            Type? self = null;
            if (parts[5] != "-")
            {
                self = modules.TryGetValue(parts[5], out var selfModule) ? selfModule.ResolveType(selfToken) : null;
                if (self is null)
                {
                    return null;
                }
            }
            var fits = member is not null && kind switch
            {
                Kind.Method or Kind.Direct => member is MethodBase { ContainsGenericParameters: false },
                Kind.NativeMethod => member is MethodInfo { ContainsGenericParameters: false },
                _ => member is FieldInfo or PropertyInfo,
            };
            return fits && LineOf(kind, member!, self, parts[7] == "1") is not null ? (kind, member!, self, parts[7] == "1") : null;
        }
        catch (Exception)
        {
            // A token of another kind of thing, or a type that no longer loads: the line names nothing.
            return null;
        }
    }
}

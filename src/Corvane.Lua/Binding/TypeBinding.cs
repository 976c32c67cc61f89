using System.Reflection;
using Corvane.Lua.Native;

namespace Corvane.Lua.Binding;

/// <summary>How scripts index and walk a .NET collection.</summary>
internal enum CollectionKind
{
    None,

    /// <summary>An <see cref="System.Collections.IList"/>: <c>x[i]</c> from 0, <c>#x</c>, pairs by index.</summary>
    List,

    /// <summary>An <see cref="System.Collections.IDictionary"/>: <c>x[key]</c>, <c>#x</c>, pairs by key.</summary>
    Dictionary,

    /// <summary>Any other enumerable: pairs by position only.</summary>
    Sequence,
}

/// <summary>What scripts can reach on one .NET type: its members by name, built once per state.</summary>
internal sealed class TypeBinding
{
    private const int MaxCachedKeys = 4096;

    private readonly Dictionary<IntPtr, MemberBinding?> _instanceByKey = [];
    private readonly Dictionary<IntPtr, MemberBinding?> _staticByKey = [];

    /// <param name="extensions">Extension methods of registered classes; those whose first parameter takes this type become its instance methods.</param>
    /// <param name="hidden">Members scripts must not see.</param>
    public TypeBinding(int id, Type type, IEnumerable<MethodInfo> extensions, Func<Type, MemberInfo, bool> hidden)
    {
        Id = id;
        Type = type;
        foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy))
        {
            if (hidden(type, member))
            {
                continue;
            }
            var isStatic = Invokers.IsStatic(member);
            switch (member)
            {
                case FieldInfo or EventInfo:
                case PropertyInfo p when p.GetIndexParameters().Length == 0:
                    var target = isStatic ? StaticMembers : InstanceMembers;
                    if (!target.TryGetValue(member.Name, out var existing) || IsDeeper(member, existing.Member))
                    {
                        target[member.Name] = new MemberBinding(member);
                    }
                    break;
                case MethodInfo m when Bindable(m):
                    var groups = m.Name.StartsWith("op_", StringComparison.Ordinal) ? Operators : isStatic ? StaticMethods : InstanceMethods;
                    var name = m.GetCustomAttribute<ScriptNameAttribute>()?.Name ?? m.Name;
                    if (!groups.TryGetValue(name, out var list))
                    {
                        groups[name] = list = [];
                    }
                    AddForms(list, m, extension: false);
                    break;
            }
        }
        AddExtensions(extensions, hidden);
        Collection = KindOf(type, out var element, out var key);
        ElementType = element;
        KeyType = key;
        if (!type.IsAbstract && !typeof(Delegate).IsAssignableFrom(type))
        {
            var ctors = type.GetConstructors().Where(c => c.GetParameters().All(p => !p.ParameterType.IsByRef && !p.ParameterType.IsPointer))
                .Select(c => new Overload(c)).ToList();
            if (type.IsValueType && ctors.All(c => c.Parameters.Length > 0))
            {
                ctors.Insert(0, new Overload(type));
            }
            if (ctors.Count > 0)
            {
                Constructors = ctors;
            }
        }
    }

    /// <summary>Adds the extension methods that take this type as their first argument; returns the names that changed.</summary>
    public List<string> AddExtensions(IEnumerable<MethodInfo> extensions, Func<Type, MemberInfo, bool> hidden)
    {
        var changed = new List<string>();
        foreach (var m in extensions)
        {
            if (Extends(m, Type) && !hidden(Type, m))
            {
                if (!InstanceMethods.TryGetValue(m.Name, out var list))
                {
                    InstanceMethods[m.Name] = list = [];
                }
                AddForms(list, m, extension: true);
                changed.Add(m.Name);
            }
        }
        return changed;
    }

    public int Id { get; }

    public CollectionKind Collection { get; }

    /// <summary>The element type of a list, the value type of a dictionary; object when the collection does not say.</summary>
    public Type ElementType { get; }

    /// <summary>The key type of a dictionary.</summary>
    public Type KeyType { get; }

    private static CollectionKind KindOf(Type type, out Type element, out Type key)
    {
        element = key = typeof(object);
        if (type == typeof(string) || !typeof(System.Collections.IEnumerable).IsAssignableFrom(type))
        {
            return CollectionKind.None;
        }
        if (typeof(System.Collections.IDictionary).IsAssignableFrom(type))
        {
            if (GenericInterface(type, typeof(IDictionary<,>)) is { } d)
            {
                key = d[0];
                element = d[1];
            }
            return CollectionKind.Dictionary;
        }
        if (typeof(System.Collections.IList).IsAssignableFrom(type))
        {
            element = type.IsArray ? type.GetElementType()! : GenericInterface(type, typeof(IList<>))?[0] ?? typeof(object);
            return CollectionKind.List;
        }
        return CollectionKind.Sequence;
    }

    private static Type[]? GenericInterface(Type type, Type definition) =>
        type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == definition)?.GetGenericArguments();

    public Type Type { get; }

    public Dictionary<string, MemberBinding> InstanceMembers { get; } = [];

    public Dictionary<string, MemberBinding> StaticMembers { get; } = [];

    public Dictionary<string, List<Overload>> InstanceMethods { get; } = [];

    public Dictionary<string, List<Overload>> StaticMethods { get; } = [];

    public Dictionary<string, List<Overload>> Operators { get; } = [];

    public List<Overload>? Constructors { get; }

    /// <summary>Lua registry reference of the table of instance method functions; 0 until the metatable is made.</summary>
    public int MethodsRef { get; set; }

    /// <summary>Lua registry reference of the table of member writes made native calls (see <see cref="NativeCall"/>); 0 until the metatable is made.</summary>
    public int WritesRef { get; set; }

    /// <summary>Lua registry reference of the table that keeps cached key strings alive.</summary>
    public int AnchorsRef { get; set; }

    public MemberBinding? FindInstance(IntPtr state, int keyIndex) => Find(state, keyIndex, InstanceMembers, _instanceByKey);

    public MemberBinding? FindStatic(IntPtr state, int keyIndex) => Find(state, keyIndex, StaticMembers, _staticByKey);

    /// <summary>
    /// Short Lua strings are interned, so the address of an anchored key string identifies it: the hot
    /// path of a member read compares addresses and makes no .NET string.
    /// </summary>
    private MemberBinding? Find(IntPtr state, int keyIndex, Dictionary<string, MemberBinding> byName, Dictionary<IntPtr, MemberBinding?> byKey)
    {
        if (LuaApi.lua_type(state, keyIndex) != LuaApi.TypeString)
        {
            return null;
        }
        var address = LuaApi.lua_topointer(state, keyIndex);
        if (byKey.TryGetValue(address, out var cached))
        {
            return cached;
        }
        var l = KeraLua.Lua.FromIntPtr(state);
        var name = l.ToString(keyIndex, false);
        byName.TryGetValue(name, out var member);
        if (name.Length <= 40 && byKey.Count < MaxCachedKeys)
        {
            l.RawGetInteger(KeraLua.LuaRegistry.Index, AnchorsRef);
            l.PushCopy(keyIndex);
            l.PushBoolean(true);
            l.RawSet(-3);
            l.Pop(1);
            byKey[address] = member;
        }
        return member;
    }

    /// <summary>Every name a script can read on an object of this type (members and methods), for suggestions.</summary>
    public IEnumerable<string> InstanceNames => InstanceMembers.Keys.Concat(InstanceMethods.Keys);

    public IEnumerable<string> StaticNames => StaticMembers.Keys.Concat(StaticMethods.Keys);

    private static bool Bindable(MethodInfo m) =>
        !(m.IsStatic && m.DeclaringType == typeof(object))
        && (!m.ContainsGenericParameters || m.IsGenericMethodDefinition && !m.DeclaringType!.ContainsGenericParameters)
        && (!m.IsSpecialName || m.Name.StartsWith("op_", StringComparison.Ordinal))
        && m.GetParameters().All(p => !p.ParameterType.IsByRef && !p.ParameterType.IsPointer)
        && !m.ReturnType.IsByRef && !m.ReturnType.IsPointer;

    /// <summary>Whether <paramref name="m"/> is an extension method that an object of <paramref name="type"/> can be called with.</summary>
    public static bool Extends(MethodInfo m, Type type)
    {
        var self = m.GetParameters()[0].ParameterType;
        if (!self.IsGenericParameter)
        {
            return !self.ContainsGenericParameters && self.IsAssignableFrom(type);
        }
        return self.GetGenericParameterConstraints().All(c => !c.ContainsGenericParameters && c.IsAssignableFrom(type));
    }

    /// <summary>
    /// Adds the script forms of a method: the method itself, or for a generic method one that takes the
    /// type arguments first (unless a plain overload already has that signature) and one that infers them.
    /// </summary>
    private static void AddForms(List<Overload> list, MethodInfo m, bool extension)
    {
        if (!m.IsGenericMethodDefinition)
        {
            AddOverload(list, new Overload(m, extension: extension));
            return;
        }
        if (!extension || !Overload.CanInfer(m))
        {
            AddOverload(list, new Overload(m, typeArguments: true, extension: extension));
        }
        if (Overload.CanInfer(m))
        {
            AddOverload(list, new Overload(m, extension: extension));
        }
    }

    private static void AddOverload(List<Overload> list, Overload o)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Parameters.Select(p => p.Type).SequenceEqual(o.Parameters.Select(p => p.Type)))
            {
                if (!o.IsGeneric && (list[i].IsGeneric || IsDeeper(o.Method!, list[i].Method!)))
                {
                    list[i] = o;
                }
                return;
            }
        }
        list.Add(o);
    }

    private static bool IsDeeper(MemberInfo a, MemberInfo b) =>
        a.DeclaringType != b.DeclaringType && b.DeclaringType!.IsAssignableFrom(a.DeclaringType);
}

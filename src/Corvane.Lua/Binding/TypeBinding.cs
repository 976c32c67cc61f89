using System.Reflection;
using Corvane.Lua.Native;

namespace Corvane.Lua.Binding;

/// <summary>What scripts can reach on one .NET type: its members by name, built once per state.</summary>
internal sealed class TypeBinding
{
    private const int MaxCachedKeys = 4096;

    private readonly Dictionary<IntPtr, MemberBinding?> _instanceByKey = [];
    private readonly Dictionary<IntPtr, MemberBinding?> _staticByKey = [];

    public TypeBinding(int id, Type type)
    {
        Id = id;
        Type = type;
        foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy))
        {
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
                    if (!groups.TryGetValue(m.Name, out var list))
                    {
                        groups[m.Name] = list = [];
                    }
                    AddOverload(list, m);
                    break;
            }
        }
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

    public int Id { get; }

    public Type Type { get; }

    public Dictionary<string, MemberBinding> InstanceMembers { get; } = [];

    public Dictionary<string, MemberBinding> StaticMembers { get; } = [];

    public Dictionary<string, List<MethodInfo>> InstanceMethods { get; } = [];

    public Dictionary<string, List<MethodInfo>> StaticMethods { get; } = [];

    public Dictionary<string, List<MethodInfo>> Operators { get; } = [];

    public List<Overload>? Constructors { get; }

    /// <summary>Lua registry reference of the table of instance method wrappers; 0 until the metatable is made.</summary>
    public int MethodsRef { get; set; }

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

    private static bool Bindable(MethodInfo m) =>
        !m.ContainsGenericParameters
        && (!m.IsSpecialName || m.Name.StartsWith("op_", StringComparison.Ordinal))
        && m.GetParameters().All(p => !p.ParameterType.IsByRef && !p.ParameterType.IsPointer)
        && !m.ReturnType.IsByRef && !m.ReturnType.IsPointer;

    private static void AddOverload(List<MethodInfo> list, MethodInfo m)
    {
        var signature = m.GetParameters().Select(p => p.ParameterType).ToArray();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].GetParameters().Select(p => p.ParameterType).SequenceEqual(signature))
            {
                if (IsDeeper(m, list[i]))
                {
                    list[i] = m;
                }
                return;
            }
        }
        list.Add(m);
    }

    private static bool IsDeeper(MemberInfo a, MemberInfo b) =>
        a.DeclaringType != b.DeclaringType && b.DeclaringType!.IsAssignableFrom(a.DeclaringType);
}

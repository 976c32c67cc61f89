using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Lua.Native;
using KeraLua;

namespace Corvane.Lua.Binding;

/// <summary>
/// The classes scripts can use, for one state. <see cref="Register"/> enters a type under a namespace
/// table (global, "Corvane", "SQLiteExtension", ...): its class table holds the static methods, a
/// <c>New</c> constructor (also callable as <c>Class(...)</c>), static fields and properties, and one
/// table per public nested type, so enumerations read as <c>Outer.Kind.Value</c> (an integer).
/// Objects of any type that reach scripts get our metatables: members by name, overloads chosen by
/// Lua types, events with <c>Add</c>/<c>Remove</c>, script functions wherever a delegate is expected.
/// </summary>
public sealed class LuaClassRegistry
{
    /// <summary>The namespace table of the globals.</summary>
    public const string Global = "";

    /// <summary>The field of a class table that holds its <see cref="Type"/>; a class table passes where a <see cref="Type"/> is expected.</summary>
    public const string TypeKey = "__type";

    private static readonly Dictionary<string, (string Meta, bool Unary)> OperatorMetamethods = new()
    {
        ["op_Addition"] = ("__add", false),
        ["op_Subtraction"] = ("__sub", false),
        ["op_Multiply"] = ("__mul", false),
        ["op_Division"] = ("__div", false),
        ["op_Modulus"] = ("__mod", false),
        ["op_UnaryNegation"] = ("__unm", true),
        ["op_LessThan"] = ("__lt", false),
        ["op_LessThanOrEqual"] = ("__le", false),
    };

    private readonly LuaState _state;
    private readonly NLuaBridge _bridge;
    private readonly List<TypeBinding> _bindings = [];
    private readonly List<InlineValue> _inline = [];
    private readonly Dictionary<Type, InlineValue> _inlineByType = [];
    private readonly Dictionary<Type, TypeBinding> _byType = [];
    private readonly List<MethodGroup> _groups = [];
    private readonly HashSet<Type> _withMetatable = [];
    private readonly Dictionary<Type, int> _classRefs = [];
    private readonly List<RegisteredClass> _registered = [];
    private readonly List<(Type Type, string Namespace)> _preloads = [];
    private readonly ConditionalWeakTable<object, Dictionary<EventInfo, List<(NLua.LuaFunction, Delegate)>>> _eventHandlers = new();
    private readonly Dictionary<EventInfo, List<(NLua.LuaFunction, Delegate)>> _staticEventHandlers = [];
    private readonly int _templateRef;
    private GCHandle _self;
    private readonly KeraLua.LuaFunction _newIndexInstance;
    private readonly KeraLua.LuaFunction _indexStatic;
    private readonly KeraLua.LuaFunction _newIndexStatic;
    private readonly KeraLua.LuaFunction _makeDelegate;
    private readonly KeraLua.LuaFunction _toString;
    private readonly KeraLua.LuaFunction _length;
    private readonly KeraLua.LuaFunction _equals;
    private readonly KeraLua.LuaFunction _preload;

    internal LuaClassRegistry(LuaState state, NLuaBridge bridge)
    {
        _state = state;
        _bridge = bridge;
        _self = GCHandle.Alloc(this);
        _newIndexInstance = NewIndexInstance;
        _indexStatic = IndexStatic;
        _newIndexStatic = NewIndexStatic;
        _makeDelegate = MakeDelegate;
        _toString = ToLuaString;
        _length = ArrayLength;
        _equals = AreEqual;
        _preload = Preload;
        _templateRef = CaptureNLuaMarks(bridge);
    }

    /// <summary>Every class entered so far, nested types included, in the order they were entered.</summary>
    public IReadOnlyList<RegisteredClass> Registered => _registered;

    private KeraLua.Lua L => _state.L;

    public LuaClassRegistry Register<T>(string ns = Global) => Register(typeof(T), ns);

    /// <summary>
    /// Enters a small unmanaged value type that scripts get by value: its bytes live inside the Lua
    /// userdata, fields are read and written there directly, and a write changes that value only.
    /// </summary>
    public LuaClassRegistry RegisterValue<T>(string ns = Global) where T : unmanaged
    {
        if (_inlineByType.ContainsKey(typeof(T)))
        {
            return this;
        }
        var inline = new InlineValue<T>(_inline.Count);
        _inline.Add(inline);
        _inlineByType[typeof(T)] = inline;
        var binding = Binding(typeof(T));
        foreach (var (name, field) in inline.Fields)
        {
            if (binding.InstanceMembers.TryGetValue(name, out var member))
            {
                member.InlineField = field;
            }
        }
        inline.Binding = binding;
        _withMetatable.Add(typeof(T));
        var top = L.GetTop();
        L.NewTable();
        var meta = L.GetTop();
        FillMetatable(L, binding, meta, () => PushNative(L, IndexInlineEntry, inline.Id), () => PushNative(L, NewIndexInlineEntry, inline.Id));
        L.PushCopy(meta);
        inline.MetaRef = L.Ref(LuaRegistry.Index);
        L.SetTop(top);
        return Register(typeof(T), ns);
    }

    internal InlineValue? Inline(Type type) => _inlineByType.GetValueOrDefault(type);

    /// <summary>The object of NLua userdata, or the boxed copy of an inline value, at <paramref name="index"/>; null for anything else.</summary>
    internal unsafe object? GetObject(IntPtr state, int index)
    {
        if (LuaApi.lua_type(state, index) != LuaApi.TypeUserData)
        {
            return null;
        }
        // NLua's userdata hold a 4-byte object number; ours are longer and start with an id and a magic word.
        var block = (int*)LuaApi.lua_touserdata(state, index);
        var length = LuaApi.lua_rawlen(state, index);
        if (length == sizeof(int))
        {
            return _bridge.Objects.TryGetValue(*block, out var obj) ? obj : null;
        }
        return length >= InlineValue.HeaderSize && block[1] == InlineValue.Magic && *block >= 0 && *block < _inline.Count
            && length == (nuint)_inline[*block].BlockSize
            ? _inline[*block].Read((IntPtr)block + InlineValue.HeaderSize)
            : null;
    }

    /// <summary>
    /// Enters <paramref name="type"/> as <c>ns.Name</c> (a global when <paramref name="ns"/> is empty; dots
    /// make nested namespace tables). Entering a type again replaces nothing and returns at once.
    /// </summary>
    public LuaClassRegistry Register(Type type, string ns = Global)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_classRefs.ContainsKey(type))
        {
            return this;
        }
        var top = L.GetTop();
        PushNamespace(ns);
        PushClassTable(type, ns.Length == 0 ? type.Name : ns + "." + type.Name);
        L.SetField(-2, type.Name);
        L.SetTop(top);
        return this;
    }

    /// <summary>
    /// Enters <paramref name="type"/> only when a script first requires it by its full name
    /// (<c>require "Corvane.Shell.Particle2DConfig"</c>), which returns its class table.
    /// </summary>
    public LuaClassRegistry AddPreload(Type type, string ns = Global)
    {
        var id = _preloads.Count;
        _preloads.Add((type, ns));
        var top = L.GetTop();
        L.GetGlobal("package");
        L.GetField(-1, "preload");
        _state.PushWrapperMaker("method");
        L.PushInteger(id);
        L.PushCClosure(_preload, 1);
        L.Call(1, 1);
        L.SetField(-2, PreloadName(type));
        L.SetTop(top);
        return this;
    }

    /// <summary>The name under which <see cref="AddPreload"/> enters a type.</summary>
    public static string PreloadName(Type type) => type.FullName!.Replace('+', '.');

    public bool IsRegistered(Type type) => _classRefs.ContainsKey(type);

    internal TypeBinding Binding(Type type)
    {
        if (!_byType.TryGetValue(type, out var binding))
        {
            binding = new TypeBinding(_bindings.Count, type);
            L.NewTable();
            binding.AnchorsRef = L.Ref(LuaRegistry.Index);
            _bindings.Add(binding);
            _byType[type] = binding;
        }
        return binding;
    }

    private void PushNamespace(string ns)
    {
        L.PushGlobalTable();
        if (ns.Length == 0)
        {
            return;
        }
        foreach (var part in ns.Split('.'))
        {
            if (L.GetField(-1, part) != LuaType.Table)
            {
                L.Pop(1);
                L.NewTable();
                L.PushCopy(-1);
                L.SetField(-3, part);
            }
            L.Remove(-2);
        }
    }

    private void PushClassTable(Type type, string path)
    {
        if (_classRefs.TryGetValue(type, out var existing))
        {
            L.RawGetInteger(LuaRegistry.Index, existing);
            return;
        }
        _registered.Add(new RegisteredClass(type, path));
        if (type.IsEnum)
        {
            _state.PushWrapperMaker("enum");
            L.PushString(path);
            L.NewTable();
            foreach (var name in Enum.GetNames(type))
            {
                L.PushInteger(Convert.ToInt64(Enum.Parse(type, name), System.Globalization.CultureInfo.InvariantCulture));
                L.SetField(-2, name);
            }
            L.Call(2, 1);
            L.PushCopy(-1);
            _classRefs[type] = L.Ref(LuaRegistry.Index);
            return;
        }
        var binding = Binding(type);
        L.NewTable();
        L.PushCopy(-1);
        _classRefs[type] = L.Ref(LuaRegistry.Index);
        _state.Marshal.Push(L, type);
        L.SetField(-2, TypeKey);
        foreach (var (name, methods) in binding.StaticMethods)
        {
            PushGroupWrapper(new MethodGroup(type, name, false, methods.Select(m => new Overload(m)).ToList()), "method");
            L.SetField(-2, name);
        }
        var constructor = binding.Constructors is null ? -1 : AddGroup(new MethodGroup(type, "New", false, binding.Constructors));
        if (constructor >= 0 && !binding.StaticMethods.ContainsKey("New"))
        {
            PushGroupWrapper(constructor, "method");
            L.SetField(-2, "New");
        }
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public))
        {
            if (nested.ContainsGenericParameters)
            {
                continue;
            }
            PushClassTable(nested, path + "." + nested.Name);
            L.SetField(-2, nested.Name);
        }
        L.NewTable();
        _state.PushWrapperMaker("get");
        L.PushInteger(binding.Id);
        L.PushCClosure(_indexStatic, 1);
        L.Call(1, 1);
        L.SetField(-2, "__index");
        _state.PushWrapperMaker("newindex");
        L.PushInteger(binding.Id);
        L.PushCClosure(_newIndexStatic, 1);
        L.Call(1, 1);
        L.SetField(-2, "__newindex");
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            _state.PushWrapperMaker("call");
            L.PushInteger(binding.Id);
            L.PushCClosure(_makeDelegate, 1);
            L.Call(1, 1);
            L.SetField(-2, "__call");
        }
        else if (constructor >= 0)
        {
            PushGroupWrapper(constructor, "call");
            L.SetField(-2, "__call");
        }
        L.PushString(path);
        L.SetField(-2, "__name");
        L.SetMetaTable(-2);
    }

    private int AddGroup(MethodGroup group)
    {
        _groups.Add(group);
        return _groups.Count - 1;
    }

    private void PushGroupWrapper(MethodGroup group, string maker) => PushGroupWrapper(AddGroup(group), maker);

    private void PushGroupWrapper(int groupId, string maker)
    {
        _state.PushWrapperMaker(maker);
        PushNative(L, InvokeGroupEntry, groupId);
        L.Call(1, 1);
    }

    /// <summary>
    /// Gives <paramref name="type"/> our metatable before the first object of it is pushed. It is built on
    /// the main thread, where the wrapper makers are pushed, also when the first push comes from a coroutine
    /// (the metatable lives in the registry, which every thread shares).
    /// </summary>
    internal void EnsureMetatable(Type type)
    {
        if (_withMetatable.Contains(type))
        {
            return;
        }
        var l = L;
        _withMetatable.Add(type);
        var binding = Binding(type);
        var top = l.GetTop();
        var name = type.AssemblyQualifiedName!;
        if (l.GetField(LuaRegistry.Index, name) != LuaType.Table)
        {
            l.Pop(1);
            l.NewTable();
            l.PushCopy(-1);
            l.SetField((int)LuaRegistry.Index, name);
        }
        var meta = l.GetTop();
        l.RawGetInteger(LuaRegistry.Index, _templateRef);
        l.PushNil();
        while (l.Next(-2))
        {
            l.PushCopy(-2);
            l.Insert(-2);
            l.RawSet(meta);
        }
        l.Pop(1);
        FillMetatable(l, binding, meta,
            () => PushNative(l, IndexInstanceEntry, binding.Id),
            () =>
            {
                l.PushInteger(binding.Id);
                l.PushCClosure(_newIndexInstance, 1);
            });
        l.SetTop(top);
    }

    /// <summary>Fills a metatable: method wrappers, member access through the given native functions, text, equality, operators, call for delegates.</summary>
    private void FillMetatable(KeraLua.Lua l, TypeBinding binding, int meta, Action pushIndex, Action pushNewIndex)
    {
        var type = binding.Type;
        l.NewTable();
        l.PushCopy(-1);
        binding.MethodsRef = l.Ref(LuaRegistry.Index);
        foreach (var (method, overloads) in binding.InstanceMethods)
        {
            PushGroupWrapper(new MethodGroup(type, method, true, overloads.Select(m => new Overload(m)).ToList()), "method");
            l.SetField(-2, method);
        }
        var methods = l.GetTop();
        _state.PushWrapperMaker("index");
        l.PushCopy(methods);
        pushIndex();
        l.Call(2, 1);
        l.SetField(meta, "__index");
        _state.PushWrapperMaker("newindex");
        pushNewIndex();
        l.Call(1, 1);
        l.SetField(meta, "__newindex");
        l.PushCFunction(_toString);
        l.SetField(meta, "__tostring");
        if (type.IsArray)
        {
            l.PushCFunction(_length);
            l.SetField(meta, "__len");
        }
        l.PushCFunction(_equals);
        l.SetField(meta, "__eq");
        foreach (var (op, overloads) in binding.Operators)
        {
            if (OperatorMetamethods.TryGetValue(op, out var mm))
            {
                PushGroupWrapper(new MethodGroup(type, op, false, overloads.Select(m => new Overload(m)).ToList()), mm.Unary ? "unary" : "binary");
                l.SetField(meta, mm.Meta);
            }
        }
        if (typeof(Delegate).IsAssignableFrom(type) && binding.InstanceMethods.ContainsKey("Invoke"))
        {
            l.GetField(methods, "Invoke");
            l.SetField(meta, "__call");
        }
        l.PushString(type.FullName ?? type.Name);
        l.SetField(meta, "__name");
        l.Pop(1);
    }


    /// <summary>NLua recognises its userdata by a mark in the metatable and frees objects through its own collector: ours keep both.</summary>
    private int CaptureNLuaMarks(NLuaBridge bridge)
    {
        var l = _state.L;
        var top = l.GetTop();
        bridge.Push(l, new NLuaProbe());
        l.GetMetaTable(-1);
        var probeMeta = l.GetTop();
        l.NewTable();
        var marks = l.GetTop();
        l.PushLightUserData(bridge.Tag);
        l.RawGet(probeMeta);
        l.PushLightUserData(bridge.Tag);
        l.Insert(-2);
        l.RawSet(marks);
        l.GetField(probeMeta, "__gc");
        l.SetField(marks, "__gc");
        l.PushCopy(marks);
        var reference = l.Ref(LuaRegistry.Index);
        l.SetTop(top);
        return reference;
    }

    private int Fail(KeraLua.Lua l, string message)
    {
        l.SetTop(0);
        l.PushLightUserData(_state.ErrorMarker);
        l.PushString(message);
        return 2;
    }

    private TypeBinding UpvalueBinding(KeraLua.Lua l) => _bindings[(int)l.ToInteger(KeraLua.Lua.UpValueIndex(1))];

    private static readonly unsafe IntPtr IndexInstanceEntry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&IndexInstance;
    private static readonly unsafe IntPtr InvokeGroupEntry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&InvokeGroup;
    private static readonly unsafe IntPtr IndexInlineEntry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&IndexInline;
    private static readonly unsafe IntPtr NewIndexInlineEntry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&NewIndexInline;

    /// <summary>
    /// Pushes one of the hot native functions as a closure over an id and this registry. They are
    /// plain native entry points rather than marshalled delegates, which makes each call cheaper.
    /// </summary>
    private void PushNative(KeraLua.Lua l, IntPtr entry, int id)
    {
        LuaApi.lua_pushinteger(l.Handle, id);
        LuaApi.lua_pushlightuserdata(l.Handle, GCHandle.ToIntPtr(_self));
        LuaApi.lua_pushcclosure(l.Handle, entry, 2);
    }

    private static LuaClassRegistry Owner(IntPtr state) =>
        (LuaClassRegistry)GCHandle.FromIntPtr(LuaApi.lua_touserdata(state, KeraLua.Lua.UpValueIndex(2))).Target!;

    /// <summary>The KeraLua view of a thread: the state's own object for the main thread (KeraLua would make a new one per call).</summary>
    private KeraLua.Lua LuaOf(IntPtr state) => state == L.Handle ? L : KeraLua.Lua.FromIntPtr(state);

    private static int UpvalueId(IntPtr state) => (int)LuaApi.lua_tointegerx(state, KeraLua.Lua.UpValueIndex(1), IntPtr.Zero);

    /// <summary>Frees the handle the native closures use to find this registry; the state is closed after this.</summary>
    internal void Release()
    {
        if (_self.IsAllocated)
        {
            _self.Free();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IndexInstance(IntPtr state) => Owner(state).IndexInstanceCore(state);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int InvokeGroup(IntPtr state) => Owner(state).InvokeGroupCore(state);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IndexInline(IntPtr state)
    {
        var owner = Owner(state);
        var inline = owner._inline[UpvalueId(state)];
        return owner.IndexInlineCore(state, inline, inline.Binding);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NewIndexInline(IntPtr state)
    {
        var owner = Owner(state);
        var inline = owner._inline[UpvalueId(state)];
        return owner.NewIndexInlineCore(state, inline, inline.Binding);
    }

    private int IndexInstanceCore(IntPtr state)
    {
        try
        {
            var binding = _bindings[UpvalueId(state)];
            var target = GetObject(state, 1);
            if (target is Array array && LuaApi.lua_isinteger(state, 2) != 0)
            {
                var at = LuaApi.lua_tointegerx(state, 2, IntPtr.Zero);
                if (at < 0 || at >= array.Length)
                {
                    return Fail(LuaOf(state), $"index {at} is outside the array of {array.Length} (arrays count from 0)");
                }
                _state.Marshal.Push(LuaOf(state), array.GetValue(at));
                return 1;
            }
            var member = binding.FindInstance(state, 2);
            if (member is null || target is null)
            {
                LuaApi.lua_pushnil(state);
                return 1;
            }
            return PushMember(state, binding, member, target);
        }
        catch (Exception e)
        {
            return Fail(LuaOf(state), Describe(e));
        }
    }

    private int PushMember(IntPtr state, TypeBinding binding, MemberBinding member, object target)
    {
        if (!member.FastPushCompiled)
        {
            member.FastPush = CompileFastPush(member);
            member.FastPushCompiled = true;
        }
        if (member.FastPush is { } push)
        {
            push(state, target);
            return 1;
        }
        var l = LuaOf(state);
        if (member.Member is EventInfo ev)
        {
            _state.Marshal.Push(l, new LuaEvent(_state, target, ev, Handlers(target, ev)));
            return 1;
        }
        if (!member.CanRead)
        {
            return Fail(l, $"{binding.Type.Name}.{member.Name} cannot be read");
        }
        _state.Marshal.Push(l, member.Get(target));
        return 1;
    }

    /// <summary>A read that pushes numbers, booleans and inline values without boxing them.</summary>
    private Action<IntPtr, object?>? CompileFastPush(MemberBinding member)
    {
        if (member.Member is not (FieldInfo or PropertyInfo) || !member.CanRead || member.Member is FieldInfo { IsLiteral: true })
        {
            return null;
        }
        var state = Expression.Parameter(typeof(IntPtr), "state");
        var target = Expression.Parameter(typeof(object), "target");
        var instance = Invokers.IsStatic(member.Member) ? null : Expression.Convert(target, member.Member.DeclaringType!);
        Expression value = member.Member is FieldInfo f ? Expression.Field(instance, f) : Expression.Property(instance, (PropertyInfo)member.Member);
        var call = Invokers.Pusher(member.ValueType, state, value, Inline);
        if (call is null)
        {
            return null;
        }
        return Expression.Lambda<Action<IntPtr, object?>>(call, state, target).Compile();
    }

    private unsafe int IndexInlineCore(IntPtr state, InlineValue inline, TypeBinding binding)
    {
        try
        {
            var data = LuaApi.lua_touserdata(state, 1) + InlineValue.HeaderSize;
            if (LuaApi.lua_rawlen(state, 1) != (nuint)inline.BlockSize || *(int*)(data - InlineValue.HeaderSize) != inline.Id)
            {
                return Fail(LuaOf(state), $"{inline.Type.Name} members are read from a {inline.Type.Name}");
            }
            var member = binding.FindInstance(state, 2);
            if (member is null)
            {
                LuaApi.lua_pushnil(state);
                return 1;
            }
            if (member.InlineField is { } field)
            {
                var at = (byte*)data + field.Offset;
                switch (field.Kind)
                {
                    case TypeCode.Single:
                        LuaApi.lua_pushnumber(state, *(float*)at);
                        break;
                    case TypeCode.Double:
                        LuaApi.lua_pushnumber(state, *(double*)at);
                        break;
                    case TypeCode.Int32:
                        LuaApi.lua_pushinteger(state, *(int*)at);
                        break;
                    default:
                        LuaApi.lua_pushinteger(state, *at);
                        break;
                }
                return 1;
            }
            return PushMember(state, binding, member, inline.Read(data));
        }
        catch (Exception e)
        {
            return Fail(LuaOf(state), Describe(e));
        }
    }

    private unsafe int NewIndexInlineCore(IntPtr state, InlineValue inline, TypeBinding binding)
    {
        var l = LuaOf(state);
        try
        {
            var data = LuaApi.lua_touserdata(state, 1) + InlineValue.HeaderSize;
            var member = binding.FindInstance(state, 2);
            if (LuaApi.lua_rawlen(state, 1) != (nuint)inline.BlockSize || *(int*)(data - InlineValue.HeaderSize) != inline.Id || member is null || !member.CanWrite)
            {
                return Fail(l, $"{inline.Type.Name} has no writable member '{l.ToString(2, false)}'");
            }
            if (member.InlineField is { } field)
            {
                if (!_state.Marshal.TryGet(l, 3, member.ValueType, out var number))
                {
                    return Fail(l, $"{inline.Type.Name}.{member.Name} takes {member.ValueType.Name}, not {l.TypeName(3)}");
                }
                var at = (byte*)data + field.Offset;
                switch (field.Kind)
                {
                    case TypeCode.Single:
                        *(float*)at = (float)number!;
                        break;
                    case TypeCode.Double:
                        *(double*)at = (double)number!;
                        break;
                    case TypeCode.Int32:
                        *(int*)at = (int)number!;
                        break;
                    default:
                        *at = (byte)number!;
                        break;
                }
                return 0;
            }
            var copy = inline.Read(data);
            var result = Assign(l, binding, member, copy);
            inline.Write(data, copy);
            return result;
        }
        catch (Exception e)
        {
            return Fail(l, Describe(e));
        }
    }

    private int NewIndexInstance(IntPtr state)
    {
        var l = LuaOf(state);
        try
        {
            var binding = UpvalueBinding(l);
            var target = GetObject(state, 1);
            var member = binding.FindInstance(state, 2);
            if (member is null || target is null || !member.CanWrite)
            {
                return Fail(l, $"{binding.Type.Name} has no writable member '{l.ToString(2, false)}'");
            }
            return Assign(l, binding, member, target);
        }
        catch (Exception e)
        {
            return Fail(l, Describe(e));
        }
    }

    private int IndexStatic(IntPtr state)
    {
        var l = LuaOf(state);
        try
        {
            var binding = UpvalueBinding(l);
            var member = binding.FindStatic(state, 2);
            if (member is null)
            {
                l.PushNil();
                return 1;
            }
            if (member.Member is EventInfo ev)
            {
                _state.Marshal.Push(l, new LuaEvent(_state, null, ev, StaticHandlers(ev)));
                return 1;
            }
            if (!member.CanRead)
            {
                return Fail(l, $"{binding.Type.Name}.{member.Name} cannot be read");
            }
            _state.Marshal.Push(l, member.Get(null));
            return 1;
        }
        catch (Exception e)
        {
            return Fail(l, Describe(e));
        }
    }

    private int NewIndexStatic(IntPtr state)
    {
        var l = LuaOf(state);
        try
        {
            var binding = UpvalueBinding(l);
            var member = binding.FindStatic(state, 2);
            if (member is null)
            {
                // Class tables are ours: scripts may add their own fields to them.
                l.SetTop(3);
                l.RawSet(1);
                return 0;
            }
            if (!member.CanWrite)
            {
                return Fail(l, $"{binding.Type.Name}.{member.Name} is read-only");
            }
            return Assign(l, binding, member, null);
        }
        catch (Exception e)
        {
            return Fail(l, Describe(e));
        }
    }

    private int Assign(KeraLua.Lua l, TypeBinding binding, MemberBinding member, object? target)
    {
        if (!_state.Marshal.TryGet(l, 3, member.ValueType, out var value))
        {
            return Fail(l, $"{binding.Type.Name}.{member.Name} takes {member.ValueType.Name}, not {l.TypeName(3)}");
        }
        try
        {
            member.Set(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            return Fail(l, $"{binding.Type.Name}.{member.Name}: {e.InnerException.Message}");
        }
        return 0;
    }

    private int InvokeGroupCore(IntPtr state)
    {
        var l = LuaOf(state);
        try
        {
            var group = _groups[UpvalueId(state)];
            var error = group.Invoke(l, _state.Marshal);
            return error is null ? 1 : Fail(l, error);
        }
        catch (Exception e)
        {
            return Fail(l, Describe(e));
        }
    }

    private int MakeDelegate(IntPtr state)
    {
        var l = LuaOf(state);
        try
        {
            var binding = UpvalueBinding(l);
            if (l.Type(1) != LuaType.Function || !_state.Marshal.TryGet(l, 1, binding.Type, out var d))
            {
                return Fail(l, $"{binding.Type.Name} is made from a function, not {l.TypeName(1)}");
            }
            _state.Marshal.Push(l, d);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(l, Describe(e));
        }
    }

    private int ToLuaString(IntPtr state)
    {
        var l = LuaOf(state);
        string text;
        try
        {
            text = GetObject(state, 1)?.ToString() ?? "null";
        }
        catch (Exception e)
        {
            text = "(ToString failed: " + e.Message + ")";
        }
        l.PushString(text);
        return 1;
    }

    private int ArrayLength(IntPtr state)
    {
        LuaApi.lua_pushinteger(state, GetObject(state, 1) is Array array ? array.Length : 0);
        return 1;
    }

    private int AreEqual(IntPtr state)
    {
        var l = LuaOf(state);
        bool equal;
        try
        {
            var a = GetObject(state, 1);
            var b = GetObject(state, 2);
            equal = a is null ? b is null : a.Equals(b);
        }
        catch (Exception)
        {
            equal = false;
        }
        l.PushBoolean(equal);
        return 1;
    }

    private int Preload(IntPtr state)
    {
        var l = LuaOf(state);
        try
        {
            var (type, ns) = _preloads[(int)l.ToInteger(KeraLua.Lua.UpValueIndex(1))];
            Register(type, ns);
            l.SetTop(0);
            l.RawGetInteger(LuaRegistry.Index, _classRefs[type]);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(l, Describe(e));
        }
    }

    private List<(NLua.LuaFunction, Delegate)> Handlers(object target, EventInfo ev)
    {
        var perObject = _eventHandlers.GetOrCreateValue(target);
        if (!perObject.TryGetValue(ev, out var list))
        {
            perObject[ev] = list = [];
        }
        return list;
    }

    private List<(NLua.LuaFunction, Delegate)> StaticHandlers(EventInfo ev)
    {
        if (!_staticEventHandlers.TryGetValue(ev, out var list))
        {
            _staticEventHandlers[ev] = list = [];
        }
        return list;
    }

    private static string Describe(Exception e) => (e is TargetInvocationException { InnerException: { } inner } ? inner : e).Message;

    private sealed class NLuaProbe;
}

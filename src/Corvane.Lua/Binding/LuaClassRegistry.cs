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

    /// <summary>The method every .NET collection has in scripts: a Lua table with its elements (a list from 1, a dictionary by key).</summary>
    public const string ToTableName = "ToTable";

    private static readonly Dictionary<string, string> OperatorMetamethods = new()
    {
        ["op_Addition"] = "__add",
        ["op_Subtraction"] = "__sub",
        ["op_Multiply"] = "__mul",
        ["op_Division"] = "__div",
        ["op_Modulus"] = "__mod",
        ["op_UnaryNegation"] = "__unm",
        ["op_LessThan"] = "__lt",
        ["op_LessThanOrEqual"] = "__le",
    };

    private readonly LuaState _state;
    private readonly NLuaBridge _bridge;
    private readonly List<TypeBinding> _bindings = [];
    private readonly List<InlineValue> _inline = [];
    private readonly Dictionary<Type, InlineValue> _inlineByType = [];
    private readonly Dictionary<Type, TypeBinding> _byType = [];
    private readonly List<MethodGroup> _groups = [];
    private readonly List<NativeCall> _natives = [];
    private readonly HashSet<Type> _withMetatable = [];
    private readonly Dictionary<Type, int> _classRefs = [];
    private readonly List<RegisteredClass> _registered = [];
    private readonly List<(Type Type, string Namespace)> _preloads = [];
    private readonly Dictionary<string, int> _preloadByName = new(StringComparer.Ordinal);
    private readonly HashSet<Type> _known = [];
    private readonly Dictionary<Type, string> _paths = [];
    private readonly List<Dictionary<string, Type>> _pending = [];
    private readonly Dictionary<string, int> _namespaceIds = new(StringComparer.Ordinal);
    private readonly List<MethodInfo> _extensions = [];
    private readonly Dictionary<Type, HashSet<string>> _hidden = [];
    private readonly Dictionary<IntPtr, KeraLua.Lua> _threads = [];
    private readonly Dictionary<string, object> _lazyGlobals = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<object, Dictionary<EventInfo, List<(NLua.LuaFunction, Delegate)>>> _eventHandlers = new();
    private readonly Dictionary<EventInfo, List<(NLua.LuaFunction, Delegate)>> _staticEventHandlers = [];
    private bool _watchingDestroys;
    private readonly int _templateRef;
    private GCHandle _self;
    private readonly KeraLua.LuaFunction _indexStatic;
    private readonly KeraLua.LuaFunction _newIndexStatic;
    private readonly KeraLua.LuaFunction _makeDelegate;
    private readonly KeraLua.LuaFunction _toString;
    private readonly KeraLua.LuaFunction _length;
    private readonly KeraLua.LuaFunction _equals;
    private readonly KeraLua.LuaFunction _preload;
    private readonly KeraLua.LuaFunction _preloadIndex;
    private readonly KeraLua.LuaFunction _lazyIndex;
    private readonly KeraLua.LuaFunction _pairs;
    private readonly KeraLua.LuaFunction _step;
    private readonly KeraLua.LuaFunction _toTable;

    internal LuaClassRegistry(LuaState state, NLuaBridge bridge)
    {
        _state = state;
        _bridge = bridge;
        _self = GCHandle.Alloc(this);
        _indexStatic = IndexStatic;
        _newIndexStatic = NewIndexStatic;
        _makeDelegate = MakeDelegate;
        _toString = ToLuaString;
        _length = CollectionLength;
        _equals = AreEqual;
        _preload = Preload;
        _preloadIndex = PreloadIndex;
        _lazyIndex = LazyIndex;
        _pairs = Pairs;
        _step = Step;
        _toTable = ToTable;
        _templateRef = CaptureNLuaMarks(bridge);
    }

    /// <summary>Every class entered so far, nested types included, in the order they were entered (built or not yet touched).</summary>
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
        var inline = new InlineValue<T>(_inline.Count, BuildInline);
        Register(typeof(T), ns);
        _inline.Add(inline);
        _inlineByType[typeof(T)] = inline;
        _withMetatable.Add(typeof(T));
        return this;
    }

    /// <summary>Makes an inline value's binding and metatable, on the thread that pushes the first value of it.</summary>
    private void BuildInline(IntPtr state, InlineValue inline)
    {
        var l = LuaOf(state);
        l.CheckStack(12);
        var binding = Binding(l, inline.Type);
        foreach (var (name, field) in inline.Fields)
        {
            if (binding.InstanceMembers.TryGetValue(name, out var member))
            {
                member.InlineField = field;
            }
        }
        inline.Binding = binding;
        var top = l.GetTop();
        l.NewTable();
        var meta = l.GetTop();
        FillMetatable(l, binding, meta, IndexInlineEntry, NewIndexInlineEntry, inline.Id);
        l.PushCopy(meta);
        inline.MetaRef = l.Ref(LuaRegistry.Index);
        l.SetTop(top);
    }

    internal InlineValue? Inline(Type type) => _inlineByType.GetValueOrDefault(type);

    /// <summary>A copy of the inline value types entered so far, for a worker to read.</summary>
    internal Dictionary<Type, InlineValue> InlineTypes() => new(_inlineByType);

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
    /// make nested namespace tables). The class table is built the first time a script reads that name,
    /// so entering costs almost nothing at start. The extension methods of a static class become instance
    /// methods of the types they extend. Entering a type again replaces nothing and returns at once.
    /// </summary>
    public LuaClassRegistry Register(Type type, string ns = Global)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!_known.Add(type))
        {
            return this;
        }
        Record(type, ns.Length == 0 ? type.Name : ns + "." + type.Name);
        if (FactsOf(type).Extensions is { Length: > 0 } extensions)
        {
            _extensions.AddRange(extensions);
            foreach (var binding in _bindings)
            {
                AddLateExtensions(binding, type);
            }
        }
        _pending[NamespaceId(ns)][type.Name] = type;
        return this;
    }

    /// <summary>
    /// Makes <paramref name="name"/> a global that reads as <paramref name="value"/>; the value reaches
    /// the Lua side (with its class's metatable) only when a script first reads the name.
    /// </summary>
    public void SetLazyGlobal(string name, object value)
    {
        NamespaceId(Global);
        _lazyGlobals[name] = value;
    }

    /// <summary>Gives a type that already has its binding the extension methods of a class entered after it.</summary>
    private void AddLateExtensions(TypeBinding binding, Type extensionClass)
    {
        foreach (var name in binding.AddExtensions(_extensions.Where(m => m.DeclaringType == extensionClass), IsHidden))
        {
            if (binding.MethodsRef == 0)
            {
                continue;
            }
            var top = L.GetTop();
            L.RawGetInteger(LuaRegistry.Index, binding.MethodsRef);
            var group = new MethodGroup(binding.Type, name, true, binding.InstanceMethods[name]);
            PushMethod(L, group);
            L.SetField(-2, name);
            L.SetTop(top);
        }
    }

    /// <summary>Hides members of <paramref name="type"/> (and of the types derived from it) from scripts: host-only calls.</summary>
    public LuaClassRegistry Hide(Type type, params string[] members)
    {
        if (!_hidden.TryGetValue(type, out var names))
        {
            _hidden[type] = names = new HashSet<string>(StringComparer.Ordinal);
        }
        names.UnionWith(members);
        return this;
    }

    private bool IsHidden(Type type, MemberInfo member)
    {
        if (member.IsDefined(typeof(ScriptHiddenAttribute), true))
        {
            return true;
        }
        foreach (var (owner, names) in _hidden)
        {
            if (names.Contains(member.Name) && owner.IsAssignableFrom(type))
            {
                return true;
            }
        }
        return false;
    }

    private void Record(Type type, string path)
    {
        _paths[type] = path;
        _registered.Add(new RegisteredClass(type, path));
        foreach (var nested in FactsOf(type).Nested)
        {
            if (_known.Add(nested))
            {
                Record(nested, path + "." + nested.Name);
            }
        }
    }

    /// <summary>What entering a type needs to know of it by reflection: the same for every state, so read once per process.</summary>
    private sealed record TypeFacts(Type[] Nested, MethodInfo[] Extensions);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, TypeFacts> Facts = new();

    private static TypeFacts FactsOf(Type type) => Facts.GetOrAdd(type, static t => new TypeFacts(
        // Compiler-made nested types (extension blocks, closures) have names no script can write.
        t.IsEnum ? [] : t.GetNestedTypes(BindingFlags.Public)
            .Where(n => !n.ContainsGenericParameters && !n.Name.Contains('<') && !n.IsDefined(typeof(CompilerGeneratedAttribute), false)).ToArray(),
        t is { IsAbstract: true, IsSealed: true } && t.IsDefined(typeof(ExtensionAttribute), false)
            ? t.GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.IsDefined(typeof(ExtensionAttribute), false) && m.GetParameters().Length > 0).ToArray()
            : []));

    /// <summary>
    /// The id of a namespace table, made on first use with a metatable whose <c>__index</c> builds a
    /// pending class table when its name is first read. For the globals that is the metatable of the
    /// global table: a read of an unknown global still gives nil.
    /// </summary>
    private int NamespaceId(string ns)
    {
        if (_namespaceIds.TryGetValue(ns, out var id))
        {
            return id;
        }
        id = _pending.Count;
        _pending.Add(new Dictionary<string, Type>(StringComparer.Ordinal));
        _namespaceIds[ns] = id;
        var top = L.GetTop();
        PushNamespace(L, ns);
        L.NewTable();
        PushNative(L, _lazyIndex, id);
        L.SetField(-2, "__index");
        L.SetMetaTable(-2);
        L.SetTop(top);
        return id;
    }

    private int LazyIndex(IntPtr state)
    {
        var l = LuaOf(state);
        try
        {
            var id = UpvalueId(state);
            var name = l.Type(2) == LuaType.String ? l.ToString(2, false) : null;
            if (name is not null && id == _namespaceIds[Global] && _lazyGlobals.Remove(name, out var value))
            {
                _state.Marshal.Push(l, value);
            }
            else if (name is not null && _pending[id].TryGetValue(name, out var type))
            {
                PushClassTable(l, type);
            }
            else
            {
                l.PushNil();
                return 1;
            }
            l.PushCopy(2);
            l.PushCopy(-2);
            l.RawSet(1);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(l, Describe(e));
        }
    }

    /// <summary>
    /// Enters <paramref name="type"/> only when a script first requires it by its full name
    /// (<c>require "Corvane.Shell.Particle2DConfig"</c>), which returns its class table.
    /// <paramref name="name"/> replaces the full name where scripts know the type by another.
    /// </summary>
    /// <remarks>
    /// The entries are not written into <c>package.preload</c> one by one: its <c>__index</c> makes the
    /// loader of an entered name when <c>require</c> first asks for it, so entering costs nothing in Lua.
    /// </remarks>
    public LuaClassRegistry AddPreload(Type type, string ns = Global, string? name = null)
    {
        if (_preloadByName.Count == 0)
        {
            var top = L.GetTop();
            L.GetGlobal("package");
            L.GetField(-1, "preload");
            L.NewTable();
            PushNative(L, _preloadIndex, 0);
            L.SetField(-2, "__index");
            L.SetMetaTable(-2);
            L.SetTop(top);
        }
        _preloadByName[name ?? PreloadName(type)] = _preloads.Count;
        _preloads.Add((type, ns));
        return this;
    }

    /// <summary><c>__index</c> of <c>package.preload</c>: the loader of an entered name, kept in the table once made; nil for any other.</summary>
    private int PreloadIndex(IntPtr state)
    {
        var l = LuaOf(state);
        if (l.Type(2) != LuaType.String || !_preloadByName.TryGetValue(l.ToString(2, false), out var id))
        {
            l.PushNil();
            return 1;
        }
        PushNative(l, _preload, id);
        l.PushCopy(2);
        l.PushCopy(-2);
        l.RawSet(1);
        return 1;
    }

    /// <summary>The name under which <see cref="AddPreload"/> enters a type.</summary>
    public static string PreloadName(Type type) => type.FullName!.Replace('+', '.');

    public bool IsRegistered(Type type) => _known.Contains(type);

    internal TypeBinding Binding(Type type) => Binding(L, type);

    internal TypeBinding Binding(KeraLua.Lua l, Type type)
    {
        if (!_byType.TryGetValue(type, out var binding))
        {
            binding = new TypeBinding(_bindings.Count, type, _extensions, IsHidden);
            l.NewTable();
            binding.AnchorsRef = l.Ref(LuaRegistry.Index);
            _bindings.Add(binding);
            _byType[type] = binding;
        }
        return binding;
    }

    private static void PushNamespace(KeraLua.Lua l, string ns)
    {
        l.PushGlobalTable();
        if (ns.Length == 0)
        {
            return;
        }
        foreach (var part in ns.Split('.'))
        {
            l.PushString(part);
            if (l.RawGet(-2) != LuaType.Table)
            {
                l.Pop(1);
                l.NewTable();
                l.PushCopy(-1);
                l.SetField(-3, part);
            }
            l.Remove(-2);
        }
    }

    /// <summary>Pushes the class table of an entered type, building it (and those of its nested types) on first use.</summary>
    private void PushClassTable(KeraLua.Lua l, Type type)
    {
        if (_classRefs.TryGetValue(type, out var existing))
        {
            l.RawGetInteger(LuaRegistry.Index, existing);
            return;
        }
        l.CheckStack(12);
        var path = _paths[type];
        if (type.IsEnum)
        {
            _state.PushBinderFunction(l, "enum");
            l.PushString(path);
            l.NewTable();
            foreach (var name in Enum.GetNames(type))
            {
                l.PushInteger(Convert.ToInt64(Enum.Parse(type, name), System.Globalization.CultureInfo.InvariantCulture));
                l.SetField(-2, name);
            }
            l.Call(2, 1);
            l.PushCopy(-1);
            _classRefs[type] = l.Ref(LuaRegistry.Index);
            return;
        }
        var binding = Binding(l, type);
        l.NewTable();
        l.PushCopy(-1);
        _classRefs[type] = l.Ref(LuaRegistry.Index);
        _state.Marshal.Push(l, type);
        l.SetField(-2, TypeKey);
        var inline = Inline(type);
        foreach (var (name, methods) in binding.StaticMethods)
        {
            var group = new MethodGroup(type, name, false, methods);
            var layout = name == "New" && inline is not null ? InlineConstructor.OfNew(inline, methods) : IntPtr.Zero;
            if (layout == IntPtr.Zero)
            {
                PushMethod(l, group);
            }
            else
            {
                PushEntry(l, InvokeGroupEntry, AddGroup(group), layout, called: false);
            }
            l.SetField(-2, name);
        }
        var constructor = binding.Constructors is null ? -1 : AddGroup(new MethodGroup(type, "New", false, binding.Constructors));
        var constructorLayout = constructor >= 0 && inline is not null ? InlineConstructor.OfConstructors(inline, binding.Constructors!) : IntPtr.Zero;
        if (constructor >= 0 && !binding.StaticMethods.ContainsKey("New"))
        {
            PushEntry(l, InvokeGroupEntry, constructor, constructorLayout, called: false);
            l.SetField(-2, "New");
        }
        foreach (var nested in FactsOf(type).Nested)
        {
            if (_paths.ContainsKey(nested))
            {
                PushClassTable(l, nested);
                l.SetField(-2, nested.Name);
            }
        }
        l.NewTable();
        PushNative(l, _indexStatic, binding.Id);
        l.SetField(-2, "__index");
        PushNative(l, _newIndexStatic, binding.Id);
        l.SetField(-2, "__newindex");
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            PushNative(l, _makeDelegate, binding.Id);
            l.SetField(-2, "__call");
        }
        else if (constructor >= 0)
        {
            // Class(...) calls the metatable's __call with the class table first: that entry drops it.
            PushEntry(l, CallGroupEntry, constructor, constructorLayout, called: true);
            l.SetField(-2, "__call");
        }
        l.PushString(path);
        l.SetField(-2, "__name");
        l.SetMetaTable(-2);
    }

    /// <summary>
    /// Pushes a group's entry; with a <paramref name="layout"/> (an inline value's constructor or static
    /// <c>New</c> that only fills its number fields) the value is built in C, and only what does not fit
    /// that goes to the .NET entry.
    /// </summary>
    private void PushEntry(KeraLua.Lua l, IntPtr entry, int group, IntPtr layout, bool called)
    {
        if (layout == IntPtr.Zero)
        {
            PushNative(l, entry, group);
            return;
        }
        var inline = _inlineByType[_groups[group].Type];
        inline.EnsureMetatable(l.Handle);
        LuaApi.lua_pushinteger(l.Handle, group);
        LuaApi.lua_pushlightuserdata(l.Handle, GCHandle.ToIntPtr(_self));
        LuaApi.lua_pushlightuserdata(l.Handle, layout);
        l.RawGetInteger(LuaRegistry.Index, inline.MetaRef);
        LuaApi.corvane_push_constructor(l.Handle, entry, called ? 1 : 0);
    }

    private int AddGroup(MethodGroup group)
    {
        _groups.Add(group);
        return _groups.Count - 1;
    }

    private void PushGroup(KeraLua.Lua l, MethodGroup group) => PushNative(l, InvokeGroupEntry, AddGroup(group));

    /// <summary>
    /// Pushes a method group's function: a native call (<see cref="NativeCall"/>) when the group is one
    /// method of numbers, booleans and inline values, with the group's entry for what that does not
    /// take; the entry alone otherwise.
    /// </summary>
    private void PushMethod(KeraLua.Lua l, MethodGroup group)
    {
        if (group.Overloads is not [{ Method: MethodInfo method, IsParams: false, IsGeneric: false } overload]
            || !NativeCall.TryLayout(method, overload.IsExtension, Inline, out var layout))
        {
            PushGroup(l, group);
            return;
        }
        var id = AddGroup(group);
        var self = group.IsInstance ? group.Type : null;
        var native = new NativeCall(() => NativeCall.CompileMethod(method, overload.IsExtension, self, Inline), group.IsInstance, $"{group.Type.Name}.{group.Name}: ")
        {
            CopyOf = TransformValues.CopyOf(method),
        };
        LuaApi.lua_pushinteger(l.Handle, id);
        LuaApi.lua_pushlightuserdata(l.Handle, GCHandle.ToIntPtr(_self));
        PushNativeCall(l, native, layout);
        LuaApi.corvane_push_method(l.Handle, InvokeGroupEntry);
    }

    /// <summary>
    /// Pushes the userdata of a native call (struct corvane_native_call), which holds its layout and, for
    /// an inline result, that value's metatable as its user value; it lives as long as Lua keeps it.
    /// </summary>
    private unsafe void PushNativeCall(KeraLua.Lua l, NativeCall native, NativeCall.Layout layout)
    {
        layout.Function = CallNativeEntry;
        layout.Copy = CopyNativeEntry;
        layout.Copied = native.CopyOf is null ? 0 : 1;
        layout.Registry = GCHandle.ToIntPtr(_self);
        layout.Id = _natives.Count;
        _natives.Add(native);
        *(NativeCall.Layout*)l.NewUserData(sizeof(NativeCall.Layout)) = layout;
        if (layout.Result[0].Kind == NativeCall.Kind.Inline)
        {
            var inline = _inline[layout.Result[0].Id];
            inline.EnsureMetatable(l.Handle);
            l.RawGetInteger(LuaRegistry.Index, inline.MetaRef);
            l.SetIndexedUserValue(-2, 1);
        }
    }

    /// <summary>
    /// Makes writes of <paramref name="member"/> native calls, taken by the objects' <c>__newindex</c> in
    /// C from now on (the table of writes holds its userdata under the key at <paramref name="keyIndex"/>).
    /// Only for a writable field or property of a number, boolean or inline value, on an object of a class.
    /// </summary>
    /// <returns>Whether it did: then the write at hand is made again by C, that way (<see cref="LuaApi.Again"/>).</returns>
    private bool MakeNativeWrite(KeraLua.Lua l, TypeBinding binding, MemberBinding member, int keyIndex)
    {
        member.NativeWriteTried = true;
        if (binding.WritesRef == 0 || member.Member is not (FieldInfo or PropertyInfo) || !member.CanWrite
            || member.Member.DeclaringType!.IsValueType || Invokers.IsStatic(member.Member)
            || !NativeCall.TryWriteLayout(member.ValueType, Inline, out var layout))
        {
            return false;
        }
        var info = member.Member;
        var native = new NativeCall(() => NativeCall.CompileMember(info, binding.Type, write: true, Inline), self: true, errorPrefix: $"{binding.Type.Name}.{member.Name}: ");
        PutNativeCall(l, binding.WritesRef, keyIndex, native, layout);
        return true;
    }

    /// <summary>Puts the userdata of a native call into the table at registry reference <paramref name="table"/>, under the key at <paramref name="keyIndex"/>.</summary>
    private void PutNativeCall(KeraLua.Lua l, int table, int keyIndex, NativeCall native, NativeCall.Layout layout)
    {
        l.CheckStack(4);
        l.RawGetInteger(LuaRegistry.Index, table);
        l.PushCopy(keyIndex);
        PushNativeCall(l, native, layout);
        l.RawSet(-3);
        l.Pop(1);
    }

    /// <summary>
    /// Makes the read of <paramref name="member"/> a native call, answered by the objects' <c>__index</c>
    /// in C from now on: its userdata goes into the method table under the member's name (the key at
    /// <paramref name="keyIndex"/>). Only for a field or property of a number, boolean or inline value.
    /// </summary>
    /// <returns>Whether it did: then the read at hand is made again by C, that way (<see cref="LuaApi.Again"/>).</returns>
    private bool MakeNativeRead(KeraLua.Lua l, TypeBinding binding, MemberBinding member, int keyIndex)
    {
        member.NativeReadTried = true;
        if (binding.MethodsRef == 0 || member.Member is not (FieldInfo or PropertyInfo) || !member.CanRead
            || member.Member is FieldInfo { IsLiteral: true } || Invokers.IsStatic(member.Member)
            || !NativeCall.TryLayout(member.ValueType, Inline, out var layout))
        {
            return false;
        }
        var info = member.Member;
        var native = new NativeCall(() => NativeCall.CompileMember(info, binding.Type, write: false, Inline), self: true, errorPrefix: string.Empty)
        {
            CopyOf = TransformValues.CopyOf(info),
        };
        PutNativeCall(l, binding.MethodsRef, keyIndex, native, layout);
        return true;
    }

    /// <summary>Gives <paramref name="type"/> our metatable before the first object of it is pushed onto <paramref name="l"/>.</summary>
    internal void EnsureMetatable(KeraLua.Lua l, Type type)
    {
        if (_withMetatable.Contains(type))
        {
            return;
        }
        l.CheckStack(12);
        _withMetatable.Add(type);
        var binding = Binding(l, type);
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
        FillMetatable(l, binding, meta, IndexInstanceEntry, NewIndexInstanceEntry, binding.Id);
        l.SetTop(top);
    }

    /// <summary>
    /// Fills a metatable: the method functions, member access through the given native entries (over
    /// <paramref name="id"/>), text, equality, operators, call for delegates, size and walking for collections.
    /// </summary>
    private void FillMetatable(KeraLua.Lua l, TypeBinding binding, int meta, IntPtr indexEntry, IntPtr newIndexEntry, int id)
    {
        var type = binding.Type;
        l.NewTable();
        l.PushCopy(-1);
        binding.MethodsRef = l.Ref(LuaRegistry.Index);
        foreach (var (method, overloads) in binding.InstanceMethods)
        {
            var group = new MethodGroup(type, method, true, overloads);
            // An inline value's methods run on a copy of its bytes, not on an object: they keep the entry.
            if (Inline(type) is null)
            {
                PushMethod(l, group);
            }
            else
            {
                PushGroup(l, group);
            }
            l.SetField(-2, method);
        }
        var methods = l.GetTop();
        if (binding.Collection != CollectionKind.None && !binding.InstanceMethods.ContainsKey(ToTableName))
        {
            PushNative(l, _toTable, 0);
            l.SetField(methods, ToTableName);
        }
        LuaApi.lua_pushinteger(l.Handle, id);
        LuaApi.lua_pushlightuserdata(l.Handle, GCHandle.ToIntPtr(_self));
        l.PushCopy(methods);
        LuaApi.corvane_push_index(l.Handle, indexEntry);
        l.SetField(meta, "__index");
        if (newIndexEntry == NewIndexInstanceEntry)
        {
            LuaApi.lua_pushinteger(l.Handle, id);
            LuaApi.lua_pushlightuserdata(l.Handle, GCHandle.ToIntPtr(_self));
            l.NewTable();
            l.PushCopy(-1);
            binding.WritesRef = l.Ref(LuaRegistry.Index);
            LuaApi.corvane_push_newindex(l.Handle, newIndexEntry);
        }
        else
        {
            PushNative(l, newIndexEntry, id);
        }
        l.SetField(meta, "__newindex");
        l.PushCFunction(_toString);
        l.SetField(meta, "__tostring");
        if (binding.Collection != CollectionKind.None)
        {
            if (binding.Collection != CollectionKind.Sequence)
            {
                l.PushCFunction(_length);
                l.SetField(meta, "__len");
            }
            PushNative(l, _pairs, 0);
            l.SetField(meta, "__pairs");
        }
        l.PushCFunction(_equals);
        l.SetField(meta, "__eq");
        foreach (var (op, overloads) in binding.Operators)
        {
            if (OperatorMetamethods.TryGetValue(op, out var metamethod))
            {
                // Lua passes the operand twice to __unm: the group's fixed arity drops the second.
                PushGroup(l, new MethodGroup(type, op, false, overloads));
                l.SetField(meta, metamethod);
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

    /// <summary>Leaves the error for the native door to raise at the script's line (see <see cref="PushNative(KeraLua.Lua, IntPtr, int)"/>).</summary>
    private static int Fail(KeraLua.Lua l, string message)
    {
        l.PushString(message);
        return LuaApi.Raise;
    }

    private TypeBinding UpvalueBinding(KeraLua.Lua l) => _bindings[UpvalueId(l.Handle)];

    private static readonly unsafe IntPtr IndexInstanceEntry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&IndexInstance;
    private static readonly unsafe IntPtr InvokeGroupEntry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&InvokeGroup;
    private static readonly unsafe IntPtr CallGroupEntry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&CallGroup;
    private static readonly unsafe IntPtr IndexInlineEntry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&IndexInline;
    private static readonly unsafe IntPtr NewIndexInlineEntry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&NewIndexInline;
    private static readonly unsafe IntPtr NewIndexInstanceEntry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&NewIndexInstance;
    private static readonly unsafe IntPtr CallNativeEntry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, IntPtr, IntPtr, int>)&CallNative;
    private static readonly unsafe IntPtr CopyNativeEntry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, IntPtr>)&CopyNative;

    /// <summary>The address of the copy an object keeps of a native call's result (corvane_copy_function), or zero.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static IntPtr CopyNative(IntPtr registry, int id, int objectNumber)
    {
        try
        {
            var owner = (LuaClassRegistry)GCHandle.FromIntPtr(registry).Target!;
            return owner._natives[id].CopyOf is { } copyOf && owner._bridge.Objects.TryGetValue(objectNumber, out var target) ? copyOf(target) : IntPtr.Zero;
        }
        catch (Exception)
        {
            // Without a copy every read is a call, which reports what goes wrong.
            return IntPtr.Zero;
        }
    }

    /// <summary>
    /// A native call from C (corvane_native_function): 1 when it ran, 0 when it is not taken (the object
    /// is gone or of another type; nothing ran), or <see cref="LuaApi.Raise"/> with the exception's message pushed.
    /// </summary>
    // Compiled once, optimized: the hottest entry of the boundary ran at two speeds from one process to the next with tiering.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int CallNative(IntPtr state, IntPtr registry, int id, int objectNumber, IntPtr arguments, IntPtr result)
    {
        var owner = (LuaClassRegistry)GCHandle.FromIntPtr(registry).Target!;
        var native = owner._natives[id];
        object? target = null;
        if (native.Self && !owner._bridge.Objects.TryGetValue(objectNumber, out target))
        {
            return 0;
        }
        try
        {
            return native.Run(target, arguments, result) ? 1 : 0;
        }
        catch (Exception e)
        {
            return Fail(owner.LuaOf(state), native.ErrorPrefix + Describe(e));
        }
    }

    /// <summary>
    /// Pushes a native function of the binder as a Lua function over an id (upvalue 2) and this registry
    /// (upvalue 3). It is reached through the native door, which raises the error the function returns
    /// with <see cref="Fail"/> once the .NET frames are gone. The hot ones are plain native entry points
    /// rather than marshalled delegates, which makes each call cheaper.
    /// </summary>
    private void PushNative(KeraLua.Lua l, IntPtr entry, int id)
    {
        LuaApi.lua_pushinteger(l.Handle, id);
        LuaApi.lua_pushlightuserdata(l.Handle, GCHandle.ToIntPtr(_self));
        LuaApi.corvane_push_function(l.Handle, entry, 2);
    }

    /// <summary>A native function kept as a delegate (a field of this registry, so it lives as long as the state).</summary>
    private void PushNative(KeraLua.Lua l, KeraLua.LuaFunction function, int id) =>
        PushNative(l, System.Runtime.InteropServices.Marshal.GetFunctionPointerForDelegate(function), id);

    private static LuaClassRegistry Owner(IntPtr state) =>
        (LuaClassRegistry)GCHandle.FromIntPtr(LuaApi.lua_touserdata(state, KeraLua.Lua.UpValueIndex(3))).Target!;

    /// <summary>
    /// The KeraLua view of the thread that called: the state's own object for the main thread, one kept
    /// view per coroutine otherwise (KeraLua would make a new one per call). Everything a native function
    /// pushes goes onto this thread's stack, never onto another's.
    /// </summary>
    internal KeraLua.Lua LuaOf(IntPtr state)
    {
        if (state == L.Handle)
        {
            return L;
        }
        if (!_threads.TryGetValue(state, out var l))
        {
            // A view holds no reference to its coroutine, so a stale entry for a collected one is harmless; the bound keeps the map small.
            if (_threads.Count >= 256)
            {
                _threads.Clear();
            }
            _threads[state] = l = KeraLua.Lua.FromIntPtr(state);
        }
        return l;
    }

    private static int UpvalueId(IntPtr state) => (int)LuaApi.lua_tointegerx(state, KeraLua.Lua.UpValueIndex(2), IntPtr.Zero);

    /// <summary>Frees the handle the native closures use to find this registry; the state is closed after this.</summary>
    internal void Release()
    {
        if (_watchingDestroys)
        {
            _state.Engine.ComponentDestroyed -= DropHandlersOf;
            _watchingDestroys = false;
        }
        if (_self.IsAllocated)
        {
            _self.Free();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IndexInstance(IntPtr state) => Guard<IndexInstanceCall>(state);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int InvokeGroup(IntPtr state) => Guard<InvokeGroupCall>(state);

    /// <summary>A group called as a class table's <c>__call</c>: the class table comes first and is dropped.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CallGroup(IntPtr state) => Guard<CallGroupCall>(state);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NewIndexInstance(IntPtr state) => Guard<NewIndexInstanceCall>(state);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IndexInline(IntPtr state) => Guard<IndexInlineCall>(state);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NewIndexInline(IntPtr state) => Guard<NewIndexInlineCall>(state);

    /// <summary>A binding function that a native entry point runs through <see cref="Guard{T}"/>.</summary>
    private interface IBindingCall
    {
        int Run(LuaClassRegistry owner, IntPtr state);
    }

    private readonly struct IndexInstanceCall : IBindingCall
    {
        public int Run(LuaClassRegistry owner, IntPtr state) => owner.IndexInstanceCore(state);
    }

    private readonly struct InvokeGroupCall : IBindingCall
    {
        public int Run(LuaClassRegistry owner, IntPtr state) => owner.InvokeGroupCore(state);
    }

    private readonly struct CallGroupCall : IBindingCall
    {
        public int Run(LuaClassRegistry owner, IntPtr state)
        {
            owner.LuaOf(state).Remove(1);
            return owner.InvokeGroupCore(state);
        }
    }

    private readonly struct NewIndexInstanceCall : IBindingCall
    {
        public int Run(LuaClassRegistry owner, IntPtr state) => owner.NewIndexInstanceCore(state);
    }

    private readonly struct IndexInlineCall : IBindingCall
    {
        public int Run(LuaClassRegistry owner, IntPtr state)
        {
            var inline = owner._inline[UpvalueId(state)];
            return owner.IndexInlineCore(state, inline, inline.Binding);
        }
    }

    private readonly struct NewIndexInlineCall : IBindingCall
    {
        public int Run(LuaClassRegistry owner, IntPtr state)
        {
            var inline = owner._inline[UpvalueId(state)];
            return owner.NewIndexInlineCore(state, inline, inline.Binding);
        }
    }

    /// <summary>
    /// Runs a binding function for a native entry point: no exception may leave an entry point, so any
    /// becomes the error the native door raises. The functions themselves handle no exceptions, which
    /// lets their native calls be inlined. The function is a struct type argument, so the call to it is
    /// direct (a delegate would cost an indirect call on every script call).
    /// </summary>
    private static int Guard<T>(IntPtr state) where T : struct, IBindingCall
    {
        var owner = Owner(state);
        try
        {
            return default(T).Run(owner, state);
        }
        catch (Exception e)
        {
            return owner.Fail(state, e);
        }
    }

    /// <summary>An exception of a binding function as the error the native door raises.</summary>
    private int Fail(IntPtr state, Exception e) => Fail(LuaOf(state), Describe(e));

    /// <remarks>Without exception handling of its own, so its native calls are inlined: see <see cref="Guard{T}"/>.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int IndexInstanceCore(IntPtr state)
    {
        var binding = _bindings[UpvalueId(state)];
        var target = GetObject(state, 1);
        if (target is null)
        {
            return Fail(LuaOf(state), $"{binding.Type.Name} object is gone");
        }
        if (binding.Collection == CollectionKind.List && LuaApi.lua_isinteger(state, 2) != 0)
        {
            var list = (System.Collections.IList)target;
            var at = LuaApi.lua_tointegerx(state, 2, IntPtr.Zero);
            if (at < 0 || at >= list.Count)
            {
                LuaApi.lua_pushnil(state);
                return 1;
            }
            _state.Marshal.Push(LuaOf(state), list[(int)at]);
            return 1;
        }
        var member = binding.FindInstance(state, 2);
        if (member is not null)
        {
            if (!member.NativeReadTried && MakeNativeRead(LuaOf(state), binding, member, 2))
            {
                return LuaApi.Again;
            }
            return PushMember(state, binding, member, target);
        }
        var l = LuaOf(state);
        if (binding.Collection == CollectionKind.Dictionary)
        {
            var map = (System.Collections.IDictionary)target;
            _state.Marshal.Push(l, _state.Marshal.TryGet(l, 2, binding.KeyType, out var key) && key is not null && map.Contains(key) ? map[key] : null);
            return 1;
        }
        return Fail(l, NoMember(binding, l, 2, isStatic: false));
    }

    /// <summary>The error of a read of a member that does not exist, with the closest existing name when one is close.</summary>
    private static string NoMember(TypeBinding binding, KeraLua.Lua l, int keyIndex, bool isStatic)
    {
        var key = l.Type(keyIndex) == LuaType.String ? l.ToString(keyIndex, false) : l.ToString(keyIndex, true);
        var what = binding.Collection switch
        {
            CollectionKind.List => " (a list: index it with numbers from 0)",
            _ => string.Empty,
        };
        var message = $"{binding.Type.Name} has no {(isStatic ? "static " : string.Empty)}member '{key}'{what}";
        return NameSuggestion.Closest(key, isStatic ? binding.StaticNames : binding.InstanceNames) is { } near
            ? message + $"; did you mean '{near}'?"
            : message;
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

    /// <remarks>Without exception handling of its own, so its native calls are inlined: see <see cref="Guard{T}"/>.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private unsafe int IndexInlineCore(IntPtr state, InlineValue inline, TypeBinding binding)
    {
        var data = LuaApi.lua_touserdata(state, 1) + InlineValue.HeaderSize;
        if (LuaApi.lua_rawlen(state, 1) != (nuint)inline.BlockSize || *(int*)(data - InlineValue.HeaderSize) != inline.Id)
        {
            return Fail(LuaOf(state), $"{inline.Type.Name} members are read from a {inline.Type.Name}");
        }
        var member = binding.FindInstance(state, 2);
        if (member is null)
        {
            var l = LuaOf(state);
            return Fail(l, NoMember(binding, l, 2, isStatic: false));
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

    /// <remarks>Without exception handling of its own, so its native calls are inlined: see <see cref="Guard{T}"/>.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private unsafe int NewIndexInlineCore(IntPtr state, InlineValue inline, TypeBinding binding)
    {
        var l = LuaOf(state);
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

    /// <remarks>Without exception handling of its own, so its native calls are inlined: see <see cref="Guard{T}"/>.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int NewIndexInstanceCore(IntPtr state)
    {
        var l = LuaOf(state);
        var binding = UpvalueBinding(l);
        var target = GetObject(state, 1);
        if (target is not null && (binding.Collection == CollectionKind.List && l.Type(2) != LuaType.String
            || binding.Collection == CollectionKind.Dictionary && (l.Type(2) != LuaType.String || binding.FindInstance(state, 2) is null)))
        {
            return SetElement(l, binding, target);
        }
        var member = binding.FindInstance(state, 2);
        if (member is null || target is null || !member.CanWrite)
        {
            return Fail(l, $"{binding.Type.Name} has no writable member '{l.ToString(2, false)}'");
        }
        if (!member.NativeWriteTried && MakeNativeWrite(l, binding, member, 2))
        {
            return LuaApi.Again;
        }
        return Assign(l, binding, member, target);
    }

    /// <summary><c>list[i] = v</c> for an index from 0 below the count, <c>map[k] = v</c> for any key.</summary>
    private int SetElement(KeraLua.Lua l, TypeBinding binding, object target)
    {
        if (!_state.Marshal.TryGet(l, 3, binding.ElementType, out var value))
        {
            return Fail(l, $"{binding.Type.Name} holds {binding.ElementType.Name}, not {l.TypeName(3)}");
        }
        if (target is System.Collections.IList list)
        {
            if (!l.IsInteger(2))
            {
                return Fail(l, $"{binding.Type.Name} is indexed with integers from 0, not {l.TypeName(2)}");
            }
            var at = l.ToInteger(2);
            if (at < 0 || at >= list.Count)
            {
                return Fail(l, $"index {at} is outside the {binding.Type.Name} of {list.Count} (indexes count from 0; Add appends)");
            }
            list[(int)at] = value;
            return 0;
        }
        if (!_state.Marshal.TryGet(l, 2, binding.KeyType, out var key) || key is null)
        {
            return Fail(l, $"{binding.Type.Name} takes keys of {binding.KeyType.Name}, not {l.TypeName(2)}");
        }
        ((System.Collections.IDictionary)target)[key] = value;
        return 0;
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
                return Fail(l, NoMember(binding, l, 2, isStatic: true));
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
        if (!member.FastSetCompiled)
        {
            member.FastSet = member.Member is FieldInfo or PropertyInfo ? Invokers.ForDirectSet(member.Member, Inline) : null;
            member.FastSetCompiled = true;
        }
        if (member.FastSet is { } set)
        {
            try
            {
                if (set(l.Handle, target))
                {
                    return 0;
                }
            }
            catch (Exception e)
            {
                return Fail(l, $"{binding.Type.Name}.{member.Name}: {e.Message}");
            }
        }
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

    /// <remarks>Without exception handling of its own, so its native calls are inlined: see <see cref="Guard{T}"/>.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int InvokeGroupCore(IntPtr state)
    {
        var l = LuaOf(state);
        var group = _groups[UpvalueId(state)];
        if (group.FixedArity is { } arity)
        {
            // Extra arguments are dropped and missing ones are nil, as for a Lua function of that many parameters.
            LuaApi.lua_settop(state, arity);
        }
        var error = group.Invoke(l, _state.Marshal);
        return error is null ? group.ResultCount : Fail(l, error);
    }

    private int MakeDelegate(IntPtr state)
    {
        var l = LuaOf(state);
        try
        {
            // Called as the class table's __call: the class table is argument 1, the function argument 2.
            var binding = UpvalueBinding(l);
            if (l.Type(2) != LuaType.Function || !_state.Marshal.TryGet(l, 2, binding.Type, out var d))
            {
                return Fail(l, $"{binding.Type.Name} is made from a function, not {l.TypeName(2)}");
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

    private int CollectionLength(IntPtr state)
    {
        LuaApi.lua_pushinteger(state, GetObject(state, 1) is System.Collections.ICollection c ? c.Count : 0);
        return 1;
    }

    /// <summary><c>__pairs</c>: the step function, the enumerator and the first control value.</summary>
    private int Pairs(IntPtr state)
    {
        var l = LuaOf(state);
        try
        {
            if (GetObject(state, 1) is not System.Collections.IEnumerable items)
            {
                return Fail(l, "pairs needs a .NET collection");
            }
            PushNative(l, _step, 0);
            _state.Marshal.Push(l, new CollectionWalk(items));
            l.PushInteger(-1);
            return 3;
        }
        catch (Exception e)
        {
            return Fail(l, Describe(e));
        }
    }

    /// <summary>One step of <c>pairs</c>: index and element of a list or sequence, key and value of a dictionary; nothing at the end.</summary>
    private int Step(IntPtr state)
    {
        var l = LuaOf(state);
        try
        {
            var walk = (CollectionWalk)GetObject(state, 1)!;
            if (!walk.Enumerator.MoveNext())
            {
                l.SetTop(0);
                l.PushNil();
                return 1;
            }
            l.SetTop(0);
            if (walk.Enumerator is System.Collections.IDictionaryEnumerator entries)
            {
                _state.Marshal.Push(l, entries.Key);
                _state.Marshal.Push(l, entries.Value);
                return 2;
            }
            l.PushInteger(walk.Index++);
            _state.Marshal.Push(l, walk.Enumerator.Current);
            return 2;
        }
        catch (Exception e)
        {
            return Fail(l, Describe(e));
        }
    }

    /// <summary>The collection's elements in a new Lua table: a list or sequence from 1, a dictionary by key.</summary>
    private int ToTable(IntPtr state)
    {
        var l = LuaOf(state);
        try
        {
            if (GetObject(state, 1) is not System.Collections.IEnumerable items)
            {
                return Fail(l, ToTableName + " needs a .NET collection: call it as collection:" + ToTableName + "()");
            }
            l.SetTop(0);
            l.NewTable();
            if (items is System.Collections.IDictionary map)
            {
                var e = map.GetEnumerator();
                while (e.MoveNext())
                {
                    _state.Marshal.Push(l, e.Key);
                    _state.Marshal.Push(l, e.Value);
                    l.RawSet(1);
                }
                return 1;
            }
            var i = 0;
            foreach (var item in items)
            {
                _state.Marshal.Push(l, item);
                l.RawSetInteger(1, ++i);
            }
            return 1;
        }
        catch (Exception e)
        {
            return Fail(l, Describe(e));
        }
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
            var (type, ns) = _preloads[UpvalueId(state)];
            Register(type, ns);
            l.SetTop(0);
            PushClassTable(l, type);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(l, Describe(e));
        }
    }

    private List<(NLua.LuaFunction, Delegate)> Handlers(object target, EventInfo ev)
    {
        if (target is Corvane.Engine.Component && !_watchingDestroys)
        {
            _state.Engine.ComponentDestroyed += DropHandlersOf;
            _watchingDestroys = true;
        }
        var perObject = _eventHandlers.GetOrCreateValue(target);
        if (!perObject.TryGetValue(ev, out var list))
        {
            perObject[ev] = list = [];
        }
        return list;
    }

    /// <summary>
    /// Unsubscribes and frees the script handlers of a destroyed component. A handler's closure usually
    /// holds the component itself, and the bridge holds what a script holds, so the weak table alone would
    /// keep both for ever.
    /// </summary>
    private void DropHandlersOf(Corvane.Engine.Component component)
    {
        if (!_eventHandlers.TryGetValue(component, out var perObject))
        {
            return;
        }
        foreach (var (ev, list) in perObject)
        {
            foreach (var (function, handler) in list)
            {
                ev.RemoveEventHandler(component, handler);
                function.Dispose();
            }
            list.Clear();
        }
        _eventHandlers.Remove(component);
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

    /// <summary>The state of one <c>pairs</c> loop over a .NET collection.</summary>
    private sealed class CollectionWalk(System.Collections.IEnumerable items)
    {
        public System.Collections.IEnumerator Enumerator { get; } = items.GetEnumerator();

        public long Index { get; set; }
    }
}

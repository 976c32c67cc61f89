using System.Reflection;
using KeraLua;

namespace Corvane.Lua.Binding;

/// <summary>
/// The few pieces of NLua's object translator the binder stands on: pushing a .NET object as NLua
/// userdata (so NLua's collector keeps the object alive exactly as long as Lua holds it), reading it
/// back, and freeing the references of dropped <see cref="NLua.LuaBase"/> handles. NLua keeps these
/// internal; they are bound once, by name, against the pinned package version.
/// </summary>
internal sealed class NLuaBridge
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly Action<KeraLua.Lua, object?> _push;
    private readonly Func<KeraLua.Lua, int, object?> _getObject;
    private readonly Func<KeraLua.Lua, int, object?> _getRawNetObject;
    private readonly Action<KeraLua.Lua> _cleanFinalized;

    public NLuaBridge(NLua.Lua interop)
    {
        State = (KeraLua.Lua)Find<PropertyInfo>(typeof(NLua.Lua), "State").GetValue(interop)!;
        var translator = Find<PropertyInfo>(typeof(NLua.Lua), "Translator").GetValue(interop)!;
        var t = translator.GetType();
        _push = Bind<Action<KeraLua.Lua, object?>>(translator, t, "Push");
        _getObject = Bind<Func<KeraLua.Lua, int, object?>>(translator, t, "GetObject");
        _getRawNetObject = Bind<Func<KeraLua.Lua, int, object?>>(translator, t, "GetRawNetObject");
        _cleanFinalized = Bind<Action<KeraLua.Lua>>(translator, t, "CleanFinalizedReferences");
        Tag = (IntPtr)t.GetProperty("Tag", Members)!.GetValue(translator)!;
        Objects = (Dictionary<int, object>)Find<FieldInfo>(t, "_objects").GetValue(translator)!;
    }

    public KeraLua.Lua State { get; }

    /// <summary>NLua's live objects by the number its userdata holds.</summary>
    public Dictionary<int, object> Objects { get; }

    /// <summary>The light userdata key that marks a metatable as one of NLua's object metatables.</summary>
    public IntPtr Tag { get; }

    public void Push(KeraLua.Lua l, object? value) => _push(l, value);

    /// <summary>Any Lua value as NLua reads it: functions and tables become handles, userdata the object.</summary>
    public object? GetObject(KeraLua.Lua l, int index) => _getObject(l, index);

    /// <summary>The .NET object of NLua userdata at <paramref name="index"/>, or null for anything else.</summary>
    public object? GetNetObject(KeraLua.Lua l, int index) => _getRawNetObject(l, index);

    public void ReleaseDroppedReferences(KeraLua.Lua l) => _cleanFinalized(l);

    private static T Find<T>(Type type, string name) where T : MemberInfo =>
        type.GetMember(name, Members).OfType<T>().FirstOrDefault()
        ?? throw new MissingMemberException(type.FullName, name);

    private static TDelegate Bind<TDelegate>(object target, Type type, string name) where TDelegate : Delegate
    {
        var invoke = typeof(TDelegate).GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => p.ParameterType).ToArray();
        var method = type.GetMethod(name, Members, parameters) ?? throw new MissingMethodException(type.FullName, name);
        return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), target, method);
    }
}

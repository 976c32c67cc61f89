using System.Reflection;

namespace Corvane.Lua.Binding;

/// <summary>A field, property or event as scripts read and write it.</summary>
internal sealed class MemberBinding(MemberInfo member)
{
    private Func<object?, object?>? _getter;
    private Action<object?, object?>? _setter;

    public MemberInfo Member { get; } = member;

    /// <summary>Where the field sits in an inline value's bytes; null for everything else.</summary>
    public InlineField? InlineField { get; set; }

    /// <summary>A compiled read that pushes without boxing; null when the member's type has none.</summary>
    public Action<IntPtr, object?>? FastPush { get; set; }

    public bool FastPushCompiled { get; set; }

    /// <summary>A compiled write from the stack without boxing; null when the member's type has none.</summary>
    public Func<IntPtr, object?, bool>? FastSet { get; set; }

    public bool FastSetCompiled { get; set; }

    /// <summary>Whether the read was considered for a native call (<see cref="NativeCall"/>) already.</summary>
    public bool NativeReadTried { get; set; }

    /// <summary>Whether the write was considered for a native call already.</summary>
    public bool NativeWriteTried { get; set; }

    public string Name => Member.Name;

    public Type ValueType { get; } = member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        EventInfo e => e.EventHandlerType!,
        _ => throw new ArgumentException(member.ToString()),
    };

    public bool CanRead => Member switch
    {
        FieldInfo => true,
        PropertyInfo p => p.GetMethod is { IsPublic: true },
        _ => false,
    };

    public bool CanWrite => Member switch
    {
        FieldInfo f => !f.IsInitOnly && !f.IsLiteral,
        PropertyInfo p => p.SetMethod is { IsPublic: true },
        _ => false,
    };

    public object? Get(object? target) => (_getter ??= Invokers.ForGetter(Member))(target);

    public void Set(object? target, object? value) => (_setter ??= Invokers.ForSetter(Member))(target, value);
}

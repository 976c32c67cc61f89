using System.Reflection;
using NLua;

namespace Corvane.Lua.Binding;

/// <summary>
/// An event as scripts see it: <c>obj.Event:Add(f)</c> subscribes a script function, <c>obj.Event:Remove(f)</c>
/// unsubscribes the same function. Subscriptions live with the event source.
/// </summary>
public sealed class LuaEvent
{
    private readonly LuaState _state;
    private readonly object? _source;
    private readonly EventInfo _event;
    private readonly List<(LuaFunction Function, Delegate Handler)> _handlers;

    internal LuaEvent(LuaState state, object? source, EventInfo eventInfo, List<(LuaFunction, Delegate)> handlers)
    {
        _state = state;
        _source = source;
        _event = eventInfo;
        _handlers = handlers;
    }

    /// <summary>Subscribes <paramref name="function"/>; adding the same function twice subscribes it twice.</summary>
    public void Add(LuaFunction function)
    {
        ArgumentNullException.ThrowIfNull(function);
        var handler = LuaDelegateFactory.Create(_state, _event.EventHandlerType!, function);
        _event.AddEventHandler(_source, handler);
        _handlers.Add((function, handler));
    }

    /// <summary>Unsubscribes the last subscription of <paramref name="function"/>; false when it was not subscribed.</summary>
    public bool Remove(LuaFunction function)
    {
        ArgumentNullException.ThrowIfNull(function);
        for (var i = _handlers.Count - 1; i >= 0; i--)
        {
            if (_handlers[i].Function.Equals(function))
            {
                _event.RemoveEventHandler(_source, _handlers[i].Handler);
                _handlers[i].Function.Dispose();
                _handlers.RemoveAt(i);
                function.Dispose();
                return true;
            }
        }
        function.Dispose();
        return false;
    }
}

using NLua;

namespace Corvane.Lua.Binding;

/// <summary>The script function behind a delegate made by <see cref="LuaDelegateFactory"/>.</summary>
internal sealed class LuaCallback(LuaState state, LuaFunction function)
{
    /// <exception cref="LuaScriptException">The script function raised an error.</exception>
    public object? Invoke(object?[] args, Type returnType) => state.InvokeCallback(function, args, returnType);
}

namespace Corvane.Lua;

/// <summary>An error raised by script code: the message carries the script's file and line, <see cref="LuaTraceback"/> the script stack.</summary>
public sealed class LuaScriptException(string message, string luaTraceback) : Exception(message)
{
    public string LuaTraceback { get; } = luaTraceback;
}

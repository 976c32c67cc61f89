using NLua;

namespace Corvane.Shell.Script;

/// <summary>Small helpers for scripts: shell types by name and two callbacks that hand data to a script function.</summary>
public static class LuaHelper
{
    public const string BufferCallLog = "OnCallLuaFunc length:>>";
    public const string JsonCallLog = "OnJsonCallback data:>>";
    public const string JsonCallLengthLog = " lenght:>>";

    /// <summary>
    /// The shell class of that name, or null: the name scripts know ("Corvane.Shell.PluginManager", whatever
    /// folder of the shell holds the class) or its .NET full name.
    /// </summary>
    public static Type? GetType(string classname) =>
        typeof(LuaHelper).Assembly.GetType(classname, throwOnError: false)
        ?? typeof(LuaHelper).Assembly.GetTypes().FirstOrDefault(t => t.DeclaringType is null && ScriptName(t) == classname);

    /// <summary>The full name scripts know a shell class by: "Corvane.Shell." and its name.</summary>
    internal static string ScriptName(Type type) => ShellNamespace + "." + type.Name;

    private const string ShellNamespace = "Corvane.Shell";

    /// <summary>Calls <paramref name="func"/> with the buffer when it is given, then logs the buffer's length as a warning.</summary>
    public static void OnCallLuaFunc(byte[] result, LuaFunction? func)
    {
        if (func is not null)
        {
            LuaManager.Instance.Lua?.Call(func, result);
        }
        Corvane.Engine.Engine.Require().Log.Warning(BufferCallLog + result.Length);
    }

    /// <summary>Logs the text and its length as a warning, then calls <paramref name="func"/> with it when it is given.</summary>
    public static void OnJsonCallFunc(string data, LuaFunction? func)
    {
        Corvane.Engine.Engine.Require().Log.Warning(JsonCallLog + data + JsonCallLengthLog + data.Length);
        if (func is not null)
        {
            LuaManager.Instance.Lua?.Call(func, data);
        }
    }
}

namespace Corvane.Lua;

/// <summary>The base script library compiled into this assembly, run by <see cref="LuaState.Start"/> in this order.</summary>
public static class LuaBaseLibrary
{
    /// <summary>The messenger's clean-up: every message type not marked permanent loses all its listeners.</summary>
    public const string MessengerCleanupFunction = "EventMessenger.Cleanup";

    private static readonly string[] Order = ["loader.lua", "print.lua", "event.lua", "class.lua", "task.lua", "messenger.lua"];

    public static IEnumerable<(string Name, string Source)> Scripts()
    {
        foreach (var name in Order)
        {
            yield return ("corvane/" + name, Read(name));
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> Sources = new(StringComparer.Ordinal);

    /// <summary>An embedded script's text, read from the assembly once per process.</summary>
    internal static string Read(string name) => Sources.GetOrAdd(name, ReadResource);

    private static string ReadResource(string name)
    {
        using var stream = typeof(LuaBaseLibrary).Assembly.GetManifestResourceStream("Corvane.Lua.Scripts." + name)
            ?? throw new InvalidOperationException($"the base script {name} is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

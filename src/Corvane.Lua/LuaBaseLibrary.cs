namespace Corvane.Lua;

/// <summary>The base script library compiled into this assembly, run by <see cref="LuaState.Start"/> in this order.</summary>
public static class LuaBaseLibrary
{
    /// <summary>The messenger's clean-up: every message type not marked permanent loses all its listeners.</summary>
    public const string MessengerCleanupFunction = "EventMessenger.Cleanup";

    private static readonly string[] Order = ["loader.lua", "print.lua", "scope.lua", "event.lua", "class.lua", "task.lua", "messenger.lua"];

    public static IEnumerable<(string Name, string Source)> Scripts()
    {
        foreach (var name in Order)
        {
            yield return ("corvane/" + name, Read(name));
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> Sources = new(StringComparer.Ordinal);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> Compiled = new(StringComparer.Ordinal);

    /// <summary>
    /// The base scripts as chunks to load: compiled once per process (with their debug information, so
    /// errors still name "corvane/...lua" and the line) and loaded from the binary form afterwards.
    /// A script that does not compile is given as text, so loading it reports the error.
    /// </summary>
    internal static IEnumerable<(string Name, byte[] Chunk)> Chunks(KeraLua.Lua l)
    {
        foreach (var (name, source) in Scripts())
        {
            yield return (name, Compiled.GetOrAdd(name, _ => Compile(l, "@" + name, source)));
        }
    }

    /// <summary>
    /// Loads the embedded script <paramref name="name"/> onto <paramref name="l"/> as a function, from its
    /// binary form after the first time (labelled <paramref name="chunkName"/>, "=cjson" say).
    /// </summary>
    internal static KeraLua.LuaStatus Load(KeraLua.Lua l, string name, string chunkName) =>
        l.LoadBuffer(Compiled.GetOrAdd(chunkName, _ => Compile(l, chunkName, Read(name))), chunkName);

    private static byte[] Compile(KeraLua.Lua l, string chunkName, string source)
    {
        var top = l.GetTop();
        try
        {
            if (l.LoadString(source, chunkName) != KeraLua.LuaStatus.OK)
            {
                return System.Text.Encoding.UTF8.GetBytes(source);
            }
            using var output = new MemoryStream();
            KeraLua.LuaWriter writer = (_, p, size, _) =>
            {
                unsafe
                {
                    output.Write(new ReadOnlySpan<byte>((void*)p, (int)size));
                }
                return 0;
            };
            l.Dump(writer, IntPtr.Zero, false);
            GC.KeepAlive(writer);
            return output.ToArray();
        }
        finally
        {
            l.SetTop(top);
        }
    }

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

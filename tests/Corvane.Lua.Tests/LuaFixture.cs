using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Lua.Tests;

/// <summary>A headless engine with a started Lua state reading scripts from an in-memory loader, and the log it wrote.</summary>
public sealed class LuaFixture : IDisposable
{
    public LuaFixture(Func<string, LuaLimits>? limits = null)
    {
        Host = new HeadlessHost();
        Host.Engine.Log.MessageReceived += Log.Add;
        State = new LuaState(Host.Engine, limits?.Invoke(Host.Engine.Paths.DataRoot));
        State.SetLoader(Loader);
        EngineClasses.Register(State.Classes);
        State.Start();
    }

    public HeadlessHost Host { get; }

    public LuaState State { get; }

    public MemoryLoader Loader { get; } = new();

    public List<LogEntry> Log { get; } = [];

    public IEnumerable<LogEntry> Errors => Log.Where(e => e.Level == LogLevel.Error);

    /// <summary>Runs a chunk and returns its first result.</summary>
    public object? Eval(string source) => State.DoString(source, "=test") is [var first, ..] ? first : null;

    public void Dispose()
    {
        State.Dispose();
        Host.Dispose();
    }
}

using Corvane.Engine.Hosting;

namespace Corvane.Testing;

/// <summary>A test class each of whose tests runs on an engine of its own, a headless host disposed when the test ends.</summary>
public abstract class HostedTest : IDisposable
{
    protected HeadlessHost Host { get; } = new();

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

/*
 * Checks that an engine makes a service or system once, hands the same instance back afterwards,
 * and disposes the service when its host is disposed. A second host shows that instances are not
 * shared between engines.
 */
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public sealed class ServiceTests
{
    private sealed class Resource : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    private sealed class Counting : EngineSystem;

    [Fact]
    public void A_service_or_system_is_made_once_per_engine_and_the_service_is_disposed_with_it()
    {
        // Has no using, since its disposal is the step under test and the checks come after it.
        var a = new HeadlessHost();
        var made = 0;
        // Counts its calls and checks that the engine passes itself in, so a second creation shows
        // up in the counter.
        Resource Make(Engine e)
        {
            Assert.Same(a.Engine, e);
            made++;
            return new Resource();
        }
        var first = a.Engine.GetOrAddService(Make);
        Assert.Same(first, a.Engine.GetOrAddService(Make));
        // Without a factory the call still finds the instance made above.
        Assert.Same(first, a.Engine.GetOrAddService<Resource>());
        Assert.Equal(1, made);
        var system = a.Engine.GetOrAddSystem(() => new Counting());
        // The second factory is not used, and the engine's list of systems holds a single entry of
        // this type.
        Assert.Same(system, a.Engine.GetOrAddSystem(() => new Counting()));
        Assert.Single(a.Engine.Systems.OfType<Counting>());
        using (var b = new HeadlessHost())
        {
            Assert.NotSame(first, b.Engine.GetOrAddService<Resource>());
        }

        a.Dispose();

        // The engine disposes the service it holds, and the lookup afterwards returns null.
        Assert.True(first.Disposed);
        Assert.Null(a.Engine.GetService<Resource>());
    }
}

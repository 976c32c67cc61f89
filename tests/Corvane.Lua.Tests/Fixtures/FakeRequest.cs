/*
 * A request handle whose completion the test sets by hand.
 */
using Corvane.Engine;

namespace Corvane.Lua.Tests.Fixtures;

public sealed class FakeRequest : IRequestHandle
{
    public bool IsDone { get; set; }
}

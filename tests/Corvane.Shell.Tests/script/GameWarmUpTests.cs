namespace Corvane.Shell.Tests.Script;

public sealed class GameWarmUpTests
{
    [Fact]
    public void CompilesTheHotClassesWithoutStopping()
    {
        // The worker runs this unobserved: a method that cannot be compiled ahead must not end it early.
        var compiled = GameWarmUp.Compile(GameWarmUp.HotTypes);
        Assert.True(compiled > 300, $"only {compiled} methods compiled");
    }
}

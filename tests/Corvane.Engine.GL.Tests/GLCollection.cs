namespace Corvane.Engine.GL.Tests;

/// <summary>Tests that share the one window, run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GLCollection : ICollectionFixture<GLDisplay>
{
    public const string Name = "GL";
}

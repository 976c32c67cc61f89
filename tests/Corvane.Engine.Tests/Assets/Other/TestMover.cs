namespace Corvane.Engine.Tests.Assets.Other;

/// <summary>Shares its short name with the other test mover.</summary>
public sealed class TestMover : Component;

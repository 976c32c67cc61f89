namespace Corvane.Engine.Input;

/// <summary>Mouse buttons by their index; a finger counts as <see cref="Left"/>.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

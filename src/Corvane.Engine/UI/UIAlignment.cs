namespace Corvane.Engine.UI;

/// <summary>Where content sits in a rectangle.</summary>
public enum UIAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

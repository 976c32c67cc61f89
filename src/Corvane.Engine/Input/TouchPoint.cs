namespace Corvane.Engine.Input;

/// <summary>A finger as the input system reports it for one frame. Positions are pixels with the origin at the bottom-left.</summary>
public readonly record struct TouchPoint(int id, Vector2 position, Vector2 delta, TouchPhase phase);

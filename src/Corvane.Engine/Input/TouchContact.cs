namespace Corvane.Engine.Input;

/// <summary>A finger on the screen as a pointer source reports it: its id and position in pixels, origin bottom-left.</summary>
public readonly record struct TouchContact(int FingerId, Vector2 Position);

namespace Corvane.Engine.Physics;

/// <summary>
/// Implemented by components that want to know when a <see cref="Joint2D"/> on their scene object breaks.
/// Runs at the end of the physics step in which the joint's reaction force passed its break force.
/// </summary>
public interface IJointBreakHandler2D
{
    void OnJointBreak2D(Joint2D joint);
}

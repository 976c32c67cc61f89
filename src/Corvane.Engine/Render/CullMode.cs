namespace Corvane.Engine.Render;

/// <summary>
/// Face culling as materials store it in "_CullMode". A face is a front face when its corners run
/// clockwise in the coordinates they are given in, read with x to the right and y up (in world space
/// as a camera shows it; under a pixel projection whose y grows downwards, in those pixel numbers).
/// </summary>
public enum CullMode
{
    Off = 0,
    Front = 1,
    Back = 2,
}

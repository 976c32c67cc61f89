namespace Corvane.Engine.Render;

/// <summary>
/// Face culling as materials store it in "_CullMode". A face is a front face when its corners run
/// clockwise as they appear in the target.
/// </summary>
public enum CullMode
{
    Off = 0,
    Front = 1,
    Back = 2,
}

namespace Corvane.Engine.Render;

public enum CameraClearFlags
{
    /// <summary>Clear colour and depth to the background colour.</summary>
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

namespace Corvane.Engine.UI;

public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine parts: the corners keep their size, the edges and centre stretch.</summary>
    Sliced,
}

using Corvane.Engine.Render;

namespace Corvane.Shell.Native;

/// <summary>An icon of the more-games button, loaded once from its file.</summary>
public sealed class IconSprite(string path, Sprite sprite)
{
    public string path = path;
    public Sprite sprite = sprite;
}

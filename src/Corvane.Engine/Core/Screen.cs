namespace Corvane.Engine;

/// <summary>The size of the window (or the simulated screen) in pixels; the host keeps it current.</summary>
public sealed class Screen
{
    internal Screen(int width, int height, float dpi)
    {
        Resize(width, height);
        Dpi = dpi;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Dpi { get; set; }

    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }
}

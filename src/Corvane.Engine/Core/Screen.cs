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

    /// <summary>The share of the height (0..1) at the top that the phone covers (a notch, the status bar).</summary>
    public float SafeInsetTop { get; set; }

    /// <summary>The share of the height (0..1) at the bottom that the phone covers (the home bar).</summary>
    public float SafeInsetBottom { get; set; }

    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }
}

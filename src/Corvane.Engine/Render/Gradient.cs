namespace Corvane.Engine.Render;

/// <summary>
/// Colours along 0 … 1: keys at times, blended linearly between neighbours and held beyond the first and
/// the last. Keys need not be sorted; a gradient without keys is white.
/// </summary>
public sealed class Gradient
{
    public Key[] keys = [];

    public Gradient()
    {
    }

    public Gradient(params Key[] keys) => this.keys = keys ?? [];

    /// <summary>A colour at a time of the gradient.</summary>
    public struct Key(float time, Color color)
    {
        public float time = time;
        public Color color = color;
    }

    public Color Evaluate(float time)
    {
        var k = keys;
        if (k is null || k.Length == 0)
        {
            return Color.white;
        }
        // Nearest key at or before the time and nearest after it, without sorting (gradients have a few keys).
        int before = -1, after = -1;
        for (var i = 0; i < k.Length; i++)
        {
            if (k[i].time <= time)
            {
                if (before < 0 || k[i].time >= k[before].time)
                {
                    before = i;
                }
            }
            else if (after < 0 || k[i].time < k[after].time)
            {
                after = i;
            }
        }
        if (before < 0)
        {
            return k[after].color;
        }
        if (after < 0)
        {
            return k[before].color;
        }
        var t = (time - k[before].time) / (k[after].time - k[before].time);
        return Color.Lerp(k[before].color, k[after].color, t);
    }
}

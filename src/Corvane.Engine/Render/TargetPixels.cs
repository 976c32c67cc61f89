using Rl = Raylib_cs;

namespace Corvane.Engine.Render;

/// <summary>The pixels of a render target as the driver handed them over (RGBA), read in place and freed on dispose.</summary>
internal readonly unsafe struct TargetPixels : IDisposable
{
    private readonly byte* _data;
    private readonly bool _topRowFirst;

    public TargetPixels(byte* data, int width, int height, bool topRowFirst)
    {
        _data = data;
        Width = width;
        Height = height;
        _topRowFirst = topRowFirst;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y), y counted from the bottom.</summary>
    public Color32 this[int x, int y]
    {
        get
        {
            var row = _topRowFirst ? Height - 1 - y : y;
            var p = _data + (row * Width + x) * 4;
            return new Color32(p[0], p[1], p[2], p[3]);
        }
    }

    public void Dispose()
    {
        if (_data != null)
        {
            Rl.Raylib.MemFree(_data);
        }
    }
}

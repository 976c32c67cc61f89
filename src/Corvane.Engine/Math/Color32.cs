namespace Corvane.Engine;

/// <summary>A colour with byte channels, as meshes and pixel buffers store it.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color32 New(byte r, byte g, byte b, byte a) => new(r, g, b, a);

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)MathF.Round(System.Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>The colour packed as 0xAABBGGRR, the byte order of an RGBA pixel in memory.</summary>
    public readonly uint Packed => (uint)(r | g << 8 | b << 16 | a << 24);

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public readonly bool Equals(Color32 other) => Packed == other.Packed;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => (int)Packed;
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}

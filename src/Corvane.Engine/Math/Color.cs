/*
 * Models an RGBA colour as four floats and the arithmetic on it. Operators, Lerp and conversions
 * build new values and leave their operands alone. Only Lerp clamps, and only its t, so sums and
 * scaled colours can leave 0..1; Color32 clamps them when the colour is turned into bytes. Vector4
 * conversions carry the channels across unchanged as x, y, z, w.
 */
using System.Globalization;

namespace Corvane.Engine;

/// <summary>A colour with float channels in 0..1, as scripts see it.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    /// <summary>
    /// Green is 235/255 and blue 4/255, so it becomes (255, 235, 4, 255) as a Color32.
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);

    public static Color New(float r, float g, float b, float a) => new(r, g, b, a);

    /// <summary>
    /// Limiting t makes t = 2 return y instead of overshooting; channels of 0.2 and 0.6 at t = 0.5
    /// give 0.4.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled along with the rest, so halving an opaque colour also makes its alpha 0.5.
    /// </summary>
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    /// <summary>
    /// Alpha adds up too: red + green has alpha 2.
    /// </summary>
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}

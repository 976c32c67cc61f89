using SN = System.Numerics;

namespace Corvane.Engine.Render;

/// <summary>
/// A 4×4 matrix that multiplies column vectors (M × v), indexed [row, column] from 0: the translation of
/// a transform sits in column 3, the vertical scale of a projection at [1, 1]. The engine's transforms use
/// <see cref="SN.Matrix4x4"/> (row vectors); <see cref="FromNumerics"/> and <see cref="ToNumerics"/> convert.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    private SN.Matrix4x4 _m; // holds the transpose: row r, column c of this matrix is _m[c, r]

    private Matrix4x4(SN.Matrix4x4 rowVectorForm) => _m = rowVectorForm;

    public static Matrix4x4 identity => new(SN.Matrix4x4.Identity);

    public float this[int row, int column]
    {
        readonly get => _m[column, row];
        set => _m[column, row] = value;
    }

    /// <summary>From a matrix in the row-vector convention of System.Numerics.</summary>
    public static Matrix4x4 FromNumerics(SN.Matrix4x4 rowVectorForm) => new(rowVectorForm);

    /// <summary>This matrix in the row-vector convention of System.Numerics.</summary>
    public readonly SN.Matrix4x4 ToNumerics() => _m;

    public readonly Matrix4x4 inverse => SN.Matrix4x4.Invert(_m, out var inv) ? new(inv) : new(new SN.Matrix4x4());

    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b) => new(b._m * a._m);

    public readonly Vector4 MultiplyPoint4(Vector4 v)
    {
        var r = SN.Vector4.Transform(new SN.Vector4(v.x, v.y, v.z, v.w), _m);
        return new Vector4(r.X, r.Y, r.Z, r.W);
    }

    /// <summary>Orthographic projection onto OpenGL's clip cube (−1..1 on every axis).</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far)
    {
        var m = identity;
        m[0, 0] = 2f / (right - left);
        m[1, 1] = 2f / (top - bottom);
        m[2, 2] = -2f / (far - near);
        m[0, 3] = -(right + left) / (right - left);
        m[1, 3] = -(top + bottom) / (top - bottom);
        m[2, 3] = -(far + near) / (far - near);
        return m;
    }

    /// <summary>Perspective projection with a vertical field of view in degrees, looking down −z.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var m = new Matrix4x4(new SN.Matrix4x4());
        m[0, 0] = f / aspect;
        m[1, 1] = f;
        m[2, 2] = (far + near) / (near - far);
        m[2, 3] = 2f * far * near / (near - far);
        m[3, 2] = -1f;
        return m;
    }

    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);
    public readonly bool Equals(Matrix4x4 other) => _m.Equals(other._m);
    public override readonly bool Equals(object? obj) => obj is Matrix4x4 m && Equals(m);
    public override readonly int GetHashCode() => _m.GetHashCode();
    public override readonly string ToString() => SN.Matrix4x4.Transpose(_m).ToString();
}

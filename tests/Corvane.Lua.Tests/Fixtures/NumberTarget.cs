/*
 * Gives scripts members whose results are easy to work out from the starting values. Count is the
 * state the methods share: Add raises it, Reset clears it and Three reports it.
 */
using Corvane.Engine;

namespace Corvane.Lua.Tests.Fixtures;

/// <summary>Members of numbers, booleans and vectors only: the calls the binder's C side makes itself.</summary>
public sealed class NumberTarget
{
    public int Count { get; set; } = 3;

    public float speed = 1.5f;

    public bool Flag { get; set; }

    public long Big { get; set; } = long.MaxValue;

    public Vector3 Offset { get; set; } = new(1, 2, 3);

    /// <summary>
    /// Both accessors throw; the setter's message carries the value, so writing 5 gives "5 is too
    /// many".
    /// </summary>
    public int Broken
    {
        get => throw new InvalidOperationException("no count yet");
        set => throw new InvalidOperationException($"{value} is too many");
    }

    /// <summary>
    /// Returns the new total: Add(2) on a fresh object gives 5.
    /// </summary>
    public int Add(int value) => Count += value;

    public double Scale(float by, double more) => by * more;

    public bool Not(bool value) => !value;

    public long Echo(long value) => value;

    public Vector3 Shift(Vector3 v, float dx) => new(v.x + dx, v.y, v.z);

    public void Reset() => Count = 0;

    public (float x, int y, double z) Three() => (0.5f, Count, 2.25);

    public int Fail(int value) => throw new InvalidOperationException($"{value} is not allowed");

    public static int Twice(int value) => value * 2;
}

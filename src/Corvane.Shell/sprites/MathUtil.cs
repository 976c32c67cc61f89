using Corvane.Engine;

namespace Corvane.Shell.Sprites;

/// <summary>Rectangle overlap and normalisation, and a random reordering of an array.</summary>
public static class MathUtil
{
    /// <summary>Whether the rectangles overlap; rectangles that only touch do not. Negative sizes are allowed.</summary>
    public static bool Intersect(Rect a, Rect b)
    {
        FlipNegative(ref a);
        FlipNegative(ref b);
        return a.xMax > b.xMin && a.xMin < b.xMax && a.yMin < b.yMax && a.yMax > b.yMin;
    }

    /// <summary>Turns a negative width or height positive, moving the corner so that the same area is covered.</summary>
    public static void FlipNegative(ref Rect r)
    {
        if (r.width < 0f)
        {
            r.x += r.width;
            r.width = -r.width;
        }
        if (r.height < 0f)
        {
            r.y += r.height;
            r.height = -r.height;
        }
    }

    /// <summary>The form scripts call: rectangles reach them by value, so they get the changed one back.</summary>
    public static Rect FlipNegative(Rect r)
    {
        FlipNegative(ref r);
        return r;
    }

    /// <summary>
    /// A new array with the elements of <paramref name="array"/> in random order, every order equally likely;
    /// the input is not changed. Draws indices until each has come up, so it suits short arrays.
    /// </summary>
    public static T[] RandomSort<T>(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var n = array.Length;
        // A clock seed would give calls within one clock tick the same order; the runtime seeds each generator apart.
        var random = new Random();
        var used = new List<int>(n);
        var result = new T[n];
        while (used.Count < n)
        {
            var index = random.Next(n);
            if (used.Contains(index))
            {
                continue;
            }
            result[used.Count] = array[index];
            used.Add(index);
        }
        return result;
    }
}

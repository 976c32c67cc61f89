using System.Globalization;

namespace Corvane.Content.Serve;

/// <summary>A single byte range of a file, inclusive at both ends, read from a "Range" header.</summary>
public readonly record struct ByteRange(long First, long Last)
{
    public long Length => Last - First + 1;

    /// <summary>
    /// Reads "bytes=a-b", "bytes=a-" or "bytes=-n" against a file of <paramref name="fileLength"/> bytes.
    /// Returns null for a header of another form (the server then sends the whole file, as HTTP allows),
    /// and sets <paramref name="unsatisfiable"/> for a range that lies outside the file.
    /// </summary>
    public static ByteRange? Parse(string? header, long fileLength, out bool unsatisfiable)
    {
        unsatisfiable = false;
        if (header is null || !header.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        var ranges = header.AsSpan(6).Trim();
        var dash = ranges.IndexOf('-');
        if (dash < 0 || ranges.Contains(','))
        {
            return null;
        }
        var left = ranges[..dash].Trim();
        var right = ranges[(dash + 1)..].Trim();
        const NumberStyles digits = NumberStyles.None;
        if (left.IsEmpty)
        {
            if (!long.TryParse(right, digits, CultureInfo.InvariantCulture, out var suffix))
            {
                return null;
            }
            if (suffix == 0 || fileLength == 0)
            {
                unsatisfiable = true;
                return null;
            }
            return new ByteRange(Math.Max(0, fileLength - suffix), fileLength - 1);
        }
        if (!long.TryParse(left, digits, CultureInfo.InvariantCulture, out var first))
        {
            return null;
        }
        var last = fileLength - 1;
        if (!right.IsEmpty)
        {
            if (!long.TryParse(right, digits, CultureInfo.InvariantCulture, out last) || last < first)
            {
                return null;
            }
            last = Math.Min(last, fileLength - 1);
        }
        if (first >= fileLength)
        {
            unsatisfiable = true;
            return null;
        }
        return new ByteRange(first, last);
    }
}

using System.Text;
using System.Text.RegularExpressions;

namespace Corvane.ContentFormats;

/// <summary>
/// An app's file listing (<c>&lt;app&gt;.txt</c>): one line per file, its path relative to the data folder with
/// "/" between folders, "|", and the lower-case hex MD5 of its content; lines end with a line feed.
/// Readers skip lines shorter than <see cref="ShortestLine"/> characters.
/// </summary>
public static partial class FileListing
{
    public const int ShortestLine = 3;

    [GeneratedRegex("^[^|]+\\|[0-9a-f]{32}$")]
    public static partial Regex LinePattern();

    public static byte[] Format(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        var text = new StringBuilder();
        foreach (var (path, data) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            text.Append(path).Append('|').Append(ContentHashes.Md5(data)).Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// The lines of a listing that count, as they stand (a phone reads them leniently and judges each one
    /// itself); lines shorter than <see cref="ShortestLine"/> are skipped.
    /// </summary>
    public static IEnumerable<ListingLine> Read(IEnumerable<string> lines)
    {
        var number = 0;
        foreach (var line in lines)
        {
            number++;
            if (line.Length < ShortestLine)
            {
                continue;
            }
            var bar = line.IndexOf('|');
            if (bar < 0)
            {
                yield return new ListingLine(number, line, line, null);
                continue;
            }
            var end = line.IndexOf('|', bar + 1);
            var sum = (end < 0 ? line[(bar + 1)..] : line[(bar + 1)..end]).Trim();
            yield return new ListingLine(number, line, line[..bar], sum);
        }
    }

    /// <summary>The path of each line that counts (as <see cref="Read"/> has it), without the rest of the line.</summary>
    public static IEnumerable<string> ReadPaths(IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            if (line.Length >= ShortestLine)
            {
                var bar = line.IndexOf('|');
                yield return bar < 0 ? line : line[..bar];
            }
        }
    }

    /// <summary>The paths a listing file names; none when the file does not exist.</summary>
    public static HashSet<string> PathsIn(string listingFile)
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        if (File.Exists(listingFile))
        {
            paths.UnionWith(ReadPaths(File.ReadLines(listingFile)));
        }
        return paths;
    }

    /// <summary>The entries of a listing, strictly: a carriage return before the line feed is tolerated, nothing else.</summary>
    /// <exception cref="FormatException">A line is not "path|32 lower-case hex".</exception>
    public static List<(string Path, string Md5)> Parse(string text)
    {
        var entries = new List<(string, string)>();
        foreach (var line in Read(text.Split('\n').Select(l => l.TrimEnd('\r'))))
        {
            if (!LinePattern().IsMatch(line.Text))
            {
                throw new FormatException($"line {line.Number} is not \"path|md5\": {line.Text}");
            }
            entries.Add((line.Path, line.Sum!));
        }
        return entries;
    }
}

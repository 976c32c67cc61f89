using System.Text;
using System.Text.RegularExpressions;

namespace Corvane.Content.Packages;

/// <summary>
/// An app's file listing (<c>&lt;app&gt;.txt</c>): one line per file, its path relative to the data folder with
/// "/" between folders, "|", and the lower-case hex MD5 of its content; lines end with a line feed.
/// </summary>
public static partial class FileListing
{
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

    /// <summary>The entries of a listing; lines shorter than 3 characters are skipped, a carriage return before the line feed is tolerated.</summary>
    /// <exception cref="FormatException">A line is not "path|32 lower-case hex".</exception>
    public static List<(string Path, string Md5)> Parse(string text)
    {
        var entries = new List<(string, string)>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r');
            if (line.Length < 3)
            {
                continue;
            }
            if (!LinePattern().IsMatch(line))
            {
                throw new FormatException($"line {number} is not \"path|md5\": {line}");
            }
            var bar = line.IndexOf('|');
            entries.Add((line[..bar], line[(bar + 1)..]));
        }
        return entries;
    }
}

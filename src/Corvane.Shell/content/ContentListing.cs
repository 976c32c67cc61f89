using System.Text.RegularExpressions;
using Corvane.ContentFormats;

namespace Corvane.Shell.Content;

/// <summary>Reading a CDN file listing ("path|md5" per line) before anything of it touches the disk.</summary>
internal static partial class ContentListing
{
    [GeneratedRegex("^[A-Za-z]:")]
    private static partial Regex DriveLetter();

    /// <summary>
    /// The lines that count (<see cref="FileListing.Read"/>), split into entries under <paramref name="dataFolder"/>;
    /// null when a line has no "|" or a path that could leave the folder (absolute, "..", a backslash, a drive
    /// letter), with that line in <paramref name="badLine"/>.
    /// </summary>
    public static List<ListingEntry>? Parse(string[] lines, string dataFolder, out string? badLine)
    {
        var entries = new List<ListingEntry>(lines.Length);
        foreach (var line in FileListing.Read(lines))
        {
            if (line.Sum is null || !IsSafe(line.Path.Trim()))
            {
                badLine = line.Text;
                return null;
            }
            entries.Add(new ListingEntry(line.Path, line.Sum, dataFolder));
        }
        badLine = null;
        return entries;
    }

    /// <summary>A relative path that stays inside the folder it is joined to.</summary>
    public static bool IsSafe(string path) =>
        path.Length > 0 &&
        !path.StartsWith('/') &&
        !Path.IsPathRooted(path) &&
        !path.Contains("..", StringComparison.Ordinal) &&
        !path.Contains('\\', StringComparison.Ordinal) &&
        !DriveLetter().IsMatch(path);
}

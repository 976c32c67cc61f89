using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Corvane.ContentFormats;

/// <summary>The metadata beside a package (<c>&lt;package&gt;.txt</c>): one line, lower-case hex MD5, "|", size in bytes.</summary>
public static partial class PackageMetadata
{
    [GeneratedRegex("^([0-9a-f]{32})\\|([0-9]+)\\n?$")]
    private static partial Regex Pattern();

    public static byte[] Format(byte[] package) =>
        Encoding.ASCII.GetBytes(ContentHashes.Md5(package) + "|" + package.Length.ToString(CultureInfo.InvariantCulture));

    private const string Ending = ".txt";

    /// <summary>The name of the metadata file beside <paramref name="package"/>.</summary>
    public static string FileOf(string package) => package + Ending;

    /// <summary>The package that the metadata file <paramref name="metadataFile"/> describes.</summary>
    public static string PackageOf(string metadataFile) => metadataFile[..^Ending.Length];

    /// <summary>The metadata, strictly.</summary>
    /// <exception cref="FormatException">Not "md5|size".</exception>
    public static (string Md5, long Size) Parse(string text)
    {
        var m = Pattern().Match(text);
        return m.Success
            ? (m.Groups[1].Value, long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))
            : throw new FormatException($"not \"md5|size\": {text}");
    }

    /// <summary>
    /// The metadata as a phone reads it: two fields around one "|", each trimmed; <paramref name="size"/> is
    /// null when the second is not a whole number of bytes that fits an int. False when there are not two fields.
    /// </summary>
    public static bool TryRead(string? text, out string md5, out int? size)
    {
        if (text?.Split('|') is [var sum, var bytes])
        {
            md5 = sum.Trim();
            size = int.TryParse(bytes.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
            return true;
        }
        (md5, size) = ("", null);
        return false;
    }
}

/*
 * Turns a package's bytes into a one-line text of hash and size, and reads such a line back
 * without comparing either value to a package.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Corvane.Content.Packages;

/// <summary>The metadata beside a package (<c>&lt;package&gt;.txt</c>): one line, lower-case hex MD5, "|", size in bytes.</summary>
public static partial class PackageMetadata
{
    /// <summary>
    /// Format writes no line feed, but one at the end is accepted here; upper-case hex, a sign or
    /// spaces make the match fail.
    /// </summary>
    [GeneratedRegex("^([0-9a-f]{32})\\|([0-9]+)\\n?$")]
    private static partial Regex Pattern();

    public static byte[] Format(byte[] package) =>
        Encoding.ASCII.GetBytes(ContentHashes.Md5(package) + "|" + package.Length.ToString(CultureInfo.InvariantCulture));

    /// <exception cref="FormatException">Not "md5|size".</exception>
    public static (string Md5, long Size) Parse(string text)
    {
        var m = Pattern().Match(text);
        return m.Success
            ? (m.Groups[1].Value, long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))
            : throw new FormatException($"not \"md5|size\": {text}");
    }
}

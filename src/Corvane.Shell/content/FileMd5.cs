using System.Security.Cryptography;

namespace Corvane.Shell;

/// <summary>Checksums of content files: the lower-case hexadecimal MD5 that listings and package metadata carry.</summary>
internal static class FileMd5
{
    /// <summary>The MD5 of the file's content. Safe from any thread.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static string Of(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    /// <summary>Whether the file exists and its MD5 is <paramref name="sum"/>; an unreadable file does not match.</summary>
    public static bool Matches(string path, string sum)
    {
        try
        {
            return File.Exists(path) && Of(path) == sum;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

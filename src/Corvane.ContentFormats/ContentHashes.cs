using System.Security.Cryptography;

namespace Corvane.ContentFormats;

public static class ContentHashes
{
    /// <summary>Lower-case hex MD5, the checksum of listings and package metadata.</summary>
    public static string Md5(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(MD5.HashData(data));

    public static string Md5File(string path)
    {
        using var s = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(s));
    }
}

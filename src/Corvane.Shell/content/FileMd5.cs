using System.Buffers;
using System.Security.Cryptography;

namespace Corvane.Shell.Content;

/// <summary>Checksums of content files: the lower-case hexadecimal MD5 that listings and package metadata carry.</summary>
internal static class FileMd5
{
    /// <summary>Bytes read at a time: most content files come in one read.</summary>
    private const int ChunkSize = 256 * 1024;

    /// <summary>The MD5 of the file's content. Safe from any thread.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static string Of(string path)
    {
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            var filled = 0;
            int read;
            while (filled < buffer.Length && (read = RandomAccess.Read(file, buffer.AsSpan(filled), filled)) > 0)
            {
                filled += read;
            }
            if (filled < buffer.Length)
            {
                return Convert.ToHexStringLower(MD5.HashData(buffer.AsSpan(0, filled)));
            }
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            var offset = 0L;
            for (read = filled; read > 0; read = RandomAccess.Read(file, buffer, offset))
            {
                md5.AppendData(buffer, 0, read);
                offset += read;
            }
            return Convert.ToHexStringLower(md5.GetHashAndReset());
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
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

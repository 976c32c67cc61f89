using System.Buffers;
using System.Security.Cryptography;

namespace Corvane.Shell.Content;

/// <summary>Checksums of content files: the lower-case hexadecimal MD5 that listings and package metadata carry.</summary>
internal static class FileMd5
{
    /// <summary>Bytes read at a time: most content files come in one read.</summary>
    private const int ChunkSize = 256 * 1024;

    /// <summary>The bytes of an MD5.</summary>
    public const int DigestSize = 16;

    /// <summary>The MD5 of the file's content. Safe from any thread.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static string Of(string path)
    {
        Span<byte> digest = stackalloc byte[DigestSize];
        Hash(path, digest);
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>
    /// Whether the MD5 of the file's content is <paramref name="sum"/>; when it is not, <paramref name="actual"/>
    /// is the file's. Allocates nothing when it is, so the many files of an update check leave the collector
    /// idle. Safe from any thread.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static bool Is(string path, string sum, out string? actual)
    {
        Span<byte> digest = stackalloc byte[DigestSize];
        Hash(path, digest);
        return Is(digest, sum, out actual);
    }

    /// <summary>
    /// Whether <paramref name="digest"/> written as a listing writes it is <paramref name="sum"/>; when it is not,
    /// <paramref name="actual"/> is the digest's text. Allocates nothing when it is.
    /// </summary>
    public static bool Is(ReadOnlySpan<byte> digest, string sum, out string? actual)
    {
        Span<char> text = stackalloc char[DigestSize * 2];
        Convert.TryToHexStringLower(digest, text, out _);
        if (text.SequenceEqual(sum))
        {
            actual = null;
            return true;
        }
        actual = new string(text);
        return false;
    }

    /// <summary>Whether the file exists and its MD5 is <paramref name="sum"/>; an unreadable file does not match.</summary>
    public static bool Matches(string path, string sum)
    {
        try
        {
            return File.Exists(path) && Is(path, sum, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The MD5 of the file's content into <paramref name="digest"/> (<see cref="DigestSize"/> bytes). Safe from any thread.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static void Hash(string path, Span<byte> digest)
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
                MD5.HashData(buffer.AsSpan(0, filled), digest);
                return;
            }
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            var offset = 0L;
            for (read = filled; read > 0; read = RandomAccess.Read(file, buffer, offset))
            {
                md5.AppendData(buffer, 0, read);
                offset += read;
            }
            md5.GetHashAndReset(digest);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}

/*
 * Compares FileMd5.Of and FileMd5.Is with the platform's MD5 over the same random bytes, written
 * to a temporary file.
 */
using System.Security.Cryptography;

namespace Corvane.Shell.Tests.Update;

public sealed class FileMd5Tests
{
    /// <summary>Sizes around the read size (256 KB), where a file comes in one read, fills it exactly, or needs more.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(256 * 1024 - 1)]
    [InlineData(256 * 1024)]
    [InlineData(256 * 1024 + 1)]
    [InlineData(700 * 1024)]
    public void The_checksum_of_a_file_of_any_size_is_the_md5_of_its_bytes(int size)
    {
        var path = Path.Combine(Path.GetTempPath(), "corvane-md5-" + Guid.NewGuid().ToString("N"));
        var bytes = new byte[size];
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        try
        {
            var sum = Convert.ToHexStringLower(MD5.HashData(bytes));
            Assert.Equal(sum, FileMd5.Of(path));
            Assert.True(FileMd5.Is(path, sum, out var none));
            Assert.Null(none);
            // Swaps only the first digit, so "0ab…" becomes "1ab…" and anything else starts with
            // "0"; the sum stays well formed but wrong.
            var other = (sum[0] == '0' ? "1" : "0") + sum[1..];
            Assert.False(FileMd5.Is(path, other, out var actual));
            Assert.Equal(sum, actual);
            // The comparison is case-sensitive. A sum without letters has no upper-case form, so
            // it gets an extra digit instead.
            Assert.False(FileMd5.Is(path, sum.ToUpperInvariant() == sum ? sum + "0" : sum.ToUpperInvariant(), out _));
        }
        finally
        {
            File.Delete(path);
        }
    }
}

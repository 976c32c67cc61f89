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
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), FileMd5.Of(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}

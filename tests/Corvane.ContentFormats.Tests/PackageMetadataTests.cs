/*
 * Checks the "md5|size" text that accompanies a package, and its two readers. Parse accepts only
 * the form Format writes, with an optional closing line feed, and throws otherwise; TryRead trims
 * the fields and reports a size it can't use as null. The last test pins the name mapping between
 * package and metadata file in both directions.
 */
using System.Text;

namespace Corvane.ContentFormats.Tests;

public sealed class PackageMetadataTests
{
    [Fact]
    public void Metadata_is_one_line_md5_bar_size_without_a_line_feed_and_reads_back()
    {
        var package = "hello"u8.ToArray();

        var text = Encoding.ASCII.GetString(PackageMetadata.Format(package));

        Assert.Equal("5d41402abc4b2a76b9719d911017c592|5", text);
        Assert.Equal(("5d41402abc4b2a76b9719d911017c592", 5L), PackageMetadata.Parse(text));
        Assert.Equal(("5d41402abc4b2a76b9719d911017c592", 5L), PackageMetadata.Parse(text + "\n"));
    }

    /// <summary>
    /// In order: no bar, an empty size, a negative size, an upper-case digest and a trailing space.
    /// </summary>
    [Theory]
    [InlineData("5d41402abc4b2a76b9719d911017c592")]
    [InlineData("5d41402abc4b2a76b9719d911017c592|")]
    [InlineData("5d41402abc4b2a76b9719d911017c592|-5")]
    [InlineData("5D41402ABC4B2A76B9719D911017C592|5")]
    [InlineData("5d41402abc4b2a76b9719d911017c592|5 ")]
    public void The_strict_reading_refuses_anything_else(string text)
    {
        Assert.Throws<FormatException>(() => PackageMetadata.Parse(text));
    }

    /// <summary>
    /// Success depends on there being exactly two fields, not on the size: "abc|twelve" is read
    /// with a null size, while "a|1|2" fails. 99999999999 is above the int limit of 2147483647, so
    /// it also gives null. On failure the digest comes back as an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("5d41402abc4b2a76b9719d911017c592|5", true, "5d41402abc4b2a76b9719d911017c592", 5)]
    [InlineData(" abc | 12 \n", true, "abc", 12)]
    [InlineData("abc|twelve", true, "abc", null)]
    [InlineData("abc|99999999999", true, "abc", null)]
    [InlineData("abc|-1", true, "abc", null)]
    [InlineData("abc", false, "", null)]
    [InlineData("a|1|2", false, "", null)]
    [InlineData(null, false, "", null)]
    public void The_phone_reads_two_trimmed_fields_and_a_size_only_when_it_is_a_whole_number(string? text, bool read, string md5, int? size)
    {
        Assert.Equal(read, PackageMetadata.TryRead(text, out var gotMd5, out var gotSize));
        Assert.Equal((md5, size), (gotMd5, gotSize));
    }

    [Fact]
    public void The_metadata_file_lies_beside_its_package()
    {
        Assert.Equal("android/test/2/game.zip.txt", PackageMetadata.FileOf("android/test/2/game.zip"));
        Assert.Equal("android/test/2/game.zip", PackageMetadata.PackageOf("android/test/2/game.zip.txt"));
    }
}

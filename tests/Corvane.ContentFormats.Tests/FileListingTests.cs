/*
 * Checks the listing format, one "path|md5" line per file, through its writer and its two readers.
 * Format sorts and hashes, and Parse reads its output back or throws a FormatException that names
 * the bad line. Read takes lines as they come and leaves missing parts null, and PathsIn applies a
 * similarly forgiving reading to a file on disk.
 */
using System.Text;

namespace Corvane.ContentFormats.Tests;

public sealed class FileListingTests
{
    [Fact]
    public void A_listing_is_sorted_path_bar_lower_case_md5_lines_each_ending_in_a_line_feed_and_reads_back()
    {
        // Added in reverse order so that the sorted output can't come from insertion order; the
        // empty file shows that zero bytes still get an MD5.
        var files = new Dictionary<string, byte[]> { ["b/x.vexa"] = "hello"u8.ToArray(), ["a.txt"] = [] };

        var listing = FileListing.Format(files);

        Assert.Equal("a.txt|d41d8cd98f00b204e9800998ecf8427e\nb/x.vexa|5d41402abc4b2a76b9719d911017c592\n", Encoding.UTF8.GetString(listing));
        Assert.Equal([("a.txt", "d41d8cd98f00b204e9800998ecf8427e"), ("b/x.vexa", "5d41402abc4b2a76b9719d911017c592")],
            FileListing.Parse(Encoding.UTF8.GetString(listing)));
    }

    [Theory]
    [InlineData("a|0cc175b9c0f1b6a831c399e269772661\r\n\nab\n", 1)]
    [InlineData("a|0cc175b9c0f1b6a831c399e269772661\nno-bar\n", -2)]
    [InlineData("a|0CC175B9C0F1B6A831C399E269772661\n", -1)]
    [InlineData("a|0cc175b9c0f1b6a831c399e26977266\n", -1)]
    [InlineData("a|0cc175b9c0f1b6a831c399e269772661|x\n", -1)]
    [InlineData("|0cc175b9c0f1b6a831c399e269772661\n", -1)]
    public void The_strict_reading_skips_short_lines_and_names_the_first_line_that_is_not_path_bar_md5(string text, int entriesOrBadLine)
    {
        if (entriesOrBadLine > 0)
        {
            Assert.Equal(entriesOrBadLine, FileListing.Parse(text).Count);
            return;
        }
        var e = Assert.Throws<FormatException>(() => FileListing.Parse(text));
        Assert.StartsWith($"line {-entriesOrBadLine} ", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null path means the line yields nothing, as for the two-character "ab". Only the sum is
    /// trimmed: " p " keeps its spaces while " 0cc1 \r" becomes "0cc1".
    /// </summary>
    [Theory]
    [InlineData("ab", null, null)]
    [InlineData("a|b", "a", "b")]
    [InlineData("no-bar", "no-bar", null)]
    [InlineData(" p | 0cc1 \r", " p ", "0cc1")]
    [InlineData("a|b|c", "a", "b")]
    [InlineData("|abc", "", "abc")]
    public void The_lenient_reading_splits_at_the_bars_as_it_finds_them(string line, string? path, string? sum)
    {
        // The empty line in front yields no entry but is still counted, which is why the expected
        // line number is 2.
        var read = FileListing.Read(["", line]).ToList();

        if (path is null)
        {
            Assert.Empty(read);
            return;
        }
        Assert.Equal(new ListingLine(2, line, path, sum), Assert.Single(read));
    }

    [Fact]
    public void The_paths_of_a_listing_file_skip_its_short_lines_and_are_none_without_the_file()
    {
        var file = Path.Combine(Path.GetTempPath(), "listing-" + Guid.NewGuid().ToString("N") + ".txt");
        // The file doesn't exist yet, so this must give an empty result and not throw.
        Assert.Empty(FileListing.PathsIn(file));
        try
        {
            File.WriteAllText(file, "a/x|1\r\nb|2\n\nc\nno-bar\n");
            Assert.Equal(["a/x", "b", "no-bar"], FileListing.PathsIn(file).Order(StringComparer.Ordinal));
        }
        finally
        {
            File.Delete(file);
        }
    }
}

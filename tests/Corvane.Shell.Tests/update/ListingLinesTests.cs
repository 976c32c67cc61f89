namespace Corvane.Shell.Tests.Update;

public sealed class ListingLinesTests
{
    /// <summary>A listing's lines are decoded one by one: the same lines as its whole text split at each line feed.</summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'a', (byte)'|', (byte)'b', 10 })]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'x', 13, 10, (byte)'y' })]
    [InlineData(new byte[] { (byte)'a', 0xC3, 10, 0xA9, (byte)'b', 10, 10 })]
    [InlineData(new byte[] { 0xC3, 0xA9, (byte)'|', 0xE2, 0x82, 0xAC, 10, 0xEF, 0xBB, 0xBF })]
    public void A_listings_lines_are_those_of_its_text_split_at_line_feeds(byte[] body)
    {
        var text = System.Text.Encoding.UTF8.GetString(body.AsSpan().StartsWith(System.Text.Encoding.UTF8.Preamble) ? body.AsSpan(3) : body);
        Assert.Equal(text.Split('\n'), AppUpdateAndDownloader.LinesOf(body));
    }
}

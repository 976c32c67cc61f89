/*
 * Pins how CSV.Decode splits text: one theory copies the decoded rows into arrays and compares
 * them with the expected ones, and a fact covers null.
 */
namespace Corvane.Shell.Tests.Data;

public class CSVTests
{
    /// <summary>
    /// A carriage return ends a row and takes a following line feed with it, while a lone line feed
    /// stays in its field.
    /// </summary>
    public static TheoryData<string, string[][]> Cases => new()
    {
        { "a,b", [["a", "b"]] },
        { "a,b,", [["a", "b", ""]] },
        { ",", [["", ""]] },
        { " a , b ", [[" a ", " b "]] },
        { "a,,b\r\n,\r\n", [["a", "", "b"], ["", ""]] },
        { "a\r\nb", [["a"], ["b"]] },
        { "a\nb", [["a\nb"]] },
        { "a\r\rb", [["a"], [""], ["b"]] },
        { "a\r\n", [["a"]] },
        { "\"x,\r\n\"\"y\"\"\",z", [["x,\r\n\"y\"", "z"]] },
        { "\"\"", [] },
        { "\"\",\"\"", [["", ""]] },
        { "", [] },
        { "a\"b,c\"", [["a\"b", "c\""]] },
        { "\"q\"tail,\"x\" \"y\"", [["qtail", "x \"y\""]] },
        { "a,\"open,\r\nrest", [["a", "open,\r\nrest"]] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TextSplitsIntoRowsAndFields(string text, string[][] expected)
    {
        var rows = CSV.Decode(text)!;
        Assert.Equal(expected, rows.Select(r => r.ToArray()).ToArray());
    }

    [Fact]
    public void NoTextGivesNoList() => Assert.Null(CSV.Decode(null));
}

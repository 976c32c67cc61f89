/*
 * Checks how ExceptionParser turns stack trace text into dictionaries with class, method, file and
 * line. The first line settles whether the pattern with or without file info is used, and that
 * pattern is then applied to the whole trace. A first line that fits neither gives an empty
 * result.
 */
namespace Corvane.Shell.Tests.Native;

public sealed class ExceptionParserTests
{
    private static readonly string N = Environment.NewLine;

    /// <summary>
    /// Joins the four values for a one-string comparison; the indexer throws if a frame lacks one
    /// of the keys.
    /// </summary>
    private static string Frame(Dictionary<string, string> f) => $"{f["class"]}|{f["method"]}|{f["file"]}|{f["line"]}";

    /// <summary>
    /// A path is cut to its last segment after either kind of slash. Without a usable file, the
    /// class name stands in for it and the line is 0.
    /// </summary>
    [Theory]
    [InlineData("Corvane.Game.Level.Update (System.Single dt) (at /work/src/Game/Level.cs:42)", "Corvane.Game.Level|Update|Level.cs|42")]
    [InlineData("Game.Board.Tap () (at C:\\src\\Board.cs:7)", "Game.Board|Tap|Board.cs|7")]
    [InlineData("Corvane.Game.Level.Update (System.Single dt)", "Corvane.Game.Level|Update|Corvane.Game.Level|0")]
    [InlineData("Game.Board.Tap() [0x0001c]", "Game.Board|Tap|Game.Board|0")]
    [InlineData("Game.Board.Tap () (at /<filename unknown>:0)", "Game.Board|Tap|Game.Board|0")]
    public void AFirstLineFrameGivesItsClassMethodFileAndLine(string line, string expected) =>
        Assert.Equal([expected], new ExceptionParser().ParseStackTraceString(line).Select(Frame));

    /// <summary>
    /// "Update (x)" fails because no class precedes the method. The valid frames appended below
    /// show that later lines are not tried.
    /// </summary>
    [Theory]
    [InlineData("NullReferenceException: Object reference not set")]
    [InlineData("")]
    [InlineData("Update (x)")]
    public void AFirstLineThatIsNoFrameGivesNothingWhateverFollows(string first) =>
        Assert.Empty(new ExceptionParser().ParseStackTraceString(first + N + "Game.Board.Tap () (at /src/Board.cs:7)" + N + "Game.Board.Drop ()"));

    [Fact]
    public void ThePatternOfTheFirstLineParsesEveryLineAndSkipsThoseItDoesNotFit()
    {
        // The first line has file info, so Drop without it and the blank line are skipped, leaving
        // two frames of four lines.
        var trace = string.Join(N,
            "Game.Board.Tap () (at /src/Board.cs:7)",
            "Game.Board.Drop ()",
            "",
            "UnityLike.Events.Invoke (System.Object[] args) (at /lib/Events.cs:120)");

        var frames = new ExceptionParser().ParseStackTraceString(trace).Select(Frame);

        Assert.Equal(["Game.Board|Tap|Board.cs|7", "UnityLike.Events|Invoke|Events.cs|120"], frames);
    }

    [Fact]
    public void WithoutFileInfoEveryFrameLineCounts()
    {
        // The last dot separates class from method: A.B.C gives class A.B and method C.
        var frames = new ExceptionParser().ParseStackTraceString("A.B.C ()" + N + "D.E (int x)" + N + "not a frame").Select(Frame);

        Assert.Equal(["A.B|C|A.B|0", "D|E|D|0"], frames);
    }

    /// <summary>
    /// The last row's pattern does match "Tap()", but it defines only the method group, which is
    /// not enough for a frame.
    /// </summary>
    [Theory]
    [InlineData(ExceptionParser.FrameRegexWithFileInfo, "Game.Board.Tap ()")]
    [InlineData(ExceptionParser.FrameRegexWithoutFileInfo, "no frame here")]
    [InlineData("(?<method>\\w+)\\(\\)", "Tap()")]
    public void AFrameStringThatDoesNotFitOrLacksAGroupGivesNone(string pattern, string line) =>
        Assert.Null(ExceptionParser.ParseFrameString(pattern, line));
}

/*
 * Checks what a Report component does with lines in the engine log. Start builds a phone from a
 * preset, frees the receiver name, adds the component and runs one frame. A test then writes to
 * the log and reads the toasts, analytics events and crash records that result. The preset decides
 * the route: "android-test" gives toasts, "android-production" gives one event and one crash
 * record per exception.
 */
using System.Text.Json;
using Corvane.Engine;

namespace Corvane.Device.Tests;

/// <summary>Exceptions in the engine log reach the simulated phone: as toasts in test mode, as analytics and crash records otherwise.</summary>
public sealed class ReportTests : IDisposable
{
    private PhoneTestHost _t = null!;

    public void Dispose() => _t?.Dispose();

    private Engine.Engine Engine => _t.Host.Engine;

    private void Start(string preset)
    {
        _t = new PhoneTestHost(DeviceProfile.Preset(preset));
        _t.DropReceiver();
        new SceneObject("[Report]").AddComponent<Report>();
        // Gives the component a frame to come up before a test writes to the log.
        _t.Host.Step();
    }

    /// <summary>
    /// Analytics lines are JSON and hold other calls as well, so both the call and the event name
    /// are matched before counting.
    /// </summary>
    private List<JsonElement> ExceptionEvents() => _t.Phone.Analytics.Recent
        .Select(line => JsonDocument.Parse(line).RootElement)
        .Where(e => e.GetProperty("call").GetString() == "sendEventByMap" && e.GetProperty("name").GetString() == Report.EventName)
        .ToList();

    /// <summary>
    /// The message looks like an exception and carries a trace, so the log level alone must decide
    /// that nothing is reported.
    /// </summary>
    [Theory]
    [InlineData("android-test", LogLevel.Warning)]
    [InlineData("android-test", LogLevel.Error)]
    [InlineData("android-production", LogLevel.Warning)]
    [InlineData("android-production", LogLevel.Error)]
    [InlineData("android-production", LogLevel.Assert)]
    public void LinesOtherThanExceptionsReportNothing(string preset, LogLevel level)
    {
        Start(preset);

        Engine.Log.Write(level, "IOException: nothing to see", "at A.B ()");

        Assert.Empty(_t.Phone.Internal.Toasts);
        Assert.Empty(ExceptionEvents());
        Assert.Empty(_t.Phone.Internal.Exceptions);
    }

    [Fact]
    public void InTestModeAnExceptionIsOneToastAndNothingIsSent()
    {
        Start("android-test");

        Engine.Log.Write(LogLevel.Exception, "InvalidOperationException: broken", "at A.B ()");

        // The toast joins message and trace with one line feed, unsplit and uncut.
        Assert.Equal(["InvalidOperationException: broken\nat A.B ()"], _t.Phone.Internal.Toasts);
        Assert.Empty(ExceptionEvents());
        Assert.Empty(_t.Phone.Internal.Exceptions);
    }

    /// <summary>
    /// The name is the part before the first colon and the text is all the rest, both trimmed.
    /// Without a colon the whole message is the text and the name is "Exception".
    /// </summary>
    [Theory]
    [InlineData("NullReferenceException: Object reference: not set", "NullReferenceException", "Object reference: not set")]
    [InlineData("something failed", "Exception", "something failed")]
    [InlineData("  Lua  :  error  ", "Lua", "error")]
    public void InProductionAnExceptionIsOneEventWithTheTraceCutAndOneCrashRecord(string message, string name, string text)
    {
        Start("android-production");
        // Fourteen lines of 37 characters make 518. The trace must be at least StackTraceLimit
        // long, or the slice below would throw.
        var trace = string.Concat(Enumerable.Repeat("   at Game.Level.Update () [0x00001]\n", 14));

        Engine.Log.Write(LogLevel.Exception, message, trace);

        var sent = Assert.Single(ExceptionEvents()).GetProperty("params");
        Assert.Equal(trace[..Report.StackTraceLimit], sent.GetProperty(Report.StackTraceKey).GetString());
        Assert.Single(sent.EnumerateObject());
        // Only the analytics event is cut, while the crash record keeps the full trace.
        Assert.Equal([(name, text, trace)], _t.Phone.Internal.Exceptions);
        Assert.Empty(_t.Phone.Internal.Toasts);
    }

    [Fact]
    public void AShortTraceIsSentWholeAndTheSecondReportStartsFresh()
    {
        Start("android-production");

        Engine.Log.Write(LogLevel.Exception, "A: first", new string('x', 40));
        Engine.Log.Write(LogLevel.Exception, "B: second", "y");

        var events = ExceptionEvents();
        // A trace below the limit must come through unsliced, and the second event must hold "y"
        // alone, with nothing carried over from the first.
        Assert.Equal([new string('x', 40), "y"], events.Select(e => e.GetProperty("params").GetProperty(Report.StackTraceKey).GetString()));
    }

    [Fact]
    public void AThrownExceptionLoggedByTheEngineIsReportedWithItsTypeAsName()
    {
        Start("android-production");

        // Guard catches the exception and logs it. The message has a colon of its own, which stays
        // in the text because the split uses the one after the type name.
        Engine.Guard(() => throw new FormatException("bad number: 1,5"));

        var (name, text, stackTrace) = Assert.Single(_t.Phone.Internal.Exceptions);
        Assert.Equal(("FormatException", "bad number: 1,5"), (name, text));
        Assert.Contains(nameof(AThrownExceptionLoggedByTheEngineIsReportedWithItsTypeAsName), stackTrace);
    }

    [Fact]
    public void AnExceptionLoggedOnAThreadWithoutTheEngineIsReportedFromThatThread()
    {
        Start("android-production");
        // Stops the ambient context from flowing into the worker, so it starts without whatever
        // the engine keeps there. The lambda reaches the log through _t instead.
        var thread = ExecutionContext.SuppressFlow();
        var worker = new Thread(() => Engine.Log.Exception(new IOException("disk gone")));
        worker.Start();
        // Flow has to be restored on the thread that suppressed it, and only after Start, where
        // the context would be handed over.
        thread.Undo();
        // The report is made on the worker itself, so its end is awaited before the record is
        // read.
        worker.Join();

        Assert.Equal(("IOException", "disk gone"), (_t.Phone.Internal.Exceptions.Single().Name, _t.Phone.Internal.Exceptions.Single().Message));
    }

    [Fact]
    public void FoldersOfAbsolutePathsDoNotLeaveTheDevice()
    {
        Start("android-production");
        // One path has forward slashes and one has a drive letter with backslashes. Both must
        // shrink to the file name while the line number stays.
        const string trace = "   at Game.Save.Write () in /home/alice/build/src/Game/Save.cs:line 12\n   at Game.Save.Load () in C:\\Users\\alice\\src\\Load.cs:line 3\n";

        Engine.Log.Write(LogLevel.Exception, "IOException: Could not find file '/data/user/0/com.corvane/files/save.dat'", trace);

        var (_, text, recorded) = Assert.Single(_t.Phone.Internal.Exceptions);
        Assert.Equal("Could not find file 'save.dat'", text);
        Assert.Equal("   at Game.Save.Write () in Save.cs:line 12\n   at Game.Save.Load () in Load.cs:line 3\n", recorded);
        // The analytics copy of the trace is checked as well, since it is sent apart from the
        // crash record.
        Assert.DoesNotContain("alice", Assert.Single(ExceptionEvents()).GetProperty("params").GetProperty(Report.StackTraceKey).GetString());
    }

    [Fact]
    public void ADestroyedReportStopsListening()
    {
        Start("android-production");
        // Destroyed at once and not at the end of a frame, so the component must have left the log
        // before the next line writes to it.
        SceneObject.DestroyImmediate(SceneObject.Find("[Report]"));

        Engine.Log.Write(LogLevel.Exception, "A: b", "c");

        Assert.Empty(_t.Phone.Internal.Exceptions);
    }

    /// <summary>
    /// A lone colon gives two empty parts, and only a message without any colon falls back to the
    /// name "Exception". The result has two elements in each case.
    /// </summary>
    [Theory]
    [InlineData("RuntimeException: Lua: bad argument", "RuntimeException", "Lua: bad argument")]
    [InlineData("no colon at all", "Exception", "no colon at all")]
    [InlineData(":", "", "")]
    [InlineData("", "Exception", "")]
    public void TheMessageSplitsAtTheFirstColon(string message, string name, string text) =>
        Assert.Equal([name, text], Report.getMessageParts(message));
}

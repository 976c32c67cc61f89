/*
 * Checks what the engine's log hands to subscribers and writes to its file, how that file is
 * rotated, and that two engines keep separate state. The file tests work in a temporary folder
 * that is deleted in a finally block, and they dispose the host or log before reading, so that the
 * files are finished and closed.
 */
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void SubscribersSeeEveryLevelAndTheFileGetsEachLine()
    {
        var root = Directory.CreateTempSubdirectory().FullName;
        try
        {
            var entries = new List<LogEntry>();
            using (var host = new HeadlessHost(new EngineOptions { DataRoot = root, LogToFile = true }))
            {
                var log = host.Engine.Log;
                log.MessageReceived += entries.Add;
                // Throws on each entry. The log calls below still return normally, and the list
                // ends with just the five expected entries, so a subscriber's failure neither
                // reaches the caller nor becomes an entry itself.
                log.MessageReceived += _ => throw new InvalidOperationException("a bad subscriber");
                log.Info("hello");
                log.Warning("careful");
                log.Error("broken");
                log.Exception(new InvalidOperationException("thrown"));
                // A condition that holds writes nothing: six calls give five entries.
                log.Assert(true, "not written");
                log.Assert(false, "asserted");
            }
            Assert.Equal(
                [LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Exception, LogLevel.Assert],
                entries.Select(e => e.Level));
            Assert.Equal("InvalidOperationException: thrown", entries[3].Message);
            // The assertion entry carries a stack trace although no exception was thrown.
            Assert.NotEmpty(entries[4].StackTrace);
            var file = File.ReadAllText(Path.Combine(root, Engine.LogFileName));
            Assert.Contains("[Warning] careful", file, StringComparison.Ordinal);
            Assert.Contains("[Assert] asserted", file, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TheLogFileIsRotatedAtItsSizeAndOnlyTheNewestFilesAreKept()
    {
        var root = Directory.CreateTempSubdirectory().FullName;
        try
        {
            var path = Path.Combine(root, Engine.LogFileName);
            // Fills the oldest slot in advance, so the test can tell that rotation replaces a file
            // already there.
            File.WriteAllText(EngineLog.Rotated(path, 2), "from an older run\n");
            using (var log = new EngineLog(false, path, maxFileBytes: 400, keptFiles: 2))
            {
                // Sixty lines are more than the current file and two kept files hold together, so
                // the earliest lines must be dropped.
                for (var i = 0; i < 60; i++)
                {
                    log.Info($"line {i:D3}");
                }
            }
            Assert.False(File.Exists(EngineLog.Rotated(path, 3)));
            Assert.DoesNotContain("from an older run", File.ReadAllText(EngineLog.Rotated(path, 2)), StringComparison.Ordinal);
            // Ordered from oldest to newest: a higher rotation number is an older file, and the
            // plain path is the one written last.
            var files = new[] { EngineLog.Rotated(path, 2), EngineLog.Rotated(path, 1), path };
            // The 40 bytes of slack leave room for a line that carries a file past its limit; the
            // lower bound of 1 rules out empty files.
            Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 400 + 40));
            // Oldest to newest, the kept files hold an unbroken run of the last lines written.
            var numbers = files.SelectMany(File.ReadAllLines).Select(l => int.Parse(l[^3..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(59, numbers[^1]);
            Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
            Assert.True(numbers.Length < 60);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void EnginesAreIndependentAndDisposingDropsTheirState()
    {
        // Has no using because it is disposed midway; its engine is kept in a variable to be
        // examined afterwards.
        HeadlessHost a = new();
        var aEngine = a.Engine;
        aEngine.SetService("first");
        using var b = new HeadlessHost();
        // The host made last supplies the current engine.
        Assert.Same(b.Engine, Engine.Current);
        Assert.Null(b.Engine.GetService<string>());
        // Read while the engine is alive, to check below that disposal removes the folder from
        // disk.
        var folder = aEngine.Paths.DataRoot;
        a.Dispose();
        Assert.Null(aEngine.GetService<string>());
        Assert.False(Directory.Exists(folder));
        Assert.Throws<ObjectDisposedException>(() => aEngine.Step(0.1f));
    }
}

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
                log.MessageReceived += _ => throw new InvalidOperationException("a bad subscriber");
                log.Info("hello");
                log.Warning("careful");
                log.Error("broken");
                log.Exception(new InvalidOperationException("thrown"));
                log.Assert(true, "not written");
                log.Assert(false, "asserted");
            }
            Assert.Equal(
                [LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Exception, LogLevel.Assert],
                entries.Select(e => e.Level));
            Assert.Equal("InvalidOperationException: thrown", entries[3].Message);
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
    public void EnginesAreIndependentAndDisposingDropsTheirState()
    {
        HeadlessHost a = new();
        var aEngine = a.Engine;
        aEngine.SetService("first");
        using var b = new HeadlessHost();
        Assert.Same(b.Engine, Engine.Current);
        Assert.Null(b.Engine.GetService<string>());
        var folder = aEngine.Paths.DataRoot;
        a.Dispose();
        Assert.Null(aEngine.GetService<string>());
        Assert.False(Directory.Exists(folder));
        Assert.Throws<ObjectDisposedException>(() => aEngine.Step(0.1f));
    }
}

/*
 * Tests the download queue against a local HTTP server whose delays and faults each test sets.
 * Group publishes files and pairs each URL with a destination, Load hands them to the queue, and
 * the callbacks append to _events, which so becomes an ordered record of what the caller was told.
 * The queue moves only when the host is stepped, while the transfers take real time, so tests
 * count single frames or use StepUntil.
 */
using Corvane.Testing;
using Corvane.Content.Serve;
using Corvane.Engine;
using Asset = CustomDownloader.DownloadSingleFiles.Asset;

namespace Corvane.Shell.Tests.content;

public sealed class DownloadQueueTests : IDisposable
{
    private readonly LocalCdn _cdn = new();
    private readonly List<string> _events = [];

    public void Dispose() => _cdn.Dispose();

    /// <summary>
    /// Sizes run from 100 bytes upwards, one more per file, so no two files of a group are equal.
    /// The URL carries a query, which must not keep the server from finding the file.
    /// </summary>
    private Asset[] Group(int count, string prefix = "f")
    {
        var group = new Asset[count];
        for (var i = 0; i < count; i++)
        {
            var name = $"{prefix}{i}.txt";
            _cdn.AddFile(name, 100 + i);
            group[i] = new Asset(_cdn.Url(name) + "?ran=x", _cdn.Local(Path.Combine("dl", name)));
        }
        return group;
    }

    /// <summary>
    /// Progress is written in the invariant culture, so a quarter reads "0.25" on each machine and
    /// a finished group "1".
    /// </summary>
    private void Load(Asset[] group) =>
        DownloadSingleFiles.Instance.LoadGroup(
            group,
            _ => _events.Add("loaded"),
            _ => _events.Add("failed"),
            (_, p) => _events.Add(p.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void StartsOneTransferPerFrameUpToTenAndFinishesTheGroup()
    {
        // Each answer is held back for 1.5 s so that no transfer should end during the twelve
        // frames; the count then shows starts alone.
        _cdn.Server.Options.DelayMs = 1500;
        var group = Group(25);
        Load(group);
        var queue = DownloadSingleFiles.Instance;
        var running = new List<int>();
        for (var frame = 0; frame < 12; frame++)
        {
            _cdn.Host.Step();
            running.Add(queue.currItems.Count);
        }
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10], running);
        // Of 25 files 10 are running, which leaves 15 waiting; each running transfer has one child
        // object under the queue.
        Assert.Equal(15, queue.allAssets.Count);
        Assert.Equal(10, queue.Transform.ChildCount);
        Assert.All(queue.currItems, item => Assert.Equal(Item.ObjectName, item.Name));

        _cdn.Server.Options.DelayMs = 0;
        Assert.True(_cdn.StepUntil(() => _events.Contains("loaded")));
        Assert.All(group, a => Assert.True(File.Exists(a.LocalFile)));
        Assert.Equal(25, _cdn.Log.Count(l => l.StartsWith(Item.SuccessLog, StringComparison.Ordinal)));
        // The last items may still be listed when "loaded" is called, so one more frame passes
        // before the queue must be empty.
        _cdn.Host.Step();
        Assert.Empty(queue.currItems);
        Assert.Equal(0, queue.Transform.ChildCount);
    }

    [Fact]
    public void ReportsProgressPerFileThenLoaded()
    {
        var group = Group(4);
        Load(group);
        Assert.True(_cdn.StepUntil(() => _events.Contains("loaded")));
        // Each of the four files adds a quarter, and "loaded" comes only after the progress has
        // reached 1.
        Assert.Equal(["0.25", "0.5", "0.75", "1", "loaded"], _events);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(_cdn.Folder, $"f{i}.txt")), File.ReadAllBytes(group[i].LocalFile));
        }
        Assert.Contains(Item.StartLog + group[0].LocalFile, _cdn.Log);
        Assert.Contains(Item.SuccessLog + group[0].LocalFile, _cdn.Log);
    }

    [Fact]
    public void TwoFailuresFireTheFailureCallbackOnceAndKeepTheirSlots()
    {
        _cdn.Server.Options.FailRules = [new FailRule("f1.txt", 404), new FailRule("f3.txt", 500)];
        var group = Group(4);
        Load(group);
        // Waits on the log, not on "loaded": a group with a failure is over when two errors and
        // two successes are logged.
        Assert.True(_cdn.StepUntil(() => _cdn.Log.Count(l => l.StartsWith(Item.ErrorLog, StringComparison.Ordinal)) == 2
            && _cdn.Log.Count(l => l.StartsWith(Item.SuccessLog, StringComparison.Ordinal)) == 2));
        _cdn.Host.Step();
        // Counts only the "failed" entries, as the two good files may add progress entries of
        // their own.
        Assert.Single(_events, "failed");
        Assert.False(File.Exists(group[1].LocalFile));
        Assert.False(File.Exists(group[3].LocalFile));
        // Failed items stay in currItems and are never marked complete, so each goes on taking up
        // one of the running places.
        var stuck = DownloadSingleFiles.Instance.currItems;
        Assert.Equal(2, stuck.Count);
        Assert.All(stuck, item => Assert.False(item.isComplete));
    }

    [Theory]
    [InlineData("drop")]
    [InlineData("truncate")]
    public void ACutTransferIsAFailureAndWritesNothing(string fault)
    {
        if (fault == "drop")
        {
            _cdn.Server.Options.DropAfter = 100_000;
        }
        else
        {
            _cdn.Server.Options.TruncateTo = 100_000;
        }
        // Three times the size at which either fault cuts in, so the transfer always ends after a
        // part of the file.
        _cdn.AddFile("big.txt", 300_000);
        var asset = new Asset(_cdn.Url("big.txt"), _cdn.Local("big.txt"));
        Load([asset]);
        Assert.True(_cdn.StepUntil(() => _events.Count > 0));
        // The sole event is the failure: a cut file reports no progress.
        Assert.Equal(["failed"], _events);
        Assert.False(File.Exists(asset.LocalFile));
        Assert.Contains(Item.ErrorLog + asset.LocalFile, _cdn.Log);
    }

    [Fact]
    public void AnExistingDestinationIsLeftAsItIsYetCountsAsComplete()
    {
        var group = Group(1);
        Directory.CreateDirectory(Path.GetDirectoryName(group[0].LocalFile)!);
        // The text differs from what the server offers, so an overwrite would show, yet progress
        // and "loaded" are still reported.
        File.WriteAllText(group[0].LocalFile, "kept");
        Load(group);
        Assert.True(_cdn.StepUntil(() => _events.Contains("loaded")));
        Assert.Equal(["1", "loaded"], _events);
        Assert.Equal("kept", File.ReadAllText(group[0].LocalFile));
    }

    [Fact]
    public void StopAndDisposeSilenceTheFilesTheyTouch()
    {
        _cdn.Server.Options.DelayMs = 500;
        var group = Group(3);
        Load(group);
        var queue = DownloadSingleFiles.Instance;
        // One frame starts one transfer, so group[0] is running and group[1] still waits:
        // StopLoadAsset is tried on both kinds. The next step lets group[2] start before
        // DisposeAll.
        _cdn.Host.Step();
        queue.StopLoadAsset(group[0]);
        queue.StopLoadAsset(group[1]);
        Assert.Empty(queue.currItems);
        Assert.Equal([group[2]], queue.allAssets);
        _cdn.Host.Step();
        queue.DisposeAll();
        Assert.Empty(queue.allAssets);
        Assert.Equal(0, queue.Transform.ChildCount);
        _cdn.Server.Options.DelayMs = 0;
        // A hundred pauses of 5 ms make at least half a second, the delay set above, so late
        // answers have time to arrive and would show up as events or files.
        for (var i = 0; i < 100; i++)
        {
            _cdn.Host.Step();
            Thread.Sleep(5);
        }
        Assert.Empty(_events);
        Assert.All(group, a => Assert.False(File.Exists(a.LocalFile)));
    }

    [Fact]
    public void OneQueuePerEngineOnAPersistentObject()
    {
        Assert.False(DownloadSingleFiles.IsInited);
        var queue = DownloadSingleFiles.Instance;
        Assert.True(DownloadSingleFiles.IsInited);
        Assert.Same(queue, DownloadSingleFiles.Instance);
        Assert.Equal(DownloadSingleFiles.ObjectName, queue.Name);
        Assert.Equal(_cdn.Engine.Scenes.PersistentScene, queue.SceneObject.Scene);

        var second = new SceneObject("copy");
        second.AddComponent<DownloadSingleFiles>();
        _cdn.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(queue, DownloadSingleFiles.Instance);

        // DestroyImmediate takes effect without a frame, so IsInited is false at once and the next
        // read of Instance makes a new queue.
        SceneObject.DestroyImmediate(queue.SceneObject);
        Assert.False(DownloadSingleFiles.IsInited);
        Assert.NotSame(queue, DownloadSingleFiles.Instance);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 4)]
    [InlineData(50, 10)]
    public void TheLimitSetInATemplateIsClampedToOneToTen(int authored, int used)
    {
        // The limit is set on the template and clamped in the copy made from it: 0 becomes 1, 4
        // stays, 50 becomes 10. That copy is then the engine's one queue.
        var template = SceneObject.CreateTemplate("queue");
        template.AddComponent<DownloadSingleFiles>().maxLoadingCount = authored;
        var queue = SceneObject.Instantiate(template).GetComponent<DownloadSingleFiles>()!;
        Assert.Equal(used, queue.maxLoadingCount);
        Assert.Same(queue, DownloadSingleFiles.Instance);
    }
}

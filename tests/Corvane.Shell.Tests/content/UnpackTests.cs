using System.Collections;
using Corvane.Engine;

namespace Corvane.Shell.Tests.Content;

public sealed class UnpackTests
{
    private static void RunToEnd(PackageStoreHost t, IEnumerator task)
    {
        var running = AppUpdateAndDownloader.Instance.StartTask(task);
        Assert.True(t.Host.WaitFor(() => running.IsDone));
    }

    [Fact]
    public void A_package_unpacks_on_a_worker_folders_included_overwriting_and_the_package_stays()
    {
        using var t = new PackageStoreHost();
        var package = t.Persistent("gamelua.zip");
        PackageStoreHost.WriteZip(package, ("empty/", ""), ("lua/ünï.txt", "new"), ("lua/deep/b.txt", "b"));
        PackageStoreHost.WriteText(t.Persistent("lua/ünï.txt"), "old");

        RunToEnd(t, AppUpdateAndDownloader.Instance.UnZip(package, t.Persistent("")));

        Assert.True(Directory.Exists(t.Persistent("empty")));
        Assert.Equal("new", File.ReadAllText(t.Persistent("lua/ünï.txt")));
        Assert.Equal("b", File.ReadAllText(t.Persistent("lua/deep/b.txt")));
        Assert.True(File.Exists(package));
        Assert.DoesNotContain(t.Log, l => l.StartsWith(ZipUtility.LogPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_package_is_logged_and_deleted()
    {
        using var t = new PackageStoreHost();
        var package = t.Persistent("game.zip");
        PackageStoreHost.WriteText(package, "not a zip at all");

        RunToEnd(t, AppUpdateAndDownloader.Instance.UnZip(package, t.Persistent("game")));

        Assert.False(File.Exists(package));
        Assert.Contains(t.Log, l => l.StartsWith(ZipUtility.LogPrefix, StringComparison.Ordinal));
    }

    public static TheoryData<string> EscapingNames => new()
    {
        "../outside.txt",
        "inside/../../outside.txt",
        "..\\outside.txt",
        Path.Combine(Path.GetTempPath(), "corvane-abs-" + Guid.NewGuid().ToString("N"), "outside.txt"),
        "C:/outside.txt",
    };

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void An_entry_leading_out_of_the_destination_stops_the_unpacking_before_anything_is_written_outside(string escaping)
    {
        using var t = new PackageStoreHost();
        var destination = t.Persistent("game");
        var package = t.Persistent("game.zip");
        PackageStoreHost.WriteZip(package, ("before.txt", "1"), (escaping, "evil"), ("after.txt", "2"));
        var before = AllFiles(t.Engine.Paths.DataRoot);

        RunToEnd(t, AppUpdateAndDownloader.Instance.UnZip(package, destination));

        Assert.Equal("1", File.ReadAllText(Path.Combine(destination, "before.txt")));
        Assert.False(File.Exists(Path.Combine(destination, "after.txt")));
        Assert.Equal([.. before.Where(f => f != package), Path.Combine(destination, "before.txt")], AllFiles(t.Engine.Paths.DataRoot));
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(destination, escaping.Replace('\\', '/')))) && !escaping.StartsWith("C:", StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(destination, "C:")));
        if (Path.IsPathRooted(escaping))
        {
            Assert.False(Directory.Exists(Path.GetDirectoryName(escaping)));
        }
        Assert.Contains(t.Log, l => l.StartsWith(ZipUtility.LogPrefix, StringComparison.Ordinal) && l.Contains(escaping, StringComparison.Ordinal));
    }

    private static string[] AllFiles(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(Engine.Engine.LogFileName, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void At_most_eight_jobs_run_at_once_and_the_ninth_waits_for_one_to_end()
    {
        using var t = new PackageStoreHost();
        var jobs = BackgroundJobs.Of(t.Engine);
        using var release = new ManualResetEventSlim();
        var started = new CountdownEvent(BackgroundJobs.MaxJobs);
        var blocked = Enumerable.Range(0, BackgroundJobs.MaxJobs).Select(_ => jobs.Run(() =>
        {
            started.Signal();
            release.Wait();
        })).ToArray();
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));

        var ninthRan = new ManualResetEventSlim();
        BackgroundJob? ninth = null;
        var caller = new Thread(() => ninth = jobs.Run(ninthRan.Set));
        caller.Start();

        Assert.False(caller.Join(200));
        Assert.Equal(BackgroundJobs.MaxJobs, jobs.Running);
        Assert.All(blocked, j => Assert.False(j.IsDone));
        release.Set();
        Assert.True(caller.Join(TimeSpan.FromSeconds(10)));
        Assert.True(ninthRan.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(SpinWait.SpinUntil(() => blocked.All(j => j.IsDone) && ninth!.IsDone, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void A_job_that_throws_is_logged_and_still_ends()
    {
        using var t = new PackageStoreHost();

        var job = BackgroundJobs.Of(t.Engine).Run(() => throw new IOException("disk gone"));

        Assert.True(SpinWait.SpinUntil(() => job.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Contains(t.Log, l => l.StartsWith(BackgroundJobs.FailedLog, StringComparison.Ordinal) && l.Contains("disk gone", StringComparison.Ordinal));
        Assert.Equal(0, BackgroundJobs.Of(t.Engine).Running);
    }
}

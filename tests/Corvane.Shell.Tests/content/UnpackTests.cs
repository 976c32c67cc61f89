/*
 * Tests how a package is unpacked, from the UnZip task of AppUpdateAndDownloader down to the
 * BackgroundJobs that do the work off the main thread. RunToEnd starts the task on the store and
 * steps the host until it is done. UnZip does not throw on a bad package, so the tests judge
 * failure by the log and by what is left on disk. The central rule is all or nothing: a package
 * either unpacks whole or vanishes together with every file it wrote. The last tests use
 * BackgroundJobs directly, for its limit and its handling of exceptions.
 */
using System.Collections;
using System.IO.Compression;
using System.Text;
using Corvane.Engine;

namespace Corvane.Shell.Tests.Content;

public sealed class UnpackTests
{
    private static void RunToEnd(PackageStoreHost t, IEnumerator task)
    {
        // The store runs the task, so taking Instance here also creates the store when the test
        // has not done so yet.
        var running = AppUpdateAndDownloader.Instance.StartTask(task);
        Assert.True(t.Host.WaitFor(() => running.IsDone));
    }

    [Fact]
    public void A_package_unpacks_on_a_worker_folders_included_overwriting_and_the_package_stays()
    {
        using var t = new PackageStoreHost();
        var package = t.Persistent("gamelua.zip");
        // The name ending in a slash is a folder entry without content and must still create its
        // folder. The accented name checks that entry names survive the zip's encoding.
        PackageStoreHost.WriteZip(package, ("empty/", ""), ("lua/ünï.txt", "new"), ("lua/deep/b.txt", "b"));
        PackageStoreHost.WriteText(t.Persistent("lua/ünï.txt"), "old");

        RunToEnd(t, AppUpdateAndDownloader.Instance.UnZip(package, t.Persistent("")));

        Assert.True(Directory.Exists(t.Persistent("empty")));
        Assert.Equal("new", File.ReadAllText(t.Persistent("lua/ünï.txt")));
        Assert.Equal("b", File.ReadAllText(t.Persistent("lua/deep/b.txt")));
        // UnZip leaves a good package in place, so removing it is up to the caller; only a failed
        // package is deleted here.
        Assert.True(File.Exists(package));
        Assert.DoesNotContain(t.Log, l => l.StartsWith(ZipUtility.LogPrefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Ways to leave the destination: straight up, down one level and then up two, with a
    /// backslash, by an absolute path and by a drive letter. The backslash and drive forms must be
    /// refused even where the platform would treat them as ordinary file names. The GUID makes sure
    /// that the absolute folder does not exist beforehand.
    /// </summary>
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
    public void An_entry_leading_out_of_the_destination_refuses_the_package_before_anything_is_written(string escaping)
    {
        using var t = new PackageStoreHost();
        var destination = t.Persistent("game");
        var package = t.Persistent("game.zip");
        // A harmless entry comes before the escaping one, so an unpacker that checked each name
        // only when reaching it would already have written before.txt.
        PackageStoreHost.WriteZip(package, ("before.txt", "1"), (escaping, "evil"), ("after.txt", "2"));
        var before = AllFiles(t.Engine.Paths.DataRoot);

        RunToEnd(t, AppUpdateAndDownloader.Instance.UnZip(package, destination));

        // The whole data root is compared, not just the destination; the one permitted difference
        // is that the refused package itself is gone.
        Assert.Equal([.. before.Where(f => f != package)], AllFiles(t.Engine.Paths.DataRoot));
        if (Path.IsPathRooted(escaping))
        {
            // An absolute target lies outside the data root, where the comparison above cannot see
            // it, so its folder is checked separately.
            Assert.False(Directory.Exists(Path.GetDirectoryName(escaping)));
        }
        Assert.Contains(t.Log, l => l.StartsWith(ZipUtility.LogPrefix, StringComparison.Ordinal) && l.Contains(escaping, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each value makes the unpacking fail at another point: on opening the archive, on its list of
    /// names, on reading an entry and on writing one.
    /// </summary>
    public enum Damage
    {
        NotAZip,
        DuplicateEntry,
        CorruptEntry,
        DiskFull,
    }

    /// <summary>A package that fails at any point leaves neither itself nor any file it wrote; the files there before stay.</summary>
    [Theory]
    [InlineData(Damage.NotAZip, "")]
    [InlineData(Damage.DuplicateEntry, "comes twice")]
    [InlineData(Damage.CorruptEntry, "CRC-32")]
    [InlineData(Damage.DiskFull, "No space left")]
    public void A_package_that_fails_to_unpack_is_deleted_with_everything_it_wrote(Damage damage, string reason)
    {
        using var t = new PackageStoreHost();
        var destination = t.Persistent("game");
        var package = t.Persistent("game.zip");
        PackageStoreHost.WriteText(Path.Combine(destination, "kept.txt"), "old");
        var text = new string('x', 5000);
        switch (damage)
        {
            case Damage.NotAZip:
                PackageStoreHost.WriteText(package, "not a zip at all");
                break;
            case Damage.DuplicateEntry:
                PackageStoreHost.WriteZip(package, ("a.txt", "first"), ("b.txt", "b"), ("a.txt", "second"));
                break;
            case Damage.CorruptEntry:
                using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
                {
                    // Stored without compression, the text lies in the zip byte for byte, so it
                    // can be found and changed below. This first entry is intact and may be
                    // written before the second one fails, which gives the clean-up something to
                    // remove.
                    using (var s = zip.CreateEntry("a.txt", CompressionLevel.NoCompression).Open())
                    {
                        s.Write(Encoding.UTF8.GetBytes("fine"));
                    }
                    using (var s = zip.CreateEntry("b.txt", CompressionLevel.NoCompression).Open())
                    {
                        s.Write(Encoding.UTF8.GetBytes(text));
                    }
                }
                var bytes = File.ReadAllBytes(package);
                // ASCII decoding yields one character per byte, so the text index is also the byte
                // offset; 100 further on is still inside the 5000 letters. Flipping 0x20 turns x
                // into X, which keeps the length and leaves only the checksum to notice the
                // change.
                bytes[Encoding.ASCII.GetString(bytes).IndexOf("xxxx", StringComparison.Ordinal) + 100] ^= 0x20;
                File.WriteAllBytes(package, bytes);
                break;
            case Damage.DiskFull:
                PackageStoreHost.WriteZip(package, ("a.txt", "fine"), ("b.txt", text));
                ContentFiles.Of(t.Engine).BeforeOperation = (operation, path) =>
                {
                    // Only the write of b.txt fails, as on a disk that fills up midway; a.txt can
                    // still be written and then has to be removed.
                    if (operation == ContentFiles.Write && path.EndsWith("b.txt", StringComparison.Ordinal))
                    {
                        throw new IOException("No space left on device : '" + path + "'");
                    }
                };
                break;
        }

        RunToEnd(t, AppUpdateAndDownloader.Instance.UnZip(package, destination));

        Assert.False(File.Exists(package));
        // The file that was there before the unpacking must be the only one left, so the clean-up
        // removes what the package wrote and not the whole folder.
        Assert.Equal([Path.Combine(destination, "kept.txt")], Directory.GetFiles(destination, "*", SearchOption.AllDirectories));
        Assert.Contains(t.Log, l => l.StartsWith(ZipUtility.LogPrefix, StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// A package large enough to be shared among several workers: 24 stored files of 256 KB, each with a
    /// marker of its own in the middle; the bytes of file <paramref name="damaged"/> are flipped at its
    /// marker (none when negative).
    /// </summary>
    private static Dictionary<string, byte[]> WriteLargePackage(string package, int damaged)
    {
        // The fixed seed gives the same package on every run.
        var random = new Random(5);
        var contents = new Dictionary<string, byte[]>();
        // The block closes the archive before its bytes are read again below; the zip's directory
        // of entries is written only on closing.
        using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            for (var i = 0; i < 24; i++)
            {
                var bytes = new byte[256 * 1024];
                random.NextBytes(bytes);
                Encoding.ASCII.GetBytes($"<marker {i:00}>").CopyTo(bytes, bytes.Length / 2);
                var name = $"bundle_{i % 3}/asset_{i:00}.vexa";
                contents[name] = bytes;
                // Disposed at the end of each pass, because an archive in Create mode allows just
                // one open entry at a time.
                using var s = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
                s.Write(bytes);
            }
        }
        if (damaged >= 0)
        {
            var zipBytes = File.ReadAllBytes(package);
            // Flips one bit of the marker's first byte, so size and structure stay valid and only
            // the checksum of that entry fails. The returned contents keep the undamaged bytes.
            zipBytes[zipBytes.AsSpan().IndexOf(Encoding.ASCII.GetBytes($"<marker {damaged:00}>"))] ^= 0x01;
            File.WriteAllBytes(package, zipBytes);
        }
        return contents;
    }

    /// <summary>
    /// -1 damages nothing; 0, 13 and 23 hit the first, a middle and the last of the 24 entries, so
    /// the failure falls at different stages of the shared work.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(23)]
    public void A_package_shared_among_workers_unpacks_whole_and_one_damaged_entry_anywhere_leaves_nothing(int damaged)
    {
        using var t = new PackageStoreHost();
        var destination = t.Persistent("game");
        var package = t.Persistent("game.zip");
        var contents = WriteLargePackage(package, damaged);

        RunToEnd(t, AppUpdateAndDownloader.Instance.UnZip(package, destination));

        if (damaged < 0)
        {
            Assert.All(contents, c => Assert.Equal(c.Value, File.ReadAllBytes(Path.Combine(destination, c.Key))));
            // The count shows that no extra file, such as a temporary one, is left beside the 24
            // expected.
            Assert.Equal(contents.Count, Directory.GetFiles(destination, "*", SearchOption.AllDirectories).Length);
            return;
        }
        Assert.False(File.Exists(package));
        // Files that other workers had already finished must go too, not only those of the worker
        // that met the damage.
        Assert.Empty(Directory.GetFiles(destination, "*", SearchOption.AllDirectories));
        Assert.Contains(t.Log, l => l.StartsWith(ZipUtility.LogPrefix, StringComparison.Ordinal)
            && l.Contains($"asset_{damaged:00}.vexa", StringComparison.Ordinal) && l.Contains("CRC-32", StringComparison.Ordinal));
    }

    /// <summary>A crash in one worker stops the others: once the unpacking has ended, no worker writes on.</summary>
    [Fact]
    public void A_worker_that_crashes_stops_every_other_worker_before_the_unpacking_ends()
    {
        using var t = new PackageStoreHost();
        var package = t.Persistent("game.zip");
        WriteLargePackage(package, damaged: -1);
        var operations = 0;
        var crashed = 0;
        // The first worker to touch a file of the package crashes there; which file that is does not matter, and
        // the others have begun at most one file each by then, however the machine schedules them. Every other
        // operation takes 20 ms, as on a slow disk: the crash reaches its worker's handler (and stops the others)
        // only once its exception has been thrown, which takes milliseconds on a loaded machine, the first time
        // more, and in that time the others must not get through the package.
        ContentFiles.Of(t.Engine).BeforeOperation = (_, path) =>
        {
            Interlocked.Increment(ref operations);
            // Exchange returns the old value, so exactly one thread sees 0 and throws; later
            // callers see 1 and go on to the sleep.
            if (path.EndsWith(".vexa", StringComparison.Ordinal) && Interlocked.Exchange(ref crashed, 1) == 0)
            {
                throw new InvalidOperationException("crashed");
            }
            Thread.Sleep(20);
        };

        RunToEnd(t, AppUpdateAndDownloader.Instance.UnZip(package, t.Persistent("game")));
        // Taken as soon as the task has ended. The pause that follows is as long as five of the
        // slowed operations, so a worker still running would raise the counter.
        var atEnd = Volatile.Read(ref operations);
        Thread.Sleep(100);

        Assert.Equal(atEnd, Volatile.Read(ref operations));
        // 24 files at four operations each make 96; staying below that shows that the others
        // stopped early.
        Assert.True(atEnd < 24 * 4, $"{atEnd} operations: the other workers went on after the crash");
        // This exception is reported by the job runner, unlike the damaged or unwritable packages
        // above, whose lines carry the ZipUtility prefix.
        Assert.Contains(t.Log, l => l.StartsWith(BackgroundJobs.FailedLog, StringComparison.Ordinal) && l.Contains("crashed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The engine's log changes while a test runs, so it is left out. Sorting is needed because the
    /// file system promises no order, and the lists are compared element by element.
    /// </summary>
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
        // Each job signals that it runs and then blocks, so once the countdown reaches zero all
        // slots are known to be taken.
        var blocked = Enumerable.Range(0, BackgroundJobs.MaxJobs).Select(_ => jobs.Run(() =>
        {
            started.Signal();
            release.Wait();
        })).ToArray();
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));

        var ninthRan = new ManualResetEventSlim();
        BackgroundJob? ninth = null;
        // Run blocks its caller while no slot is free. It is called on a thread of its own because
        // the test thread must stay free to set release, without which no slot would open.
        var caller = new Thread(() => ninth = jobs.Run(ninthRan.Set));
        caller.Start();

        Assert.False(caller.Join(200));
        Assert.Equal(BackgroundJobs.MaxJobs, jobs.Running);
        Assert.All(blocked, j => Assert.False(j.IsDone));
        release.Set();
        Assert.True(caller.Join(TimeSpan.FromSeconds(10)));
        Assert.True(ninthRan.Wait(TimeSpan.FromSeconds(10)));
        // Waits for every job to end before the host and the release event are disposed, as the
        // jobs use them.
        Assert.True(SpinWait.SpinUntil(() => blocked.All(j => j.IsDone) && ninth!.IsDone, TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// An exception that escaped a worker thread would end the process, and a job that never became
    /// done would keep its waiter stuck; so it is caught, logged and the job still ends.
    /// </summary>
    [Fact]
    public void A_job_that_throws_is_logged_and_still_ends()
    {
        using var t = new PackageStoreHost();

        var job = BackgroundJobs.Of(t.Engine).Run(() => throw new IOException("disk gone"));

        Assert.True(SpinWait.SpinUntil(() => job.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Contains(t.Log, l => l.StartsWith(BackgroundJobs.FailedLog, StringComparison.Ordinal) && l.Contains("disk gone", StringComparison.Ordinal));
        // Read right after IsDone, so both the log line and the freed slot have to come before
        // IsDone turns true.
        Assert.Equal(0, BackgroundJobs.Of(t.Engine).Running);
    }
}

/*
 * Records rising sequences for eight apps in parallel through one engine, then reads them through
 * a second engine on the same data folder, which can know them only from disk.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Shell.Tests.Update;

public sealed class ContentTrustTests
{
    /// <summary>Statements are checked on workers, and an update and a check for one may record at once: no sequence may be lost.</summary>
    [Fact]
    public void Sequences_recorded_from_many_threads_at_once_are_all_kept_on_disk()
    {
        var root = Path.Combine(Path.GetTempPath(), "corvane-trust-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(new EngineOptions { DataRoot = root }))
            {
                var trust = ContentTrust.Of(host.Engine);
                Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, app =>
                {
                    for (var sequence = 1; sequence <= 25; sequence++)
                    {
                        trust.Record("app" + app, sequence);
                        // Each app belongs to one loop body, which records in rising order, so its
                        // latest sequence must be readable at once.
                        Assert.True(trust.Newest("app" + app) >= sequence);
                    }
                });
            }
            using var again = new HeadlessHost(new EngineOptions { DataRoot = root });
            var read = ContentTrust.Of(again.Engine);
            Assert.All(Enumerable.Range(0, 8), app => Assert.Equal(25, read.Newest("app" + app)));
        }
        finally
        {
            // The second host is disposed when the try block ends, so neither host is still using
            // the folder when it is deleted.
            Directory.Delete(root, recursive: true);
        }
    }
}

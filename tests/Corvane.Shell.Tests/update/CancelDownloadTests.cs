/*
 * Cancels a sub-app package and a main app update while the slowed server keeps them running, and
 * checks that no completion, failure or file change follows.
 */
namespace Corvane.Shell.Tests.Update;

public sealed class CancelDownloadTests
{
    [Fact]
    public void Cancelling_a_package_transfer_stops_it_without_callbacks()
    {
        using var t = new UpdateHost();
        t.Publish("game", 2, UpdateHost.Files("game", 3, size: 300_000));
        t.Cdn.Server.Options.DelayMs = 100;
        t.Store.DownloadSonApp("game", 2);
        Assert.True(t.Wait(() => t.Store.customReq is not null));

        t.Store.CancelDownload();
        var calls = t.Calls.Count;
        t.Host.StepSeconds(3);
        // The condition never holds, so this waits out the whole time and gives a late answer the
        // chance to show up in Calls.
        t.Host.WaitFor(() => false, TimeSpan.FromMilliseconds(300));

        Assert.Null(t.Store.customReq);
        Assert.Null(t.Store.request);
        Assert.Equal(calls, t.Calls.Count);
        Assert.DoesNotContain("F:game", t.Calls);
        Assert.Equal(["download_start"], t.EventNames);
        Assert.False(File.Exists(t.Local("game.txt")));
    }

    [Fact]
    public void Cancelling_an_update_drops_the_queue_and_moves_nothing()
    {
        using var t = new UpdateHost();
        var old = UpdateHost.Files("mainapp", 12, edition: 1);
        t.Install("mainapp", old);
        t.Publish("mainapp", 0, UpdateHost.Files("mainapp", 12, edition: 2));
        t.Store.UpdateGame("mainapp", -1);
        // IsInited is tested first, so Instance is not touched before the downloader exists.
        Assert.True(t.Wait(() => DownloadSingleFiles.IsInited && DownloadSingleFiles.Instance.allAssets.Count > 0));
        // The delay begins only once the queue has assets, so the cancel meets transfers that are
        // still open.
        t.Cdn.Server.Options.DelayMs = 200;

        t.Store.CancelDownload();
        t.Host.StepFrames(2);
        t.Host.WaitFor(() => false, TimeSpan.FromMilliseconds(500));

        Assert.False(DownloadSingleFiles.IsInited);
        // Progress calls may have come before the cancel; anything else would be a completion or a
        // failure.
        Assert.DoesNotContain(t.Calls, c => c != "P");
        Assert.Equal(["update_start"], t.EventNames);
        foreach (var (path, data) in old)
        {
            Assert.Equal(data, File.ReadAllBytes(t.Local(path)));
        }
    }
}

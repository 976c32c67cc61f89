/*
 * Tests LocalListingSums, which hashes the files named in the phone's listing ahead of time and
 * then answers Decision for a path and an expected checksum. The tests use a real data folder
 * under the temporary path, call Start, let Wait finish and only then ask for decisions.
 */
using System.Text;
using Corvane.ContentFormats;

namespace Corvane.Shell.Tests.Update;

public sealed class LocalListingSumsTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "corvane-sums-" + Guid.NewGuid().ToString("N"));

    public LocalListingSumsTests() => Directory.CreateDirectory(Path.Combine(_data, "mainapp"));

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// What the hashing taken ahead decides, and what it leaves to the decision: a "_" file beside the file, and a
    /// listed path that leaves the data folder. That one names /dev/zero, which a read would never finish.
    /// </summary>
    [Fact]
    public async Task The_sums_taken_ahead_decide_each_entry_or_leave_it_to_the_decision_and_read_nothing_outside()
    {
        var same = Write("mainapp/same.txt", "same");
        Write("mainapp/changed.txt", "new on the phone");
        Write("mainapp/unlisted.txt", "unlisted");
        var waiting = Write("mainapp/waiting.txt", "waiting");
        Write("mainapp/waiting.txt_", "arrived");
        // Climbing above the root stays at the root, so twenty steps up reach /dev/zero from any
        // folder less deep than that.
        var outside = string.Concat(Enumerable.Repeat("../", 20)) + "dev/zero";
        File.WriteAllLines(Path.Combine(_data, "mainapp.txt"),
            ["mainapp/same.txt|" + same, "mainapp/changed.txt|" + same, "mainapp/missing.txt|" + same, "mainapp/waiting.txt|" + waiting, outside + "|" + same]);

        var local = LocalListingSums.Start(Path.Combine(_data, "mainapp.txt"), _data);
        // Wait blocks, so it runs on another thread with a time limit: an endless read then fails
        // the test instead of hanging it.
        await Task.Run(local.Wait).WaitAsync(TimeSpan.FromSeconds(30));

        // Each path is asked about with the checksum of "same". The unlisted file exists on disk
        // but still gives Fetch, because only the listing counts.
        var cases = new (string Path, UpdateDecision? Decision, string? Actual)[]
        {
            ("mainapp/same.txt", UpdateDecision.UpToDate, null),
            ("mainapp/changed.txt", UpdateDecision.Changed, ContentHashes.Md5(Encoding.UTF8.GetBytes("new on the phone"))),
            ("mainapp/missing.txt", UpdateDecision.Fetch, null),
            ("mainapp/unlisted.txt", UpdateDecision.Fetch, null),
            ("mainapp/waiting.txt", null, null),
            (outside, null, null),
        };
        foreach (var (path, decision, actual) in cases)
        {
            Assert.Equal((path, decision, actual), (path, local.Decision(path, same, out var found), found));
        }
    }

    [Fact]
    public void Without_a_listing_on_the_phone_every_entry_is_fetched()
    {
        // The constructor makes only the folders, so the listing named here doesn't exist.
        var local = LocalListingSums.Start(Path.Combine(_data, "mainapp.txt"), _data);
        local.Wait();
        Assert.Equal(UpdateDecision.Fetch, local.Decision("mainapp/a.txt", new string('0', 32), out _));
    }

    private string Write(string path, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(Path.Combine(_data, path), bytes);
        return ContentHashes.Md5(bytes);
    }
}

namespace Corvane.Player.Tests;

public sealed class StoreCopyTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "corvane-store-copy-" + Guid.NewGuid().ToString("N"));

    private string Built(string relative) => Path.Combine(_folder, "cdn", "android", "test", "3", relative);

    private string Copied(string relative) => Path.Combine(_folder, "cdn", "android", "test", "amazon-3", relative);

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A launch after an unchanged build leaves the store's copy alone; a rebuilt file is copied again, even one of the same length.</summary>
    [Fact]
    public void The_store_copy_follows_the_build_and_skips_what_did_not_change()
    {
        var content = new PlayerContent(Path.Combine(_folder, "packaged"), Path.Combine(_folder, "cdn"));
        Write(Built("mainapp.txt"), "listing 1");
        Write(Built("mainapp/a.vexa"), "bundle a");
        content.PublishForStore("amazon");
        Assert.Equal("bundle a", File.ReadAllText(Copied("mainapp/a.vexa")));

        // Left alone: a copy with the length and time of its file is not written again.
        File.WriteAllText(Copied("mainapp.txt"), "listing X");
        File.SetLastWriteTimeUtc(Copied("mainapp.txt"), File.GetLastWriteTimeUtc(Built("mainapp.txt")));
        Write(Built("mainapp/a.vexa"), "bundle b");
        File.SetLastWriteTimeUtc(Built("mainapp/a.vexa"), DateTime.UtcNow.AddMinutes(1));
        Write(Built("mainapp/new.vexa"), "new");
        content.PublishForStore("amazon");

        Assert.Equal("listing X", File.ReadAllText(Copied("mainapp.txt")));
        Assert.Equal("bundle b", File.ReadAllText(Copied("mainapp/a.vexa")));
        Assert.Equal("new", File.ReadAllText(Copied("mainapp/new.vexa")));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

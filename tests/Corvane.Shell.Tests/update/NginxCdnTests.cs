/*
 * Runs the update code against a real nginx process instead of the local test server. Both tests
 * share the content built once by the class fixture, but each starts its own nginx over the built
 * CDN folder and its own phone, which Phone points at that server.
 */
using System.Security.Cryptography;
using Corvane.ContentFormats;
using Corvane.Shell.Tests.Launch;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Update;

/// <summary>The built CDN folder served by nginx, a standard static web server: a sub-app install, a main-app update and a ranged download.</summary>
public sealed class NginxCdnTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    private string Cdn => Path.Combine(content.Root, "out", "cdn");

    /// <summary>
    /// The setup runs before the store is made, so the store starts with the build's config and the
    /// nginx addresses.
    /// </summary>
    private UpdateHost Phone(NginxServer nginx) => new(beforeStore: t =>
    {
        // The built content is signed with the build's key: the phone carries the build's settings.
        File.Copy(Path.Combine(content.Packaged, "config.json"), Path.Combine(t.Engine.Paths.PackagedContentFolder, "config.json"), overwrite: true);
        // All three places get the same address, so nginx is asked whichever host is chosen.
        CdnAddresses.Override(t.Engine, new CdnAddresses(nginx.BaseAddress, nginx.BaseAddress, nginx.BaseAddress));
        // The build's files lie under version 1, and the main-app update below passes -1 instead
        // of naming it.
        AppConst.config.wrapVersion = 1;
    });

    private static NginxServer Nginx(string folder)
    {
        var executable = NginxServer.Find();
        // Skip.If throws when nginx is missing, so the server is never made without an executable.
        Skip.If(executable is null, "nginx is not installed (Debian package nginx-light; .ci/run installs it): the static-server test is skipped");
        return new NginxServer(folder, executable);
    }

    [SkippableFact]
    public void A_sub_app_installs_and_the_main_app_updates_from_nginx()
    {
        using var nginx = Nginx(Cdn);
        using var t = Phone(nginx);

        t.Store.DownloadSonApp("tiny", 1);
        // Waits for either outcome, so a failure ends the wait at once and shows the log.
        Assert.True(t.Wait(() => t.Calls.Contains("C:tiny") || t.Calls.Contains("F:tiny")), string.Join("\n", t.Log));
        Assert.Equal("C:tiny", t.Calls[^1]);
        Assert.True(t.Store.IsAppIsInstalled("tiny"));

        t.Store.UpdateGame(AppUpdateAndDownloader.MAINAPP, -1);
        Assert.True(t.Wait(() => t.Calls.Contains("C:mainapp")), string.Join("\n", t.Log));
        Assert.DoesNotContain("F:mainapp", t.Calls);

        foreach (var app in new[] { "tiny", "mainapp" })
        {
            var listing = File.ReadAllText(t.Local(app + ".txt"));
            Assert.Equal(File.ReadAllText(Path.Combine(Cdn, UpdateHost.Root(1), app + ".txt")), listing);
            // A right listing alone proves little, so each file on the phone is hashed against its
            // line.
            Assert.All(FileListing.Parse(listing), e => Assert.Equal(e.Md5, ContentHashes.Md5File(t.Local(e.Path))));
        }
    }

    [SkippableFact]
    public void A_package_fetched_in_byte_ranges_from_nginx_is_the_file()
    {
        using var nginx = Nginx(Cdn);
        using var t = Phone(nginx);
        var path = UpdateHost.Root(1) + "mainapp.zip";
        var expected = File.ReadAllBytes(Path.Combine(Cdn, path));
        var local = t.Local("ranged.zip");

        var ranged = new MultiWebrequest(nginx.BaseAddress + path, local, expected.Length, 3);
        // The wait must end before the file is read back, or it could still be incomplete.
        Assert.True(t.Wait(() => !ranged.KeepWaiting));
        ranged.Dispose();

        Assert.False(ranged.IsError);
        Assert.Equal(SHA256.HashData(expected), SHA256.HashData(File.ReadAllBytes(local)));
    }
}

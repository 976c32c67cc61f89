/*
 * Checks that the store's CheckForUpdate reports a difference for an app whose build on the CDN
 * has changed, even when another app was installed last. The test installs two apps, rebuilds a
 * changed copy of the content behind the running server, and asks from Lua.
 */
using Corvane.Engine;
using Corvane.Shell.Tests.Launch;
using Corvane.Testing;

namespace Corvane.Shell.Tests.MainApp;

/// <summary>The home screen's question to the CDN whether an installed app has something newer.</summary>
public sealed class HomeUpdateCheckTests
{
    [Fact]
    public void An_app_changed_on_the_cdn_is_offered_an_update_whatever_the_store_did_last()
    {
        var sources = Directory.CreateTempSubdirectory("corvane-content-").FullName;
        try
        {
            HomeHost.Copy(Path.Combine(Repository.Root, "content"), sources);
            using var changed = new BuiltContent(sources);
            using var h = new HomeHost(changed);
            // The store's last operation is for another app than the one asked about.
            foreach (var app in new[] { "counter", "gallery" })
            {
                Assert.Equal(true, h.Eval($"return Home.Install('{app}')"));
                Assert.True(h.WaitIdle());
            }
            var script = Path.Combine(sources, "counter", "lua", "Counter", "Main.lua");
            // A Lua comment changes the file without changing what the app does, which is enough
            // to make the builds differ.
            File.WriteAllText(script, File.ReadAllText(script) + "\n-- a new build\n");
            changed.Rebuild();

            h.Eval("answers = {} AppUpdateAndDownloader.Instance:CheckForUpdate('counter', 1, function(differs) answers[#answers + 1] = differs end)");

            // The callback answers in a later frame. Lua's integer arrives as a long, hence 1L.
            Assert.True(h.Host.WaitFor(() => h.Eval("return #answers") is 1L), "the check did not answer");
            Assert.Equal(true, h.Eval("return answers[1]"));
            Assert.DoesNotContain(h.Log, e => e.Level == LogLevel.Error);
        }
        finally
        {
            Directory.Delete(sources, recursive: true);
        }
    }
}

/*
 * Checks the simulated more-games service on a phone test host: naming the callback object starts
 * a download that completes only as simulated time is stepped, and the resulting files must decode
 * as pictures.
 */
using Corvane.Engine.Render;

namespace Corvane.Device.Tests;

public sealed class SimulatedMoreGamesTests
{
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void NamingTheObjectStartsTheDownloadOfGeneratedPicturesWhenOnline(bool online, int icons)
    {
        using var t = new PhoneTestHost(PhoneTestHost.Profile(p => (p.networkReachable, p.moreGamesIconCount) = (online, 3)));
        var service = new MoreGameManagerScript();
        service.setVexaObjectNameForMGM(PhoneTestHost.Receiver);
        Assert.Null(service.getIconsPath());
        Assert.Equal("", service.getButtonImagePath());

        t.Host.StepSeconds(3);

        Assert.Equal(online ? 1 : 0, t.Callbacks.TextsOf(SimulatedMoreGames.DownloadFinishedMethod).Count());
        var paths = service.getIconsPath() ?? [];
        Assert.Equal(icons, paths.Count);
        // The button picture joins the icons here, so four files are decoded online; offline there
        // are no paths and the loop does not run.
        foreach (var path in online ? paths.Append(service.getButtonImagePath()!) : [])
        {
            var picture = new Texture2D(2, 2);
            Assert.True(picture.LoadImage(File.ReadAllBytes(path)), path);
        }
        Assert.Equal(icons, paths.Distinct().Count());
    }
}

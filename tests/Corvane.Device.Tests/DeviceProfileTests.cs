/*
 * Checks how device profiles are loaded, from a named preset or from a JSON file. Presets are
 * compared on the few values that set them apart, the file test covers defaults and lenient JSON,
 * and an unknown name must fail with a message that lists the presets.
 */
using Corvane.Engine.Platform;

namespace Corvane.Device.Tests;

public class DeviceProfileTests
{
    [Theory]
    [InlineData("android-test", PlatformKind.Android, true, true, false)]
    [InlineData("android-production", PlatformKind.Android, false, true, false)]
    [InlineData("ios", PlatformKind.IOS, true, true, false)]
    [InlineData("tablet", PlatformKind.Android, true, true, true)]
    [InlineData("offline", PlatformKind.Android, true, false, false)]
    public void EveryPresetLoads(string name, PlatformKind platform, bool testMode, bool network, bool tablet)
    {
        var profile = DeviceProfile.Preset(name);

        Assert.Equal((name, platform, testMode, network, tablet), (profile.name, profile.Platform, profile.testMode, profile.networkReachable, profile.tablet));
    }

    [Fact]
    public void AProfileFileKeepsTheDefaultsOfWhatItLeavesOutAndReadsAsEveryRecordDoes()
    {
        var path = Path.Combine(Path.GetTempPath(), "corvane-profile-" + Guid.NewGuid().ToString("N") + ".json");
        // Each oddity is deliberate: a comment, a number written as a string, an unknown key with
        // an array value and a trailing comma. None of them may stop the load.
        File.WriteAllText(path, "{ // a store build in China\n \"inChina\": true, \"adFill\": \"never\", \"freeSpaceMb\": \"512\", \"laterKey\": [1], }");
        try
        {
            var profile = DeviceProfile.PresetOrFile(path);

            Assert.True(profile.inChina);
            Assert.Equal(DeviceProfile.FillNever, profile.adFill);
            Assert.Equal(512, profile.freeSpaceMb);
            Assert.Equal(PlatformKind.Android, profile.Platform);
            // Compared with a fresh profile and not with a number, so the test survives a change
            // of the default.
            Assert.Equal(new DeviceProfile().bannerHeight, profile.bannerHeight);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AnUnknownPresetNamesThePresets()
    {
        // PresetOrFile isn't used here, because it would also accept the name as a path.
        var error = Assert.Throws<ArgumentException>(() => DeviceProfile.Preset("phablet"));

        Assert.Contains("android-test", error.Message);
    }
}

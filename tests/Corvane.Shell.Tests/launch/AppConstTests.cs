/*
 * Checks how the settings text becomes the static values of AppConst, and where LuaConst places
 * its folders. SetConfig parses JSON and logs the result; the values are then read through
 * AppConst and belong to the current engine, so a test creates its host first. Two readers,
 * ConfigJson and JsonRecords, are run on the same texts and must agree on both results and
 * refusals.
 */
using Corvane.Engine.Hosting;
using Corvane.Engine.Platform;
using Corvane.Shell.Tests.Native;

namespace Corvane.Shell.Tests.Launch;

public sealed class AppConstTests
{
    [Fact]
    public void Keys_missing_from_the_file_keep_their_defaults_and_the_settings_are_logged()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Engine.Log.MessageReceived += e => log.Add(e.Message);
        Assert.Equal(0, AppConst.resVersion);
        Assert.False(AppConst.UpdateMode);
        Assert.True(AppConst.DebugMode);

        AppConst.SetConfig("""{"resVersion": 7, "iosLocalPro": "a, b"}""");

        Assert.Equal(7, AppConst.resVersion);
        Assert.Equal(0, AppConst.wrapVersion);
        Assert.False(AppConst.isPrelaunch);
        Assert.False(AppConst.config.testLocalUrl);
        Assert.Equal("a, b", AppConst.getIosLocalPro());
        Assert.Equal("", AppConst.getAndroidLocalPro());
        // The whole log is compared, so SetConfig writes exactly one line, with defaults shown for
        // the keys that the text left out.
        Assert.Equal(["wrapVersion:0     resVersion:7   isPrelaunch:False   testLocalUrl:False  iosLocalPro:a, b  androidLocalPro:"], log);
    }

    /// <summary>The build-time reader of the settings reads every file as the engine's record reader does.</summary>
    [Theory]
    [InlineData("""{"wrapVersion": 3, "resVersion": "12", "prelaunch": true, "testLocalUrl": true, "iosLocalPro": "a", "androidLocalPro": "b,c"}""")]
    [InlineData("{ // shipped settings\n \"resVersion\": 2, /* the content */ \"unknown\": {\"nested\": [1, 2]}, \"iosLocalPro\": null,\n}")]
    [InlineData("null")]
    [InlineData("{}")]
    public void The_settings_read_as_every_record_reads(string text)
    {
        var generated = ConfigJson.Read(text);
        // The text "null" must also give a settings object from both readers, since the fields are
        // read without a null check. Other cases cover a number written as a string, comments, an
        // unknown key and a trailing comma.
        var reflected = JsonRecords.FromJson<Config>(text);

        Assert.Equal(
            (reflected.wrapVersion, reflected.resVersion, reflected.prelaunch, reflected.testLocalUrl, reflected.iosLocalPro, reflected.androidLocalPro),
            (generated.wrapVersion, generated.resVersion, generated.prelaunch, generated.testLocalUrl, generated.iosLocalPro, generated.androidLocalPro));
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("""{"resVersion": "seven"}""")]
    [InlineData("{")]
    public void Settings_that_are_not_a_settings_object_are_refused(string text)
    {
        Assert.Throws<System.Text.Json.JsonException>(() => ConfigJson.Read(text));
        Assert.Throws<System.Text.Json.JsonException>(() => JsonRecords.FromJson<Config>(text));
    }

    /// <summary>
    /// Zero needs both the prelaunch flag and test mode; when either is false, the configured 5
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Desktop, true, true, 0)]
    [InlineData(PlatformKind.Android, true, true, 0)]
    [InlineData(PlatformKind.Android, true, false, 5)]
    [InlineData(PlatformKind.Android, false, true, 5)]
    public void A_prelaunch_build_in_test_mode_uses_cdn_version_zero(PlatformKind platform, bool prelaunch, bool testMode, int wrapVersion)
    {
        using var native = new NativeTestHost(platform);
        native.Java.Answers["isDebug"] = _ => testMode;

        // The flag is spelled out because an interpolated C# bool would give True, which is not
        // valid JSON.
        AppConst.SetConfig($$"""{"wrapVersion": 5, "prelaunch": {{(prelaunch ? "true" : "false")}}}""");

        Assert.Equal(wrapVersion, AppConst.wrapVersion);
    }

    [Fact]
    public void Each_engine_starts_from_the_defaults()
    {
        // The first engine is disposed before the second starts, so a 4 or a true seen below would
        // have leaked through the static members.
        using (new HeadlessHost())
        {
            AppConst.SetConfig("""{"resVersion": 4}""");
            AppConst.UpdateMode = true;
        }
        using var fresh = new HeadlessHost();

        Assert.Equal(0, AppConst.resVersion);
        Assert.False(AppConst.UpdateMode);
    }

    [Fact]
    public void Lua_folders_lie_under_the_persistent_data_folder()
    {
        using var host = new HeadlessHost();
        var persistent = host.Engine.Paths.PersistentDataFolder;

        Assert.Equal(persistent + "/Android/Lua", LuaConst.luaResDir);
        // zbsDir ends in a slash while the other two folders do not, which matters to code that
        // appends a file name.
        Assert.Equal(persistent + "/Android/Lua/mobdebug/", LuaConst.zbsDir);
        Assert.Equal(host.Engine.Paths.PackagedContentFolder + "/Lua", LuaConst.luaDir);
    }
}

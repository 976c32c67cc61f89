/*
 * Checks where the service scripts send their operations on each platform. On the desktop, a table
 * pairs each operation with its default result, and one theory runs the entries one by one while
 * watching that neither native side is touched. The other tests cover Android, where calls go to
 * the Java backend, and iOS, where they go to the attached bindings. The scripts are static and
 * take no host, so each test must create its NativeTestHost, and on iOS attach the bindings,
 * before it calls them.
 */
using Corvane.Engine;
using Corvane.Engine.Native;
using Corvane.Engine.Platform;

namespace Corvane.Shell.Tests.Native;

/// <summary>
/// Tests within one xUnit class do not run in parallel, which the shared script instances and the
/// one current host rely on.
/// </summary>
public class ServiceScriptTests
{
    /// <summary>
    /// These instances are created before any host exists and then serve all the tests here. Their
    /// constructors therefore cannot need an engine, and the platform has to be looked up at each
    /// call: the same Internal object answers setUserData with false on the desktop and true on
    /// Android.
    /// </summary>
    private static readonly AdsManagerScript Ads = new();
    private static readonly AnalyticsSDKScript Analytics = new();
    private static readonly InternalSDKManagerScript Internal = new();
    private static readonly MoreGameManagerScript MoreGames = new();
    private static readonly NewsBlastScript News = new();
    private static readonly RateToolScript Rate = new();
    private static readonly ShareControllerScript Share = new();
    private static readonly RuntimePermissionScript Permission = new();
    /// <summary>
    /// A private marker for "no result", kept apart from null because null is a real default, as
    /// for MoreGames.getIconsPath. It must stay above the table: static fields are initialized in
    /// textual order, and entries built earlier would store null instead of the marker.
    /// </summary>
    private static readonly object None = new();

    /// <summary>Every operation with its result off the phone platforms (<see cref="None"/> for operations without one).</summary>
    private static readonly Dictionary<string, (Func<object?> Run, object? Default)> Defaults = new()
    {
        ["Ads.SetVexaObjectName"] = (V(() => Ads.SetVexaObjectName("o")), None),
        ["Ads.ShowAd"] = (() => Ads.ShowAd(2724), false),
        ["Ads.ShowAdWithInfo"] = (() => Ads.ShowAdWithInfo(2724, new() { ["a"] = "b" }), false),
        ["Ads.RemoveAd"] = (V(() => Ads.RemoveAd(2720)), None),
        ["Ads.SetPosition"] = (V(() => Ads.SetPosition(2720, 1)), None),
        ["Ads.GetBannerSize"] = (() => Ads.GetBannerSize(), new Vector2(0, 0)),
        ["Ads.StartAdsRequests"] = (V(() => Ads.StartAdsRequests()), None),
        ["Ads.StopAdsRequests"] = (V(() => Ads.StopAdsRequests()), None),
        ["Ads.NotifyToPreloadAds"] = (V(() => Ads.NotifyToPreloadAds()), None),
        ["Ads.IsBannerShowing"] = (() => Ads.IsBannerShowing(), false),
        ["Ads.VexaIsReady"] = (V(() => Ads.VexaIsReady()), None),
        ["Ads.CanShowAdOnResume"] = (() => Ads.CanShowAdOnResume(), true),

        ["Analytics.StartSession"] = (V(() => Analytics.StartSession(1)), None),
        ["Analytics.StartAllSessions"] = (V(() => Analytics.StartAllSessions()), None),
        ["Analytics.EndSession"] = (V(() => Analytics.EndSession()), None),
        ["Analytics.SendEvent2"] = (V(() => Analytics.SendEvent("a", "l")), None),
        ["Analytics.SendEvent4"] = (V(() => Analytics.SendEvent("c", "a", "l", 5L)), None),
        ["Analytics.SendEventMap"] = (V(() => Analytics.SendEvent("e", new Dictionary<string, string>())), None),
        ["Analytics.SendScreenEvent"] = (V(() => Analytics.SendScreenEvent("s")), None),
        ["Analytics.SendSubAppName"] = (V(() => Analytics.SendSubAppName("n")), None),
        ["Analytics.SetDebugMode"] = (V(() => Analytics.SetDebugMode(false)), None),
        ["Analytics.GetDebugMode"] = (() => Analytics.GetDebugMode(), true),
        ["Analytics.SetUserProperty"] = (V(() => Analytics.SetUserProperty("k", "v")), None),

        ["Internal.setVexaObjectNameForInternal"] = (V(() => Internal.setVexaObjectNameForInternal("o")), None),
        ["Internal.popAlertDialog"] = (V(() => Internal.popAlertDialog("m")), None),
        ["Internal.showNetworkAlert"] = (V(() => Internal.showNetworkAlert()), None),
        ["Internal.checkNetworkAvailable"] = (() => Internal.checkNetworkAvailable(), false),
        ["Internal.isTablet"] = (() => Internal.isTablet(), false),
        ["Internal.showMoreGames"] = (V(() => Internal.showMoreGames()), None),
        ["Internal.doNewsBlast"] = (V(() => Internal.doNewsBlast()), None),
        ["Internal.refreshDCIM"] = (V(() => Internal.refreshDCIM("p")), None),
        ["Internal.getSDCardPath"] = (() => Internal.getSDCardPath(), ""),
        ["Internal.getAppIconPath"] = (() => Internal.getAppIconPath(), ""),
        ["Internal.getAppName"] = (() => Internal.getAppName(), ""),
        ["Internal.makeToast"] = (V(() => Internal.makeToast("t")), None),
        ["Internal.listAssetFiles"] = (() => Internal.listAssetFiles("p"), 0),
        ["Internal.saveToAlbum"] = (V(() => Internal.saveToAlbum([1, 2], 2, "f")), None),
        ["Internal.densityScale"] = (() => Internal.densityScale(), 0f),
        ["Internal.rateUs"] = (V(() => Internal.rateUs()), None),
        ["Internal.sendEmail"] = (V(() => Internal.sendEmail("s", "b")), None),
        ["Internal.sendEmailAndFilePic"] = (V(() => Internal.sendEmailAndFilePic("s", "m", "p")), None),
        ["Internal.endSession"] = (V(() => Internal.endSession()), None),
        ["Internal.showLoadingView"] = (V(() => Internal.showLoadingView()), None),
        ["Internal.removeLoadingView"] = (V(() => Internal.removeLoadingView()), None),
        ["Internal.getUserData"] = (() => Internal.getUserData(), ""),
        ["Internal.setUserData"] = (() => Internal.setUserData("{}"), false),
        ["Internal.dataSyncForAndroid"] = (V(() => Internal.dataSyncForAndroid()), None),
        ["Internal.dataSyncByUserid"] = (V(() => Internal.dataSyncByUserid("u")), None),
        ["Internal.isAccountAvailable"] = (() => Internal.isAccountAvailable(), false),
        ["Internal.getUserID"] = (() => Internal.getUserID(), ""),
        ["Internal.goAccountSetting"] = (V(() => Internal.goAccountSetting()), None),
        ["Internal.goNetworkSetting"] = (V(() => Internal.goNetworkSetting()), None),
        ["Internal.isSysNotificationEnabled"] = (() => Internal.isSysNotificationEnabled(), false),
        ["Internal.isUserNotificationEnabled"] = (() => Internal.isUserNotificationEnabled(), false),
        ["Internal.switchNotificationStatus"] = (V(() => Internal.switchNotificationStatus(true)), None),
        ["Internal.getFreeSpaceSize"] = (() => Internal.getFreeSpaceSize(), 0),
        ["Internal.openUrlInApp"] = (V(() => Internal.openUrlInApp("u")), None),
        ["Internal.isTestMode"] = (() => Internal.isTestMode(), true),
        ["Internal.startAutoRateUs"] = (V(() => Internal.startAutoRateUs()), None),
        ["Internal.goToNotificationSettings"] = (V(() => Internal.goToNotificationSettings()), None),
        ["Internal.checkVersion"] = (V(() => Internal.checkVersion()), None),
        ["Internal.goToAppStore"] = (() => Internal.goToAppStore(), false),
        ["Internal.RecordCustomException"] = (V(() => Internal.RecordCustomException("n", "m", "s")), None),
        ["Internal.isInCN"] = (() => Internal.isInCN(), false),
        ["Internal.getAppStoreCode"] = (() => Internal.getAppStoreCode(), 0),
        ["Internal.getAppStoreName"] = (() => Internal.getAppStoreName(), "AppStore"),
        ["Internal.getPrivacyUrl"] = (() => Internal.getPrivacyUrl(), ""),
        ["Internal.getTermOfUseUrl"] = (() => Internal.getTermOfUseUrl(), ""),
        ["Internal.getContactUsUrl"] = (() => Internal.getContactUsUrl(), ""),
        ["Internal.pickImageFromAlbum"] = (V(() => Internal.pickImageFromAlbum()), None),
        ["Internal.getMainAppUrls"] = (() => Internal.getMainAppUrls(), ""),
        ["Internal.messageTriggerEvent"] = (V(() => Internal.messageTriggerEvent("e")), None),
        ["Internal.getCommonValue"] = (() => Internal.getCommonValue(), ""),
        ["Internal.getCommonValueByIndex"] = (() => Internal.getCommonValueByIndex(1), ""),
        ["Internal.getCountryCode"] = (() => Internal.getCountryCode(), ""),
        ["Internal.startToCheckMicrophone"] = (V(() => Internal.startToCheckMicrophone()), None),
        ["Internal.stopCheckingMicrophone"] = (V(() => Internal.stopCheckingMicrophone()), None),
        ["Internal.startToCheckNetwork"] = (V(() => Internal.startToCheckNetwork()), None),
        ["Internal.registerNotification"] = (V(() => Internal.registerNotification()), None),
        ["Internal.setLanguage"] = (V(() => Internal.setLanguage("en")), None),
        ["Internal.SignInWithApple"] = (V(() => Internal.SignInWithApple()), None),
        ["Internal.SignInWithFacebook"] = (V(() => Internal.SignInWithFacebook()), None),
        ["Internal.SignInWithWeChat"] = (V(() => Internal.SignInWithWeChat()), None),
        ["Internal.IsSignedIn"] = (() => Internal.IsSignedIn(), -1),
        ["Internal.IsFinishedSignIn"] = (() => Internal.IsFinishedSignIn(), false),
        ["Internal.OpenStore"] = (V(() => Internal.OpenStore("1", true, "c", "p", 0f)), None),
        ["Internal.HasInstalledApp"] = (() => Internal.HasInstalledApp("t"), false),
        ["Internal.OpenApp"] = (() => Internal.OpenApp("t"), false),

        ["MoreGames.setVexaObjectNameForMGM"] = (V(() => MoreGames.setVexaObjectNameForMGM("o")), None),
        ["MoreGames.getIconsPath"] = (() => MoreGames.getIconsPath(), null),
        ["MoreGames.getButtonImagePath"] = (() => MoreGames.getButtonImagePath(), ""),
        ["MoreGames.getDefaultAppIconPath"] = (() => MoreGames.getDefaultAppIconPath(), ""),
        ["MoreGames.getFirstAppIconPath"] = (() => MoreGames.getFirstAppIconPath(), ""),
        ["MoreGames.getSmallButtonImagePath"] = (() => MoreGames.getSmallButtonImagePath(), ""),
        ["MoreGames.refresh"] = (V(() => MoreGames.refresh()), None),
        ["MoreGames.show"] = (V(() => MoreGames.show(1)), None),
        ["MoreGames.clickedMoreGameButton"] = (V(() => MoreGames.clickedMoreGameButton(0)), None),
        ["MoreGames.moreGameIconChanged"] = (V(() => MoreGames.moreGameIconChanged(0)), None),

        ["News.SetVexaObjectNameForNB"] = (V(() => News.SetVexaObjectNameForNB("o")), None),
        ["News.StartNews"] = (V(() => News.StartNews(true)), None),
        ["News.CancelShowNewsBlast"] = (V(() => News.CancelShowNewsBlast()), None),

        ["Rate.SetVexaObjectNameForRT"] = (V(() => Rate.SetVexaObjectNameForRT("o")), None),
        ["Rate.RateForID"] = (V(() => Rate.RateForID("id", "m")), None),
        ["Rate.HasRated"] = (() => Rate.HasRated(), false),
        ["Rate.OpenUrl"] = (V(() => Rate.OpenUrl("u")), None),

        ["Share.SetVexaObjectNameForShare"] = (V(() => Share.SetVexaObjectNameForShare("o")), None),
        ["Share.ShareToAll"] = (V(() => Share.ShareToAll("m", "p")), None),
        ["Share.ShareToEmail"] = (V(() => Share.ShareToEmail("s", "m", "p")), None),
        ["Share.ShareToFacebook"] = (V(() => Share.ShareToFacebook("m", "p")), None),
        ["Share.ShareToTwitter"] = (V(() => Share.ShareToTwitter("m", "p")), None),
        ["Share.SaveImage"] = (() => Share.SaveImage("f", [1], 1), null),

        ["Permission.getInstance"] = (() => RuntimePermissionScript.getInstance() == RuntimePermissionScript.getInstance(), true),
        ["Permission.setVexaObjectName"] = (V(() => Permission.setVexaObjectName("o")), None),
        ["Permission.requestRuntimePermissions"] = (V(() => Permission.requestRuntimePermissions(100, 8388608L)), None),
    };

    /// <summary>
    /// Passes only the keys, so each case shows up under a readable name and the delegates stay in
    /// the table. A new table entry becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> DefaultNames => [.. Defaults.Keys];

    [Theory]
    [MemberData(nameof(DefaultNames))]
    public void OffThePhonePlatformsEveryOperationGivesItsDefaultAndReachesNoNativeSide(string name)
    {
        // The Java backend is attached on the desktop as well, so the empty lists below mean that
        // nothing was called, not that nothing was there to record it.
        using var t = new NativeTestHost(PlatformKind.Desktop);
        var (ios, recorder) = RecordingIosBindings.Create();
        // The iOS side is attached for the same reason; without it a stray call could not be told
        // apart by its record.
        IosNative.Attach(t.Engine, ios);
        // "o" is the name that the table's naming entries register, so a message sent to that name
        // would land in the recorder.
        var target = new SceneObject("o");
        var messages = target.AddComponent<MessageRecorder>();
        var (run, expected) = Defaults[name];

        // The table holds delegates, so the operation runs only here, with this test's host in
        // place.
        var result = run();

        // Compares references, so an entry whose default is null goes to the other branch and is
        // checked as a value.
        if (expected == None)
        {
            Assert.Same(None, result);
        }
        else
        {
            Assert.Equal(expected, result);
        }
        Assert.Empty(t.Java.Calls);
        Assert.Empty(t.Java.StaticReads);
        Assert.Empty(recorder.Calls);
        // The two save entries pass real bytes, yet on the desktop neither a success nor a failure
        // message may be sent.
        Assert.Empty(messages.Received);
    }

    /// <summary>
    /// The limit is strict and ignores orientation: 2100 by 1000 is a ratio of 2.1 and counts
    /// either way round, 2000 by 1000 is exactly 2 and does not, and 720 by 1280 is about 1.78.
    /// </summary>
    [Theory]
    [InlineData(2100, 1000, true)]
    [InlineData(2000, 1000, false)]
    [InlineData(1000, 2100, true)]
    [InlineData(720, 1280, false)]
    public void NotchOnTheDesktopWhenOneSideIsMoreThanTwiceTheOther(int width, int height, bool notch)
    {
        using var t = new NativeTestHost(PlatformKind.Desktop, width, height);

        Assert.Equal(notch, Internal.hasNotch());
    }

    [Fact]
    public void OnAndroidTheScriptsPickTheAdapterCallsTheirTablesName()
    {
        // The desktop rule would call this screen notched, so the false result further down shows
        // that Android does not go by the ratio.
        using var t = new NativeTestHost(PlatformKind.Android, 2100, 1000);

        // An empty event name is dropped before it reaches Java. This is checked at once, as the
        // log is compared as a whole later.
        Internal.messageTriggerEvent("");
        Assert.Empty(t.Java.Calls);

        Internal.switchNotificationStatus(false);
        Share.ShareToTwitter("hello", "/img.png");
        Share.ShareToEmail("subj", "hello", "/img.png");
        Ads.GetBannerSize();
        Rate.RateForID("123", "please");

        // Order, names and arguments all count. ShareToTwitter ends up as an email with an empty
        // subject, GetBannerSize makes two calls with 2720, and RateForID passes on neither its id
        // nor its message. The strings are the exact names sent to Java, so their spelling is part
        // of what is checked.
        Assert.Equal(
            [
                ("disableNotificaton", []),
                ("sendEmailAndFilePic", ["", "hello", "/img.png"]),
                ("sendEmailAndFilePic", ["subj", "hello", "/img.png"]),
                ("getAdBannerWidth", [2720]),
                ("getAdBannerHeight", [2720]),
                ("rateUs", []),
            ],
            t.Java.Calls.Select(c => (c.Method, c.Args)));
        Assert.False(Internal.hasNotch());
        Assert.True(Internal.setUserData("{}"));
        // The result is false even though the next check finds a Java call, so callers cannot read
        // it as "nothing was done".
        Assert.False(Internal.goToAppStore());
        // Looks only at the last call, so the test does not depend on what hasNotch and
        // setUserData may have logged before it.
        Assert.Equal("go2MarketDetail", t.Java.Calls[^1].Method);
    }

    [Fact]
    public void OnIosTheScriptsGoToTheBindingsAndTheIosOnlyOperationsWork()
    {
        using var t = new NativeTestHost(PlatformKind.IOS);
        var (ios, recorder) = RecordingIosBindings.Create();
        // Has to come before the first script call, because a call on iOS without bindings raises.
        IosNative.Attach(t.Engine, ios);
        // Answers are keyed by the binding's member name. Without this one ShowAd would give the
        // default false and the check below would fail.
        recorder.Answers["ShowAd"] = true;
        recorder.Answers["IsSignedIn"] = 1;
        // The doubled comma makes an empty entry, which the script drops: "x,,y" becomes x and y.
        recorder.Answers["GetMoreGamesIconsPath"] = "x,,y";

        Assert.True(Ads.ShowAd(2724));
        Assert.Equal(1, Internal.IsSignedIn());
        Assert.Equal(["x", "y"], MoreGames.getIconsPath());
        // No answer is set for UpdateUserData, so the true does not rest on one.
        Assert.True(Internal.setUserData("{}"));
        Internal.switchNotificationStatus(false);

        // Binding names can differ from script names: setUserData arrives as UpdateUserData, and
        // switchNotificationStatus(false) as DisableNotification.
        Assert.Equal(["ShowAd", "IsSignedIn", "GetMoreGamesIconsPath", "UpdateUserData", "DisableNotification"], recorder.Calls.Select(c => c.Member));
        // The host attached a Java backend here too, so an empty log shows that the platform alone
        // picked the route.
        Assert.Empty(t.Java.Calls);
    }

    [Fact]
    public void OnAndroidTheIosOnlyOperationsGiveTheirDefaults()
    {
        using var t = new NativeTestHost();

        Internal.setLanguage("zh");
        Ads.VexaIsReady();
        // -1 is the result without an iOS side, distinct from the 0 that unset test bindings would
        // give for an int.
        Assert.Equal(-1, Internal.IsSignedIn());
        // A Java method with a boolean result would have answered true by default, so false fits
        // an operation that never asked.
        Assert.False(Internal.OpenApp("t"));
        Assert.Empty(t.Java.Calls);
    }

    [Fact]
    public void OnAPhoneWithoutBindingsTheCallsRaise()
    {
        // The host attaches only the Java backend, which leaves this iOS engine without bindings.
        using var t = new NativeTestHost(PlatformKind.IOS);

        // The missing iOS side is reported as a JavaException too, and Assert.Throws accepts only
        // that exact type. A phone platform without its native side thus fails loudly, where the
        // desktop quietly returns false.
        Assert.Equal(IosNative.NoBindingsMessage, Assert.Throws<JavaException>(() => Ads.ShowAd(2724)).Message);
    }

    /// <summary>
    /// Adapts an operation without a result to the table's delegate type. Nothing runs when the
    /// entry is built; the action runs when the returned delegate is called, and the marker comes
    /// back only if it did not throw.
    /// </summary>
    private static Func<object?> V(Action action) => () =>
    {
        action();
        return None;
    };
}

/*
 * Checks that the simulated phone answers the calls the Android adapters make, with matching
 * method names, argument types and return types. The Operations table maps a name to a lambda that
 * makes one adapter call, and a theory runs every entry on a fresh PhoneTestHost. Further tests
 * cover calls that must fail, values that come from the device profile, and maps passed to Java.
 * The count of temporary Java references must be back at zero after a call.
 */
using Corvane.Engine.Native;

namespace Corvane.Device.Tests;

/// <summary>
/// A new adapter operation needs one entry in Operations to be covered. The table is filled through
/// the indexer, so a repeated key silently replaces the earlier entry instead of throwing. That is
/// why methods that exist on several adapters carry a prefix, such as "ads.setVexaObjName" and
/// "internal.setVexaObjName".
/// </summary>
public class SdkContractTests
{
    /// <summary>
    /// These are properties and not fields, so the instance is fetched anew at each use. Operations
    /// is static and built before any host exists, and a stored adapter could not follow the new
    /// phone that each test installs.
    /// </summary>
    private static KyxAdsVexaAdapter A => KyxAdsVexaAdapter.getInstance();
    private static KyxAnalyticsAdapter N => KyxAnalyticsAdapter.getInstance();
    private static KyxInternalAdapter I => KyxInternalAdapter.getInstance();
    private static KyxMoreGamesAdapter M => KyxMoreGamesAdapter.getInstance();
    private static KyxPermissionAdapter P => KyxPermissionAdapter.getInstance();

    /// <summary>Every adapter operation; the simulated SDK must answer each with the declared Java types.</summary>
    private static readonly Dictionary<string, Func<object?>> Operations = new()
    {
        ["showAd"] = () => A.showAd(2720),
        ["showAdWithInfo"] = () => A.showAdWithInfo(2722, new Dictionary<string, string> { ["scene"] = "home" }),
        ["removeAd"] = () => Run(() => A.removeAd(2720)),
        ["setPosition"] = () => Run(() => A.setPosition(2720, 1)),
        ["ads.setVexaObjName"] = () => Run(() => A.setVexaObjName("[PluginManager]")),
        ["getBannerSize"] = () => A.getBannerSize(2720),
        ["StartAdsRequests"] = () => Run(() => A.StartAdsRequests()),
        ["StopAdsRequests"] = () => Run(() => A.StopAdsRequests()),
        ["NotifyToPreloadAds"] = () => Run(() => A.NotifyToPreloadAds()),
        ["IsBannerShowing"] = () => A.IsBannerShowing(),
        ["startSession"] = () => Run(() => N.startSession(1)),
        ["startAllSession"] = () => Run(() => N.startAllSession()),
        ["analytics.endSession"] = () => Run(() => N.endSession()),
        ["sendEvent2"] = () => Run(() => N.sendEvent("a", "l")),
        ["sendEvent4"] = () => Run(() => N.sendEvent("c", "a", "l", 3L)),
        ["sendEventByMap"] = () => Run(() => N.sendEventByMap("e", new Dictionary<string, string> { ["k"] = "v" })),
        ["sendScreen"] = () => Run(() => N.sendScreen("s")),
        ["sendSubAppName"] = () => Run(() => N.sendSubAppName("n")),
        ["setDebugMode"] = () => Run(() => N.setDebugMode(true)),
        ["getDebugMode"] = () => N.getDebugMode(),
        ["setUserProperty"] = () => Run(() => N.setUserProperty("k", "v")),
        ["internal.setVexaObjName"] = () => Run(() => I.setVexaObjName("[PluginManager]")),
        ["doNewsBlast"] = () => Run(() => I.doNewsBlast()),
        ["rateUs"] = () => Run(() => I.rateUs()),
        ["rateUsInApp"] = () => Run(() => I.rateUsInApp()),
        ["isRated"] = () => I.isRated(),
        ["openUrl"] = () => Run(() => I.openUrl("https://example.invalid/")),
        ["getSdcardPath"] = () => I.getSdcardPath(),
        ["getAppIconPath"] = () => I.getAppIconPath(),
        ["getAppName"] = () => I.getAppName(),
        ["getAppStoreCode"] = () => I.getAppStoreCode(),
        ["getAppStoreName"] = () => I.getAppStoreName(),
        ["getPrivacyUrl"] = () => I.getPrivacyUrl(),
        ["getTermOfUseUrl"] = () => I.getTermOfUseUrl(),
        ["getContactUsUrl"] = () => I.getContactUsUrl(),
        ["refreshDCIM"] = () => Run(() => I.refreshDCIM("/x.png")),
        ["pickImageFromAlbum"] = () => Run(() => I.pickImageFromAlbum()),
        ["sendEmail"] = () => Run(() => I.sendEmail("s", "m")),
        ["sendEmailAndFilePic"] = () => Run(() => I.sendEmailAndFilePic("s", "m", "/p.png")),
        ["showMoreGames"] = () => Run(() => I.showMoreGames()),
        ["makeToast"] = () => Run(() => I.makeToast("t")),
        ["checkNetworkAvailable"] = () => I.checkNetworkAvailable(),
        ["isTablet"] = () => I.isTablet(),
        ["densityScale"] = () => I.densityScale(),
        ["listAssetFiles"] = () => I.listAssetFiles(""),
        ["internal.endSession"] = () => Run(() => I.endSession()),
        ["popAlertDialog"] = () => Run(() => I.popAlertDialog("m")),
        ["showNetworkAlert"] = () => Run(() => I.showNetworkAlert()),
        ["showLoadingView"] = () => Run(() => I.showLoadingView()),
        ["removeLoadingView"] = () => Run(() => I.removeLoadingView()),
        ["dataSync"] = () => Run(() => I.dataSync()),
        ["dataSyncByUserid"] = () => Run(() => I.dataSyncByUserid("u")),
        ["isAccountAvailable"] = () => I.isAccountAvailable(),
        ["getUserData"] = () => I.getUserData(),
        ["getUserID"] = () => I.getUserID(),
        ["updateUserData"] = () => I.updateUserData("{\"coins\":3}"),
        ["goAddAccount"] = () => Run(() => I.goAddAccount()),
        ["openUrlInApp"] = () => Run(() => I.openUrlInApp("https://example.invalid/")),
        ["getFreeSpace"] = () => I.getFreeSpace(),
        ["isDebug"] = () => I.isDebug(),
        ["enableNotification"] = () => Run(() => I.enableNotification()),
        ["disableNotification"] = () => Run(() => I.disableNotification()),
        ["isSysNotificationEnable"] = () => I.isSysNotificationEnable(),
        ["getUserNotificationStatus"] = () => I.getUserNotificationStatus(),
        ["goNotificationSetting"] = () => Run(() => I.goNotificationSetting()),
        ["goNetworkSetting"] = () => Run(() => I.goNetworkSetting()),
        ["checkAppVersion"] = () => Run(() => I.checkAppVersion()),
        ["goAppStore"] = () => Run(() => I.goAppStore()),
        ["recordVexaException"] = () => Run(() => I.recordVexaException("n", "m", "s")),
        ["getMainAppUrls"] = () => I.getMainAppUrls(),
        ["isCN"] = () => I.isCN(),
        ["messageTriggerEvent"] = () => Run(() => I.messageTriggerEvent("e")),
        ["getCommonValue"] = () => I.getCommonValue(),
        ["getCommonValueByIndex"] = () => I.getCommonValueByIndex(0),
        ["getCountryCode"] = () => I.getCountryCode(),
        ["startToCheckMicrophone"] = () => Run(() => I.startToCheckMicrophone()),
        ["stopCheckingMicrophone"] = () => Run(() => I.stopCheckingMicrophone()),
        ["saveImageToAlbum"] = () => I.saveImageToAlbum("Album", [1, 2, 3]),
        ["moregames.setVexaObjectName"] = () => Run(() => M.setVexaObjectName("[MoreGameButton]")),
        ["getIconsPath"] = () => M.getIconsPath(),
        ["getButtonImagePath"] = () => M.getButtonImagePath(),
        ["getDefaultAppIconPath"] = () => M.getDefaultAppIconPath(),
        ["getFirstAppIconPath"] = () => M.getFirstAppIconPath(),
        ["getSmallButtonImagePath"] = () => M.getSmallButtonImagePath(),
        ["refresh"] = () => Run(() => M.refresh()),
        ["show"] = () => Run(() => M.show(1)),
        ["clickedMoreGameButton"] = () => Run(() => M.clickedMoreGameButton(0)),
        ["moreGameIconChanged"] = () => Run(() => M.moreGameIconChanged(0)),
        ["permission.setVexaObjectName"] = () => Run(() => P.setVexaObjectName("[PluginManager]")),
        ["requestRuntimePermissions"] = () => Run(() => P.requestRuntimePermissions(100, 8388608L)),
        ["quitGame"] = () => Run(() => AndroidHelper.getObj().Call("quitGame")),
        ["setCanShowAd"] = () => Run(() => AndroidHelper.getInstance().getAndroidJavaObject().Call("setCanShowAd", false)),
        ["vexaIsReady"] = () => Run(() => new JavaClass(AndroidHelper.QorSdkClassName).GetStatic(AndroidHelper.InstanceField)!.Call("vexaIsReady")),
    };

    /// <summary>
    /// The keys become the theory's cases, so each operation is reported under its own name and a
    /// new entry is picked up without further changes.
    /// </summary>
    public static TheoryData<string> OperationNames => [.. Operations.Keys];

    /// <summary>
    /// Only the name travels as test data, and the lambda is looked up again inside the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(OperationNames))]
    public void TheSimulatedSdkAnswersEveryAdapterOperation(string name)
    {
        // Must come before the lookup is invoked, since the adapters need an engine with the phone
        // installed.
        using var t = new PhoneTestHost();

        // A wrong signature appears as a JavaException, so recording the exception is the whole
        // contract check. The returned value is not compared here.
        var exception = Record.Exception(() => Operations[name]());

        Assert.Null(exception);
        // An adapter that forgets to release a Java object it created fails here, even if the call
        // itself worked.
        Assert.Equal(0, t.Phone.Java.TemporaryReferences);
    }

    /// <summary>
    /// Guards the strictness of the simulated bridge. If it accepted loose signatures, the theory
    /// above would pass without proving anything.
    /// </summary>
    [Fact]
    public void AMethodWithAnotherSignatureOrAMissingClassIsTheBridgesError()
    {
        using var t = new PhoneTestHost();
        var ads = AndroidHelper.getInstance().getAdsManagerAndroidObject();

        // The suffix L makes the argument a Java long, while showAd is declared with an int.
        Assert.Contains("NoSuchMethodError", Assert.Throws<JavaException>(() => ads.Call<bool>("showAd", 2720L)).Message);
        // The arguments are right this time, but the return type is part of a Java signature, so
        // asking for an int where showAd returns a boolean finds no method.
        Assert.Contains("NoSuchMethodError", Assert.Throws<JavaException>(() => ads.Call<int>("showAd", 2720)).Message);
        // Creating the class and reading its field both sit inside the lambda, so the error is
        // caught whichever of the two raises it.
        Assert.Contains("ClassNotFoundException", Assert.Throws<JavaException>(() => new JavaClass("com.common.android.Nothing").GetStatic("instance")).Message);
    }

    [Fact]
    public void TheProfileAnswersThroughTheAdapters()
    {
        // The profile is changed before the host is built, so the phone holds these values from
        // its first call on.
        using var t = new PhoneTestHost(PhoneTestHost.Profile(p =>
        {
            p.storeName = "Huawei";
            p.inChina = true;
            p.country = "CN";
            p.commonValues = ["a", "b"];
            // The doubled and the trailing comma leave two empty items, which getIconsPath has to
            // drop: four pieces come down to two paths.
            p.moreGamesIcons = "/icons/1.png,,/icons/2.png,";
            p.testMode = false;
        }));

        Assert.Equal("Huawei", I.getAppStoreName());
        Assert.True(I.isCN());
        Assert.Equal("CN", I.getCountryCode());
        Assert.Equal("b", I.getCommonValueByIndex(1));
        // With two values the valid indexes are 0 and 1, so 2 lies just past the end and gives
        // null and not an error.
        Assert.Null(I.getCommonValueByIndex(2));
        Assert.False(I.isDebug());
        Assert.Equal(["/icons/1.png", "/icons/2.png"], M.getIconsPath());
        // The expected size is read from the profile and not written as numbers, so the preset can
        // change without breaking this line.
        Assert.Equal(new Engine.Vector2(t.Phone.Profile.bannerWidth, t.Phone.Profile.bannerHeight), A.getBannerSize(2720));

        // From here on the phone's own state is tested: a call changes it and a later getter must
        // show the change, so the order of these lines matters.
        Assert.True(I.updateUserData("{\"coins\":3}"));
        Assert.Equal("{\"coins\":3}", I.getUserData());
        I.disableNotification();
        Assert.False(I.getUserNotificationStatus());
        // Read before rateUs as well, which proves that the call caused the change.
        Assert.False(I.isRated());
        I.rateUs();
        Assert.True(I.isRated());
    }

    /// <summary>
    /// Maps need Java objects for the map and its contents, which makes these two calls the
    /// likeliest place to leave references behind.
    /// </summary>
    [Fact]
    public void MapsArriveWithTheirPairsAndAreReleased()
    {
        using var t = new PhoneTestHost();

        A.showAdWithInfo(2724, new Dictionary<string, string> { ["scene"] = "shop", ["slot"] = "2" });
        N.sendEventByMap("level_end", new Dictionary<string, string> { ["level"] = "3" });

        var request = Assert.Single(t.Phone.Ads.Requests);
        // Compared as a whole dictionary, so a lost, altered or extra pair fails.
        Assert.Equal(new Dictionary<string, string?> { ["scene"] = "shop", ["slot"] = "2" }, request.Info);
        // Read from the file on disk, so the event must be written out by the time the call
        // returns.
        Assert.Contains("\"params\":{\"level\":\"3\"}", File.ReadAllText(t.Phone.Analytics.FilePath));
        // Checked once after both calls, so it covers the ad map and the analytics map together.
        Assert.Equal(0, t.Phone.Java.TemporaryReferences);
    }

    /// <summary>
    /// Lets a call without a result fit the table's Func type. Exceptions pass straight through, so
    /// Record.Exception still sees them.
    /// </summary>
    private static object? Run(Action action)
    {
        action();
        return null;
    }
}

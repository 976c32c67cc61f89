/*
 * Checks the calls that the C# adapters make into Java, using a backend that records them in place
 * of a real Java side. Most operations are rows in the Cases table: one theory runs a row by name,
 * then compares the single recorded call and the returned value with what the row declares.
 * Separate tests cover what a row can't express, such as caching, call order, map conversion, icon
 * paths and failures. Each test creates its NativeTestHost first, because the adapters reach Java
 * through the state it sets up, and then reads the recordings from its Java property.
 */
using Corvane.Engine;
using Corvane.Engine.Native;
using Corvane.Engine.Platform;

namespace Corvane.Shell.Tests.Native;

public class AdapterCallTests
{
    /// <summary>
    /// The expected class names are taken from AndroidHelper itself, so a change to one of these
    /// constants changes the expectation with it. Method names and signatures are written out in
    /// the table and do catch a change.
    /// </summary>
    private const string Ads = AndroidHelper._adsManagerPkgName;
    private const string Analytics = AndroidHelper._analyticsManagerPkgName;
    private const string Internal = AndroidHelper._internalPkgName;
    private const string MoreGames = AndroidHelper._moregameMangerPkgName;
    private const string Permission = AndroidHelper._permissionMangerPkgName;
    /// <summary>
    /// The JNI form of the type, ready to be joined into a signature: "(I" + HashMap + ")Z" gives
    /// "(ILjava/util/HashMap;)Z", a method that takes an int and a HashMap and returns a boolean.
    /// </summary>
    private const string HashMap = "Ljava/util/HashMap;";

    /// <summary>
    /// These are properties, not fields, and the table uses them only inside lambdas. An adapter is
    /// therefore fetched when a case runs, after the test has made its host, and not while the
    /// static table is being built.
    /// </summary>
    private static KyxAdsVexaAdapter A => KyxAdsVexaAdapter.getInstance();
    private static KyxAnalyticsAdapter N => KyxAnalyticsAdapter.getInstance();
    private static KyxInternalAdapter I => KyxInternalAdapter.getInstance();
    private static KyxMoreGamesAdapter M => KyxMoreGamesAdapter.getInstance();
    private static KyxPermissionAdapter P => KyxPermissionAdapter.getInstance();

    /// <summary>Operation → (SDK class, Java method, Java signature, the arguments it must carry, what the adapter returns).</summary>
    private static readonly Dictionary<string, (Func<object?> Run, string Class, string Method, string Signature, object[] Args)> Cases = new()
    {
        ["ads.showAd"] = (() => A.showAd(2724), Ads, "showAd", "(I)Z", [2724]),
        ["ads.showAdWithInfo"] = (() => A.showAdWithInfo(2724, new Dictionary<string, string> { ["k"] = "v" }), Ads, "showAdWithInfo", "(I" + HashMap + ")Z", [2724, "map"]),
        ["ads.removeAd"] = (Void(() => A.removeAd(2720)), Ads, "removeAd", "(I)V", [2720]),
        ["ads.setPosition"] = (Void(() => A.setPosition(2720, 3)), Ads, "setBannerPosition", "(II)V", [2720, 3]),
        ["ads.setVexaObjName"] = (Void(() => A.setVexaObjName("[PluginManager]")), Ads, "setVexaObjName", "(Ljava/lang/String;)V", ["[PluginManager]"]),
        ["ads.StartAdsRequests"] = (Void(() => A.StartAdsRequests()), Ads, "recoveryAds", "()V", []),
        ["ads.StopAdsRequests"] = (Void(() => A.StopAdsRequests()), Ads, "interruptAds", "()V", []),
        ["ads.NotifyToPreloadAds"] = (Void(() => A.NotifyToPreloadAds()), Ads, "notifyToPreloadAds", "()V", []),
        ["ads.IsBannerShowing"] = (() => A.IsBannerShowing(), Ads, "isBannerShowing", "()Z", []),

        ["analytics.startSession"] = (Void(() => N.startSession(5)), Analytics, "startSession", "(I)V", [5]),
        ["analytics.startAllSession"] = (Void(() => N.startAllSession()), Analytics, "startAllSessions", "()V", []),
        ["analytics.endSession"] = (Void(() => N.endSession()), Analytics, "endSession", "()V", []),
        ["analytics.sendEvent2"] = (Void(() => N.sendEvent("act", "lab")), Analytics, "sendEvent", "(Ljava/lang/String;Ljava/lang/String;)V", ["act", "lab"]),
        ["analytics.sendEvent4"] = (Void(() => N.sendEvent("cat", "act", "lab", 1L << 40)), Analytics, "sendEvent", "(Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;J)V", ["cat", "act", "lab", 1L << 40]),
        ["analytics.sendEventByMap"] = (Void(() => N.sendEventByMap("ev", new Dictionary<string, string>())), Analytics, "sendEventByMap", "(Ljava/lang/String;" + HashMap + ")V", ["ev", "map"]),
        ["analytics.sendScreen"] = (Void(() => N.sendScreen("home")), Analytics, "sendScreenEvent", "(Ljava/lang/String;)V", ["home"]),
        ["analytics.sendSubAppName"] = (Void(() => N.sendSubAppName("puzzle")), Analytics, "setSubAppName", "(Ljava/lang/String;)V", ["puzzle"]),
        ["analytics.setDebugMode"] = (Void(() => N.setDebugMode(true)), Analytics, "setDebugMode", "(Z)V", [true]),
        ["analytics.getDebugMode"] = (() => N.getDebugMode(), Analytics, "getDebugMode", "()Z", []),
        ["analytics.setUserProperty"] = (Void(() => N.setUserProperty("p", "n")), Analytics, "setUserProperties", "(Ljava/lang/String;Ljava/lang/String;)V", ["p", "n"]),

        ["internal.setVexaObjName"] = (Void(() => I.setVexaObjName("o")), Internal, "setVexaObjectName", "(Ljava/lang/String;)V", ["o"]),
        ["internal.doNewsBlast"] = (Void(() => I.doNewsBlast()), Internal, "doNewsBlast", "()V", []),
        ["internal.rateUs"] = (Void(() => I.rateUs()), Internal, "rateUs", "()V", []),
        ["internal.rateUsInApp"] = (Void(() => I.rateUsInApp()), Internal, "rateUsInApp", "()V", []),
        ["internal.isRated"] = (() => I.isRated(), Internal, "isRate", "()Z", []),
        ["internal.openUrl"] = (Void(() => I.openUrl("u")), Internal, "openUrl", "(Ljava/lang/String;)V", ["u"]),
        ["internal.getSdcardPath"] = (() => I.getSdcardPath(), Internal, "getSdCardPath", "()Ljava/lang/String;", []),
        ["internal.getAppIconPath"] = (() => I.getAppIconPath(), Internal, "getAppIconPath", "()Ljava/lang/String;", []),
        ["internal.getAppName"] = (() => I.getAppName(), Internal, "getAppName", "()Ljava/lang/String;", []),
        ["internal.getAppStoreCode"] = (() => I.getAppStoreCode(), Internal, "getAppStoreCode", "()I", []),
        ["internal.getAppStoreName"] = (() => I.getAppStoreName(), Internal, "getAppStoreName", "()Ljava/lang/String;", []),
        ["internal.getPrivacyUrl"] = (() => I.getPrivacyUrl(), Internal, "getPrivacyUrl", "()Ljava/lang/String;", []),
        ["internal.getTermOfUseUrl"] = (() => I.getTermOfUseUrl(), Internal, "getTermOfUseUrl", "()Ljava/lang/String;", []),
        ["internal.getContactUsUrl"] = (() => I.getContactUsUrl(), Internal, "getContactUsUrl", "()Ljava/lang/String;", []),
        ["internal.refreshDCIM"] = (Void(() => I.refreshDCIM("/p")), Internal, "refreshDCIM", "(Ljava/lang/String;)V", ["/p"]),
        ["internal.pickImageFromAlbum"] = (Void(() => I.pickImageFromAlbum()), Internal, "selectImageFromAlbum", "()V", []),
        ["internal.sendEmail"] = (Void(() => I.sendEmail("s", "m")), Internal, "sendMailByIntent", "(Ljava/lang/String;Ljava/lang/String;)V", ["s", "m"]),
        ["internal.sendEmailAndFilePic"] = (Void(() => I.sendEmailAndFilePic("s", "m", "f")), Internal, "sendEmailAndFilePic", "(Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;)V", ["s", "m", "f"]),
        ["internal.showMoreGames"] = (Void(() => I.showMoreGames()), Internal, "showMoreGame", "()V", []),
        ["internal.makeToast"] = (Void(() => I.makeToast("t")), Internal, "makeToast", "(Ljava/lang/String;)V", ["t"]),
        ["internal.checkNetworkAvailable"] = (() => I.checkNetworkAvailable(), Internal, "checkNetworkAvailable", "()Z", []),
        ["internal.isTablet"] = (() => I.isTablet(), Internal, "isTablet", "()Z", []),
        ["internal.densityScale"] = (() => I.densityScale(), Internal, "densityScale", "()F", []),
        ["internal.listAssetFiles"] = (() => I.listAssetFiles("a"), Internal, "listAssetFiles", "(Ljava/lang/String;)I", ["a"]),
        ["internal.endSession"] = (Void(() => I.endSession()), Internal, "endSession", "()V", []),
        ["internal.popAlertDialog"] = (Void(() => I.popAlertDialog("m")), Internal, "popAlertDialog", "(Ljava/lang/String;)V", ["m"]),
        ["internal.showNetworkAlert"] = (Void(() => I.showNetworkAlert()), Internal, "showNetworkAlertDlg", "()V", []),
        ["internal.showLoadingView"] = (Void(() => I.showLoadingView()), Internal, "showLoadingView", "()V", []),
        ["internal.removeLoadingView"] = (Void(() => I.removeLoadingView()), Internal, "closeLoadingView", "()V", []),
        ["internal.dataSync"] = (Void(() => I.dataSync()), Internal, "userDataSync", "()V", []),
        ["internal.dataSyncByUserid"] = (Void(() => I.dataSyncByUserid("u1")), Internal, "dataManualRestore", "(Ljava/lang/String;)V", ["u1"]),
        ["internal.isAccountAvailable"] = (() => I.isAccountAvailable(), Internal, "isAccountLoggedin", "()Z", []),
        ["internal.getUserData"] = (() => I.getUserData(), Internal, "getUserData", "()Ljava/lang/String;", []),
        ["internal.getUserID"] = (() => I.getUserID(), Internal, "getUserId", "()Ljava/lang/String;", []),
        ["internal.updateUserData"] = (() => I.updateUserData("{}"), Internal, "updateUserData", "(Ljava/lang/String;)V", ["{}"]),
        ["internal.goAddAccount"] = (Void(() => I.goAddAccount()), Internal, "goAddAccountSetting", "()V", []),
        ["internal.openUrlInApp"] = (Void(() => I.openUrlInApp("u")), Internal, "openUrlInAPP", "(Ljava/lang/String;)V", ["u"]),
        ["internal.getFreeSpace"] = (() => I.getFreeSpace(), Internal, "getFreeSpace", "()I", []),
        ["internal.isDebug"] = (() => I.isDebug(), Internal, "isDebug", "()Z", []),
        ["internal.enableNotification"] = (Void(() => I.enableNotification()), Internal, "enableNotification", "()V", []),
        ["internal.disableNotification"] = (Void(() => I.disableNotification()), Internal, "disableNotificaton", "()V", []),
        ["internal.isSysNotificationEnable"] = (() => I.isSysNotificationEnable(), Internal, "isSystemNotificationAvailable", "()Z", []),
        ["internal.getUserNotificationStatus"] = (() => I.getUserNotificationStatus(), Internal, "getUserNotificationStatus", "()Z", []),
        ["internal.goNotificationSetting"] = (Void(() => I.goNotificationSetting()), Internal, "goNotificationSetting", "()V", []),
        ["internal.goNetworkSetting"] = (Void(() => I.goNetworkSetting()), Internal, "goNetworkSetting", "()V", []),
        ["internal.checkAppVersion"] = (Void(() => I.checkAppVersion()), Internal, "checkAppVersion", "()V", []),
        ["internal.goAppStore"] = (Void(() => I.goAppStore()), Internal, "go2MarketDetail", "()V", []),
        ["internal.recordVexaException"] = (Void(() => I.recordVexaException("n", "m", "st")), Internal, "recordVexaException", "(Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;)V", ["n", "m", "st"]),
        ["internal.getMainAppUrls"] = (() => I.getMainAppUrls(), Internal, "getMainAppDynamicUrls", "()Ljava/lang/String;", []),
        ["internal.isCN"] = (() => I.isCN(), Internal, "isCN", "()Z", []),
        ["internal.messageTriggerEvent"] = (Void(() => I.messageTriggerEvent("e")), Internal, "inAppMsgTriggerEvent", "(Ljava/lang/String;)V", ["e"]),
        ["internal.getCommonValue"] = (() => I.getCommonValue(), Internal, "getCommonKeyValue", "()Ljava/lang/String;", []),
        ["internal.getCommonValueByIndex"] = (() => I.getCommonValueByIndex(3), Internal, "getCommonKeyValueByIndex", "(I)Ljava/lang/String;", [3]),
        ["internal.getCountryCode"] = (() => I.getCountryCode(), Internal, "getCountryCode", "()Ljava/lang/String;", []),
        ["internal.startToCheckMicrophone"] = (Void(() => I.startToCheckMicrophone()), Internal, "startToCheckMicrophone", "()V", []),
        ["internal.stopCheckingMicrophone"] = (Void(() => I.stopCheckingMicrophone()), Internal, "stopCheckingMicrophone", "()V", []),

        ["moregames.setVexaObjectName"] = (Void(() => M.setVexaObjectName("[MoreGameButton]")), MoreGames, "setVexaObjName", "(Ljava/lang/String;)V", ["[MoreGameButton]"]),
        ["moregames.getButtonImagePath"] = (() => M.getButtonImagePath(), MoreGames, "getButtonImagePath", "()Ljava/lang/String;", []),
        ["moregames.getDefaultAppIconPath"] = (() => M.getDefaultAppIconPath(), MoreGames, "getDefaultAppIconPath", "()Ljava/lang/String;", []),
        ["moregames.getFirstAppIconPath"] = (() => M.getFirstAppIconPath(), MoreGames, "getFirstAppIconPath", "()Ljava/lang/String;", []),
        ["moregames.getSmallButtonImagePath"] = (() => M.getSmallButtonImagePath(), MoreGames, "getSmallButtonImagePath", "()Ljava/lang/String;", []),
        ["moregames.refresh"] = (Void(() => M.refresh()), MoreGames, "init", "()V", []),
        ["moregames.show"] = (Void(() => M.show(2)), MoreGames, "show", "(I)V", [2]),
        ["moregames.clickedMoreGameButton"] = (Void(() => M.clickedMoreGameButton(1)), MoreGames, "clickedMoreGameButton", "(I)V", [1]),
        ["moregames.moreGameIconChanged"] = (Void(() => M.moreGameIconChanged(4)), MoreGames, "moreGameIconChanged", "(I)V", [4]),

        ["permission.setVexaObjectName"] = (Void(() => P.setVexaObjectName("o")), Permission, "setVexaObjectName", "(Ljava/lang/String;)V", ["o"]),
        ["permission.requestRuntimePermissions"] = (Void(() => P.requestRuntimePermissions(100, 8388608L)), Permission, "requestRuntimePermissionsForVexa", "(IJ)V", [100, 8388608L]),
    };

    /// <summary>
    /// Passes only the keys to the theory, since the rows hold delegates; the test looks the row up
    /// again by name. Keys must be unique: the table is filled through the indexer, so a repeated
    /// key would replace the earlier row without an error and that operation would no longer be
    /// tested.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void EachOperationCallsItsJavaMethodWithTheDeclaredTypesAndPassesTheAnswerOn(string name)
    {
        // The host has to exist before the row's delegate runs, because the recording backend must
        // be in place when the adapter makes its call.
        using var t = new NativeTestHost();
        var (run, cls, method, signature, args) = Cases[name];

        var result = run();

        // Converting a dictionary puts its entries into a Java HashMap, and those "put" calls are
        // recorded too. Leaving them out makes the adapter's own call the only one: showAdWithInfo
        // with one entry records a put as well as showAdWithInfo.
        var call = Assert.Single(t.Java.Calls, c => c.Method != "put");
        Assert.Equal(cls, call.Target.ClassName);
        Assert.Equal(method, call.Method);
        // The signature is compared as text, because it is what selects among Java overloads. The
        // two sendEvent rows share a method name and differ only here and in their arguments.
        Assert.Equal(signature, call.Signature);
        // Checked before the loop, so that a surplus argument is noticed and the index stays
        // within the recorded arguments.
        Assert.Equal(args.Length, call.Args.Length);
        for (var i = 0; i < args.Length; i++)
        {
            // "map" in a row is a marker, not a value: the handle is created during the call and
            // can't be known beforehand, so only its Java class is checked. A row that passes the
            // plain string "map" would be misread here.
            if (args[i] is "map")
            {
                Assert.Equal("java.util.HashMap", Assert.IsType<JavaHandle>(call.Args[i]).ClassName);
            }
            else
            {
                // Values must arrive unchanged. The sendEvent row with four arguments passes 1L <<
                // 40, or 1099511627776, which doesn't fit in an int and so would expose a
                // narrowing on the way.
                Assert.Equal(args[i], call.Args[i]);
            }
        }
        // updateUserData is the exception: its Java method is declared void, but the adapter
        // answers true. For the others the backend's default answer for that method and signature
        // must come back as it is.
        var expected = method == "updateUserData" ? true : RecordingJavaBackend.DefaultAnswer(method, signature);
        // An operation wrapped by Void yields the Unit marker, which is turned into null here to
        // match the answer expected for a void signature.
        Assert.Equal(expected, result is Unit ? null : result);
    }

    /// <summary>
    /// Counts the reads of static fields to tell a cached object from one fetched again. It relies
    /// on the ads singleton not having been cached before this host was made; otherwise its count
    /// would be 0 and not 1.
    /// </summary>
    [Fact]
    public void TheSingletonIsReadFromItsStaticFieldOnceButTheActivityOfGetObjAfreshEachTime()
    {
        using var t = new NativeTestHost();
        var helper = AndroidHelper.getInstance();

        var first = helper.getAdsManagerAndroidObject();
        var second = helper.getAdsManagerAndroidObject();
        // The adapter works with the same Java singleton, so this call must not add a second read
        // of the instance field.
        KyxAdsVexaAdapter.getInstance().showAd(2720);
        AndroidHelper.getObj();
        AndroidHelper.getObj();
        helper.getAndroidJavaObject();
        helper.getAndroidJavaObject();

        Assert.Same(first, second);
        Assert.Equal(1, t.Java.StaticReads.Count(r => r == (Ads, AndroidHelper.InstanceField)));
        // Four calls above need the activity, but only three reads are expected: one for each
        // getObj, which leaves a single read for the two getAndroidJavaObject calls together.
        Assert.Equal(3, t.Java.StaticReads.Count(r => r == (JavaBridge.PlayerClassName, JavaBridge.CurrentActivityField)));
    }

    /// <summary>
    /// The size comes from two Java calls, so it doesn't fit the table, where a row allows only
    /// one. The two different answers, 320 and 50, would reveal swapped width and height.
    /// </summary>
    [Fact]
    public void BannerSizeAsksWidthThenHeightWithTheAdType()
    {
        using var t = new NativeTestHost();
        t.Java.Answers["getAdBannerWidth"] = _ => 320;
        t.Java.Answers["getAdBannerHeight"] = _ => 50;

        var size = KyxAdsVexaAdapter.getInstance().getBannerSize(2720);

        Assert.Equal(new Vector2(320, 50), size);
        // The order is part of the check: the list must hold exactly these two names, width first.
        Assert.Equal(["getAdBannerWidth", "getAdBannerHeight"], t.Java.Calls.Select(c => c.Method));
        Assert.All(t.Java.Calls, c => Assert.Equal(("(I)I", 2720), (c.Signature, c.Args[0])));
    }

    /// <summary>
    /// The answer is one string with commas between the paths. "a,,b," splits into "a", "", "b" and
    /// "", of which "a" and "b" remain. An empty or null answer gives null and not an empty array,
    /// so callers have to check for null.
    /// </summary>
    [Theory]
    [InlineData("a,,b,", new[] { "a", "b" })]
    [InlineData("/x/1.png", new[] { "/x/1.png" })]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void IconPathsAreTheNonEmptyPiecesOrNone(string? answer, string[]? expected)
    {
        using var t = new NativeTestHost();
        // Replaces the backend's default answer for this method name, so the adapter sees the
        // case's string or null.
        t.Java.Answers["getIconsPathForVexa"] = _ => answer;

        Assert.Equal(expected, KyxMoreGamesAdapter.getInstance().getIconsPath());
    }

    /// <summary>
    /// Follows the conversion of a dictionary step by step: the map is created first, then a Java
    /// string for each key and value, then a put for each pair.
    /// </summary>
    [Fact]
    public void MapConversionMakesAHashMapEvenWhenEmptyAndPutsJavaStringsInOrder()
    {
        using var t = new NativeTestHost();

        using (var empty = AndroidHelper.javaMapFromDic(new Dictionary<string, string>()))
        {
            Assert.Equal("java.util.HashMap", empty.ClassName);
        }
        // An empty dictionary still creates a map, through the constructor without arguments, and
        // makes no put calls.
        var emptyCreated = Assert.Single(t.Java.Created);
        Assert.Equal("()V", emptyCreated.Signature);
        Assert.Empty(t.Java.Calls);

        // Drops the empty map's record so that the positions below start at the new map. Calls
        // needs no clearing, as it was just shown to be empty.
        t.Java.Created.Clear();
        using var map = AndroidHelper.javaMapFromDic(new Dictionary<string, string> { ["b"] = "2", ["a"] = "1" });

        // Two entries make five objects: the map, then key and value of the first entry, then key
        // and value of the second.
        Assert.Equal(
            ["java.util.HashMap", "java.lang.String", "java.lang.String", "java.lang.String", "java.lang.String"],
            t.Java.Created.Select(c => c.Handle.ClassName));
        // Skip(1) passes over the map. The order "b", "2", "a", "1" is that of insertion, so it
        // would fail if the conversion sorted the keys.
        Assert.Equal(["b", "2", "a", "1"], t.Java.Created.Skip(1).Select(c => Assert.Single(c.Args)));
        // Each recorded call must be a put on this very map, with the signature AndroidHelper
        // declares for it.
        Assert.All(t.Java.Calls, c => Assert.Equal((map.Handle, "put", AndroidHelper.PutSignature), (c.Target, c.Method, c.Signature)));
        var strings = t.Java.Created.Skip(1).Select(c => c.Handle).ToList();
        // Each temporary string handle must be released by the time the conversion returns. Sets
        // are compared, so the order of release doesn't matter, and the filter leaves out map
        // handles, such as that of the empty map disposed above.
        Assert.Equal(strings.ToHashSet(), t.Java.Released.Where(h => h.ClassName == "java.lang.String").ToHashSet());
        // The first put receives the handles made for "b" and "2", the key before the value, and
        // not the C# strings themselves.
        Assert.Equal([strings[0], strings[1]], t.Java.Calls[0].Args);
    }

    /// <summary>
    /// Covers four ways into the bridge on a desktop host: creating a class, calling through an
    /// adapter, converting a map and fetching the activity. Each must raise a JavaException, so
    /// callers can't count on a default value there.
    /// </summary>
    [Fact]
    public void OffAndroidEveryBridgeCallRaises()
    {
        using var t = new NativeTestHost(PlatformKind.Desktop);

        Assert.Equal(JavaBridge.NotAndroidMessage, Assert.Throws<JavaException>(() => new JavaClass(AndroidHelper._adsManagerPkgName)).Message);
        Assert.Throws<JavaException>(() => KyxInternalAdapter.getInstance().isRated());
        // Even a null dictionary raises here instead of giving back null or an empty map.
        Assert.Throws<JavaException>(() => AndroidHelper.javaMapFromDic(null));
        Assert.Throws<JavaException>(() => AndroidHelper.getObj());
        // The refusal comes before the backend is reached, so neither a call nor a static read has
        // been recorded.
        Assert.Empty(t.Java.Calls);
        Assert.Empty(t.Java.StaticReads);
    }

    /// <summary>
    /// isRate is declared as "()Z", so the string "yes" does not match the boolean the adapter
    /// expects. The bridge must raise and not convert it or fall back to false.
    /// </summary>
    [Fact]
    public void AnAnswerOfAnotherTypeThanDeclaredRaises()
    {
        using var t = new NativeTestHost();
        t.Java.Answers["isRate"] = _ => "yes";

        Assert.Throws<JavaException>(() => KyxInternalAdapter.getInstance().isRated());
    }

    /// <summary>
    /// Stands for "no result", so that operations returning nothing fit the same delegate type as
    /// those that return a value.
    /// </summary>
    private sealed class Unit
    {
        public static readonly Unit Value = new();
    }

    /// <summary>
    /// Wraps an action without running it: the adapter call happens only when the theory invokes
    /// the returned function. If the action raises, the exception passes through and no marker is
    /// returned.
    /// </summary>
    private static Func<object?> Void(Action action) => () =>
    {
        action();
        return Unit.Value;
    };
}

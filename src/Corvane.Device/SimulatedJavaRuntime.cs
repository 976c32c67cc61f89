/*
 * Emulates the Java half of the bridge with a table of class definitions that the constructor
 * fills with delegates onto the phone's services. A caller fetches a singleton from a static field
 * or creates a string or map, receives a numbered handle, and passes that handle to CallMethod.
 * The call finds the delegate by method name plus signature and turns handle arguments back into
 * their values before running it. Singleton handles stay valid for the runtime's lifetime, while
 * created objects live until Release. Unknown classes, members and dead handles end in a
 * JavaException.
 */
using Corvane.Engine.Native;

namespace Corvane.Device;

/// <summary>
/// The Java side of the simulated phone: the SDK singletons, the activity, java.lang.String and
/// java.util.HashMap, each method answering only to its exact name and signature.
/// </summary>
public sealed class SimulatedJavaRuntime : IJavaBridgeBackend
{
    public const string ActivityClassName = "com.corvane.engine.CorvaneActivity";
    public const string QorSdkClassName = "com.common.android.utils.QorSDK";
    public const string AdsClassName = "com.common.android.ads.AdsManager";
    public const string AnalyticsClassName = "com.common.android.analyticscenter.AnalyticsManager";
    public const string InternalClassName = "com.common.android.InternalInterfaceManager";
    public const string PermissionClassName = "com.common.android.permission.PermissionHelper";
    public const string MoreGamesClassName = "com.common.android.moregame.MoreGames";
    public const string StringClassName = "java.lang.String";
    public const string HashMapClassName = "java.util.HashMap";
    /// <summary>
    /// Static field through which the SDK singletons are fetched. The activity is reached
    /// differently, through the player class and its current-activity field.
    /// </summary>
    public const string InstanceField = "instance";

    private const string S = "Ljava/lang/String;";
    private const string M = "Ljava/util/HashMap;";
    private const string O = "Ljava/lang/Object;";

    /// <summary>
    /// Filled only by Define while the constructor runs; afterwards it is just read.
    /// </summary>
    private readonly Dictionary<string, JavaClassDefinition> _classes = [];
    /// <summary>
    /// Live references by handle id, each with the class whose methods it answers to. An entry
    /// keeps its object alive, and removing it makes the handle dead.
    /// </summary>
    private readonly Dictionary<long, (JavaClassDefinition Class, object Value)> _objects = [];
    /// <summary>
    /// Compares by reference, so a singleton is recognised by identity and an object that merely
    /// equals it is not mistaken for it.
    /// </summary>
    private readonly Dictionary<object, long> _singletonIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The activity and the SDK object carry no data. They exist only to have an identity that a
    /// handle can refer to; their methods act on the phone.
    /// </summary>
    private readonly object _activity = new();
    private readonly object _qorSdk = new();
    /// <summary>
    /// Only counts up, so an id is not handed out twice and a released handle cannot come to mean a
    /// newer object.
    /// </summary>
    private long _nextId = 1;

    /// <summary>
    /// Services and profile are read from the phone once and captured by the delegates, so the
    /// phone must have created them before it builds this runtime. A service object swapped in
    /// later would not be seen here.
    /// </summary>
    internal SimulatedJavaRuntime(SimulatedPhone phone)
    {
        var ads = phone.Ads;
        var analytics = phone.Analytics;
        var internalServices = phone.Internal;
        var profile = phone.Profile;

        // The field sits on the player class but its value belongs to the activity class, hence
        // the explicit class name: the handle must answer to the activity's methods.
        Define(JavaBridge.PlayerClassName).Static(JavaBridge.CurrentActivityField, () => _activity, ActivityClassName);
        Define(ActivityClassName)
            .Void("quitGame", "()V", _ => phone.QuitGame())
            .Void("setCanShowAd", "(Z)V", a => phone.CanShowAd = (bool)a[0]!);
        Define(QorSdkClassName).Static(InstanceField, () => _qorSdk)
            .Void("vexaIsReady", "()V", _ => phone.VexaIsReady());
        // The text is wrapped so that Resolve can tell a Java string object from other values and
        // unwrap it when it is passed as an argument.
        Define(StringClassName).Constructor("(" + S + ")V", a => new JavaText((string)a[0]!));
        // Each construction makes a separate map, so "put" is registered with ReturnsOn, which
        // hands the target to the delegate. The singletons' delegates need no target because they
        // capture their service.
        Define(HashMapClassName).Constructor("()V", _ => new Dictionary<string, string?>())
            .ReturnsOn("put", "(" + O + O + ")" + O, Put);

        // Method names are lookup keys and must stay as the caller spells them. The receiver
        // setter is "setVexaObjName" here and in the more-games class, but "setVexaObjectName" in
        // the internal and permission classes.
        Define(AdsClassName).Static(InstanceField, () => ads)
            .Returns("showAd", "(I)Z", a => ads.ShowAd((int)a[0]!))
            .Returns("showAdWithInfo", "(I" + M + ")Z", a => ads.ShowAd((int)a[0]!, Map(a[1])))
            .Void("removeAd", "(I)V", a => ads.RemoveAd((int)a[0]!))
            .Void("setBannerPosition", "(II)V", a => ads.SetBannerPosition((int)a[0]!, (int)a[1]!))
            .Void("setVexaObjName", "(" + S + ")V", a => ads.ObjectName = (string?)a[0])
            .Returns("getAdBannerWidth", "(I)I", a => ads.BannerWidth((int)a[0]!))
            .Returns("getAdBannerHeight", "(I)I", a => ads.BannerHeight((int)a[0]!))
            .Void("recoveryAds", "()V", _ => ads.RecoveryAds())
            .Void("interruptAds", "()V", _ => ads.InterruptAds())
            .Void("notifyToPreloadAds", "()V", _ => ads.NotifyToPreloadAds())
            .Returns("isBannerShowing", "()Z", _ => ads.BannerShowing);

        // The two "sendEvent" entries do not collide because the signature is part of the key.
        // Names and dictionary keys recorded here must stay equal to those in
        // SimulatedIosBindings.
        Define(AnalyticsClassName).Static(InstanceField, () => analytics)
            .Void("startSession", "(I)V", a => analytics.Record("startSession", new Dictionary<string, object?> { ["type"] = a[0] }))
            .Void("startAllSessions", "()V", _ => analytics.Record("startAllSessions", Empty))
            .Void("endSession", "()V", _ => analytics.Record("endSession", Empty))
            .Void("sendEvent", "(" + S + S + ")V", a => analytics.Record("sendEvent", new Dictionary<string, object?> { ["action"] = a[0], ["label"] = a[1] }))
            .Void("sendEvent", "(" + S + S + S + "J)V", a => analytics.Record("sendEvent", new Dictionary<string, object?>
            {
                ["category"] = a[0], ["action"] = a[1], ["label"] = a[2], ["value"] = a[3],
            }))
            .Void("sendEventByMap", "(" + S + M + ")V", a => analytics.Record("sendEventByMap", new Dictionary<string, object?> { ["name"] = a[0], ["params"] = Map(a[1]) }))
            .Void("sendScreenEvent", "(" + S + ")V", a => analytics.Record("sendScreenEvent", new Dictionary<string, object?> { ["screen"] = a[0] }))
            .Void("setSubAppName", "(" + S + ")V", a => analytics.Record("setSubAppName", new Dictionary<string, object?> { ["name"] = a[0] }))
            .Void("setDebugMode", "(Z)V", a => analytics.DebugMode = (bool)a[0]!)
            .Returns("getDebugMode", "()Z", _ => analytics.DebugMode)
            .Void("setUserProperties", "(" + S + S + ")V", a => analytics.Record("setUserProperties", new Dictionary<string, object?> { ["property"] = a[0], ["value"] = a[1] }));

        // Device facts below are answered from the profile, while whatever the app can change,
        // such as the rating, user data or notification switch, goes through this service.
        // Spellings such as "disableNotificaton" are part of the lookup key, so changing one
        // breaks callers that use it.
        var i = internalServices;
        Define(InternalClassName).Static(InstanceField, () => i)
            .Void("setVexaObjectName", "(" + S + ")V", a => i.ObjectName = (string?)a[0])
            .Void("doNewsBlast", "()V", _ => i.DoNewsBlast())
            .Void("rateUs", "()V", _ => i.RateUs())
            .Void("rateUsInApp", "()V", _ => i.RateUsInApp())
            .Returns("isRate", "()Z", _ => i.Rated)
            .Void("openUrl", "(" + S + ")V", a => i.OpenPage((string)a[0]!))
            .Returns("getSdCardPath", "()" + S, _ => i.GetSdCardPath())
            .Returns("getAppIconPath", "()" + S, _ => profile.appIconPath)
            .Returns("getAppName", "()" + S, _ => profile.appName)
            .Returns("getAppStoreCode", "()I", _ => profile.storeCode)
            .Returns("getAppStoreName", "()" + S, _ => profile.storeName)
            .Returns("getPrivacyUrl", "()" + S, _ => profile.privacyUrl)
            .Returns("getTermOfUseUrl", "()" + S, _ => profile.termsUrl)
            .Returns("getContactUsUrl", "()" + S, _ => profile.contactUrl)
            .Void("refreshDCIM", "(" + S + ")V", a => i.RefreshDcim((string)a[0]!))
            .Void("selectImageFromAlbum", "()V", _ => i.SelectImageFromAlbum())
            .Void("sendMailByIntent", "(" + S + S + ")V", a => i.SendMail((string)a[0]!, (string)a[1]!, null))
            .Void("sendEmailAndFilePic", "(" + S + S + S + ")V", a => i.SendMail((string)a[0]!, (string)a[1]!, (string?)a[2]))
            .Void("showMoreGame", "()V", _ => i.OpenPage("moregames"))
            .Void("makeToast", "(" + S + ")V", a => i.MakeToast((string)a[0]!))
            .Returns("checkNetworkAvailable", "()Z", _ => profile.networkReachable)
            .Returns("isTablet", "()Z", _ => profile.tablet)
            .Returns("densityScale", "()F", _ => profile.densityScale)
            .Returns("listAssetFiles", "(" + S + ")I", a => i.ListAssetFiles((string)a[0]!))
            .Void("endSession", "()V", _ => i.EndSession())
            .Void("popAlertDialog", "(" + S + ")V", a => i.PopAlertDialog((string)a[0]!))
            .Void("showNetworkAlertDlg", "()V", _ => i.ShowNetworkAlert())
            .Void("showLoadingView", "()V", _ => i.ShowLoadingView())
            .Void("closeLoadingView", "()V", _ => i.CloseLoadingView())
            .Void("userDataSync", "()V", _ => i.UserDataSync())
            .Void("dataManualRestore", "(" + S + ")V", a => i.DataManualRestore((string)a[0]!))
            .Returns("isAccountLoggedin", "()Z", _ => profile.accountLoggedIn)
            .Returns("getUserData", "()" + S, _ => i.UserData)
            .Returns("getUserId", "()" + S, _ => profile.userId)
            .Void("updateUserData", "(" + S + ")V", a => i.UpdateUserData((string)a[0]!))
            .Void("goAddAccountSetting", "()V", _ => i.OpenPage("account-settings"))
            .Void("openUrlInAPP", "(" + S + ")V", a => i.OpenPage((string)a[0]!))
            .Returns("getFreeSpace", "()I", _ => profile.freeSpaceMb)
            .Returns("isDebug", "()Z", _ => profile.testMode)
            .Void("enableNotification", "()V", _ => i.EnableNotification())
            .Void("disableNotificaton", "()V", _ => i.DisableNotification())
            .Returns("isSystemNotificationAvailable", "()Z", _ => profile.systemNotifications)
            .Returns("getUserNotificationStatus", "()Z", _ => i.UserNotificationsEnabled)
            .Void("goNotificationSetting", "()V", _ => i.OpenPage("notification-settings"))
            .Void("goNetworkSetting", "()V", _ => i.OpenPage("network-settings"))
            .Void("checkAppVersion", "()V", _ => i.CheckAppVersion())
            .Void("go2MarketDetail", "()V", _ => i.OpenPage("store"))
            .Void("recordVexaException", "(" + S + S + S + ")V", a => i.RecordException((string)a[0]!, (string)a[1]!, (string)a[2]!))
            .Returns("getMainAppDynamicUrls", "()" + S, _ => profile.addressList)
            .Returns("isCN", "()Z", _ => profile.inChina)
            .Void("inAppMsgTriggerEvent", "(" + S + ")V", a => i.TriggerMessage((string)a[0]!))
            .Returns("getCommonKeyValue", "()" + S, _ => i.CommonValue())
            .Returns("getCommonKeyValueByIndex", "(I)" + S, a => i.CommonValueByIndex((int)a[0]!))
            .Returns("getCountryCode", "()" + S, _ => profile.country)
            .Void("startToCheckMicrophone", "()V", _ => i.StartToCheckMicrophone())
            .Void("stopCheckingMicrophone", "()V", _ => i.StopCheckingMicrophone());

        // The default app icon comes from the profile and the other paths from the more-games
        // service. The small button reuses the normal button image.
        var moreGames = phone.MoreGames;
        Define(MoreGamesClassName).Static(InstanceField, () => moreGames)
            .Void("setVexaObjName", "(" + S + ")V", a => moreGames.ObjectName = (string?)a[0])
            .Returns("getIconsPathForVexa", "()" + S, _ => moreGames.IconsPath)
            .Returns("getButtonImagePath", "()" + S, _ => moreGames.ButtonImagePath)
            .Returns("getDefaultAppIconPath", "()" + S, _ => profile.appIconPath)
            .Returns("getFirstAppIconPath", "()" + S, _ => moreGames.FirstIconPath)
            .Returns("getSmallButtonImagePath", "()" + S, _ => moreGames.ButtonImagePath)
            .Void("init", "()V", _ => moreGames.Init())
            .Void("show", "(I)V", a => moreGames.Show((int)a[0]!))
            .Void("clickedMoreGameButton", "(I)V", a => moreGames.ClickedIcons.Add((int)a[0]!))
            .Void("moreGameIconChanged", "(I)V", a => moreGames.ShownIcons.Add((int)a[0]!));

        var permissions = phone.Permissions;
        Define(PermissionClassName).Static(InstanceField, () => permissions)
            .Void("setVexaObjectName", "(" + S + ")V", a => permissions.ObjectName = (string?)a[0])
            .Void("requestRuntimePermissionsForVexa", "(IJ)V", a => permissions.Request((int)a[0]!, (long)a[1]!));
    }

    /// <summary>
    /// Shared by the events without parameters. The read-only type keeps callers of Record from
    /// adding entries that would then appear in all of those events.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, object?> Empty = new Dictionary<string, object?>();

    /// <summary>Strings, maps and other objects made through the bridge and not released yet (the singletons and the activity not counted).</summary>
    public int TemporaryReferences => _objects.Count - _singletonIds.Count;

    /// <summary>
    /// Gives null when the field exists but holds null; an unknown class or field throws. The
    /// getter runs on each call, but the same object keeps its handle.
    /// </summary>
    public JavaHandle? GetStaticObjectField(string className, string fieldName)
    {
        var cls = Class(className);
        if (!cls.StaticFields.TryGetValue(fieldName, out var field))
        {
            throw new JavaException($"java.lang.NoSuchFieldError: {className}.{fieldName}");
        }
        // Whatever a static field returns is registered as a singleton, so Release leaves it
        // alone.
        return field.Value() is { } value ? Handle(value, field.ClassName) : null;
    }

    /// <summary>
    /// Constructors are found by signature alone, for example "()V" for an empty map. The result
    /// counts in TemporaryReferences until the caller releases it.
    /// </summary>
    public JavaHandle NewObject(string className, string signature, object?[] args)
    {
        var cls = Class(className);
        if (!cls.Constructors.TryGetValue(signature, out var create))
        {
            throw new JavaException($"java.lang.NoSuchMethodError: {className}.<init>{signature}");
        }
        var id = _nextId++;
        // Arguments are resolved and the object built before the entry is stored, so a failure
        // leaves no half-made reference, only an unused id.
        _objects[id] = (cls, create(Resolve(args)));
        return new JavaHandle(id, className);
    }

    /// <summary>
    /// Lets a caller test a method without a target or a call: it returns quietly when the exact
    /// name and signature exist and throws otherwise.
    /// </summary>
    public void CheckMethod(string className, string methodName, string signature)
    {
        // Name and signature are joined without a separator, as in "showAd(I)Z". The opening
        // parenthesis of the signature keeps the two parts distinct.
        if (!Class(className).Methods.ContainsKey(methodName + signature))
        {
            throw new JavaException($"java.lang.NoSuchMethodError: {className}.{methodName}{signature}");
        }
    }

    /// <summary>
    /// The target must be live, and its class is taken from the stored entry, not from the class
    /// name that the handle carries. Results are passed back as the delegate gives them, so a
    /// string comes back as plain text and needs no release.
    /// </summary>
    public object? CallMethod(JavaHandle target, string methodName, string signature, object?[] args)
    {
        if (!_objects.TryGetValue(target.Id, out var obj))
        {
            throw new JavaException($"{target.ClassName}#{target.Id} is not a live reference");
        }
        if (!obj.Class.Methods.TryGetValue(methodName + signature, out var method))
        {
            throw new JavaException($"java.lang.NoSuchMethodError: {obj.Class.Name}.{methodName}{signature}");
        }
        return method(obj.Value, Resolve(args));
    }

    /// <summary>
    /// Does nothing for a singleton, or for an id that is unknown or already released, so a second
    /// release is harmless. The singleton check is needed because Handle keeps returning the
    /// remembered id, which would otherwise point at a removed entry.
    /// </summary>
    public void Release(JavaHandle handle)
    {
        if (_objects.TryGetValue(handle.Id, out var obj) && !_singletonIds.ContainsKey(obj.Value))
        {
            _objects.Remove(handle.Id);
        }
    }

    /// <summary>
    /// Stores the definition before returning it for chaining, so the members added afterwards must
    /// land on this same instance. Defining a name twice replaces the first definition.
    /// </summary>
    private JavaClassDefinition Define(string className)
    {
        var cls = new JavaClassDefinition(className);
        _classes[className] = cls;
        return cls;
    }

    private JavaClassDefinition Class(string className) =>
        _classes.TryGetValue(className, out var cls) ? cls : throw new JavaException($"java.lang.ClassNotFoundException: {className}");

    /// <summary>The one handle of a singleton.</summary>
    private JavaHandle Handle(object value, string className)
    {
        // Repeated reads of a field return the same id: if the activity got 1 the first time, it
        // gets 1 again.
        if (_singletonIds.TryGetValue(value, out var known))
        {
            return new JavaHandle(known, className);
        }
        var id = _nextId++;
        // A singleton enters both tables, so the subtraction in TemporaryReferences cancels it
        // out.
        _singletonIds.Add(value, id);
        _objects[id] = (_classes[className], value);
        return new JavaHandle(id, className);
    }

    /// <summary>
    /// Turns handles into the values that delegates work with. It fills a new array, so the
    /// caller's arguments stay untouched.
    /// </summary>
    private object?[] Resolve(object?[] args)
    {
        var resolved = new object?[args.Length];
        for (var n = 0; n < args.Length; n++)
        {
            // The order of the arms matters: a live handle matches first, so the second arm sees
            // only dead ones. A string object yields its text, while a map yields the stored
            // dictionary itself, not a copy. Null and plain values fall through unchanged.
            resolved[n] = args[n] switch
            {
                JavaHandle h when _objects.TryGetValue(h.Id, out var o) => o.Value is JavaText text ? text.Value : o.Value,
                JavaHandle h => throw new JavaException($"{h.ClassName}#{h.Id} is not a live reference"),
                var plain => plain,
            };
        }
        return resolved;
    }

    /// <summary>
    /// Follows the contract of java.util.HashMap.put and returns the value it replaces, or null for
    /// a new key. On an empty map, put("a", "1") returns null and put("a", "2") then returns "1".
    /// </summary>
    private static object? Put(object target, object?[] args)
    {
        var map = (Dictionary<string, string?>)target;
        var key = (string)args[0]!;
        // Must come before the write, which overwrites the value to be returned. For a missing key
        // it leaves null.
        map.TryGetValue(key, out var previous);
        map[key] = (string?)args[1];
        return previous;
    }

    /// <summary>
    /// Both null and an object of another type fail the "as" test and raise the Java cast error. A
    /// map is returned as the same object, so a later "put" still changes it.
    /// </summary>
    private static IReadOnlyDictionary<string, string?> Map(object? arg) =>
        arg as Dictionary<string, string?> ?? throw new JavaException("java.lang.ClassCastException: the argument is not a java.util.HashMap");

    /// <summary>The content of a java.lang.String object.</summary>
    private sealed record JavaText(string Value);
}

using Corvane.Engine;
using Corvane.Engine.Native;

namespace Corvane.Shell.Native;

/// <summary>
/// Reaches the running activity and the native SDK singletons through the Java bridge, and turns maps into
/// java.util.HashMap. The singletons are read once from their class's static field "instance" and kept for
/// the life of the engine.
/// </summary>
public sealed class AndroidHelper
{
    public const string _internalPkgName = "com.common.android.InternalInterfaceManager";
    public const string _adsManagerPkgName = "com.common.android.ads.AdsManager";
    public const string _analyticsManagerPkgName = "com.common.android.analyticscenter.AnalyticsManager";
    public const string _permissionMangerPkgName = "com.common.android.permission.PermissionHelper";
    public const string _moregameMangerPkgName = "com.common.android.moregame.MoreGames";

    /// <summary>The SDK utility class of the ready handshake.</summary>
    public const string QorSdkClassName = "com.common.android.utils.QorSDK";

    public const string InstanceField = "instance";
    public const string HashMapClassName = "java.util.HashMap";
    public const string StringClassName = "java.lang.String";
    public const string PutMethod = "put";
    public const string PutSignature = "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;";

    private JavaObject? _androidJavaObj;
    private JavaObject? _internalJavaObj;
    private JavaObject? _adsManagerJavaObj;
    private JavaObject? _analyticsManagerJavaObj;
    private JavaObject? _permissonManagerJavaObj;
    private JavaObject? _moregameManagerJavaObj;

    private AndroidHelper()
    {
    }

    public static AndroidHelper getInstance() => Engine.Engine.Require().GetOrAddService(static _ => new AndroidHelper());

    /// <summary>The running activity, read afresh on every call.</summary>
    /// <exception cref="JavaException">No bridge, or the player class has no current activity.</exception>
    public static JavaObject getObj() => ReadInstance(JavaBridge.PlayerClassName, JavaBridge.CurrentActivityField);

    /// <summary>The running activity, read on first use and kept.</summary>
    public JavaObject getAndroidJavaObject() => _androidJavaObj ??= getObj();

    public JavaObject getInternalAndroidObject() => _internalJavaObj ??= ReadInstance(_internalPkgName, InstanceField);

    public JavaObject getAdsManagerAndroidObject() => _adsManagerJavaObj ??= ReadInstance(_adsManagerPkgName, InstanceField);

    public JavaObject getAnalyticsManagerAndroidObject() =>
        _analyticsManagerJavaObj ??= ReadInstance(_analyticsManagerPkgName, InstanceField);

    public JavaObject getPermissionManagerAndroidObject() =>
        _permissonManagerJavaObj ??= ReadInstance(_permissionMangerPkgName, InstanceField);

    public JavaObject getMoregamesManagerAndroidObject() =>
        _moregameManagerJavaObj ??= ReadInstance(_moregameMangerPkgName, InstanceField);

    /// <summary>
    /// A new java.util.HashMap with the pairs of <paramref name="map"/> (in its order) as java.lang.String
    /// keys and values; a null value is put as Java null. The caller owns the returned reference.
    /// </summary>
    public static JavaObject javaMapFromDic(IEnumerable<KeyValuePair<string, string>>? map)
    {
        var hashMap = new JavaObject(HashMapClassName);
        var put = hashMap.GetMethod(PutMethod, PutSignature);
        foreach (var (key, value) in map ?? [])
        {
            using var javaKey = new JavaObject(StringClassName, key);
            using var javaValue = value is null ? null : new JavaObject(StringClassName, value);
            hashMap.Invoke(put, javaKey, javaValue);
        }
        return hashMap;
    }

    private static JavaObject ReadInstance(string className, string field) =>
        new JavaClass(className).GetStatic(field) ?? throw new JavaException($"{className}.{field} is null");
}

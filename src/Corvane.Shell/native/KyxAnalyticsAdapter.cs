/*
 * Forwards analytics calls by method name to a Java object that AndroidHelper supplies for each
 * call. One adapter is kept per engine, and it has no instance state, so the session, debug mode
 * and user properties live on the SDK side.
 */
using Corvane.Engine.Native;

namespace Corvane.Shell.Native;

/// <summary>Carries the analytics calls to the SDK singleton "com.common.android.analyticscenter.AnalyticsManager".</summary>
public sealed class KyxAnalyticsAdapter
{
    public const string StartSessionMethod = "startSession";
    public const string StartAllSessionsMethod = "startAllSessions";
    public const string EndSessionMethod = "endSession";
    /// <summary>
    /// Shared by both sendEvent overloads; Java tells them apart by their arguments, so the count,
    /// order and types passed matter.
    /// </summary>
    public const string SendEventMethod = "sendEvent";
    public const string SendEventByMapMethod = "sendEventByMap";
    public const string SendScreenEventMethod = "sendScreenEvent";
    public const string SetSubAppNameMethod = "setSubAppName";
    public const string SetDebugModeMethod = "setDebugMode";
    public const string GetDebugModeMethod = "getDebugMode";
    public const string SetUserPropertiesMethod = "setUserProperties";

    private KyxAnalyticsAdapter()
    {
    }

    /// <summary>
    /// The private constructor makes this the way in, with the factory run only when the engine has
    /// no adapter yet.
    /// </summary>
    public static KyxAnalyticsAdapter getInstance() => Engine.Engine.Require().GetOrAddService(static _ => new KyxAnalyticsAdapter());

    private static JavaObject Sdk => AndroidHelper.getInstance().getAnalyticsManagerAndroidObject();

    public void startSession(int type) => Sdk.Call(StartSessionMethod, type);

    public void startAllSession() => Sdk.Call(StartAllSessionsMethod);

    public void endSession() => Sdk.Call(EndSessionMethod);

    public void sendEvent(string action, string label) => Sdk.Call(SendEventMethod, action, label);

    public void sendEvent(string category, string action, string label, long value) =>
        Sdk.Call(SendEventMethod, category, action, label, value);

    public void sendEventByMap(string eventName, IEnumerable<KeyValuePair<string, string>>? map)
    {
        // Disposed once the event is sent, so the Java reference does not outlive the call.
        using var javaMap = AndroidHelper.javaMapFromDic(map);
        Sdk.Call(SendEventByMapMethod, eventName, javaMap);
    }

    public void sendScreen(string screenName) => Sdk.Call(SendScreenEventMethod, screenName);

    public void sendSubAppName(string name) => Sdk.Call(SetSubAppNameMethod, name);

    public void setDebugMode(bool debug) => Sdk.Call(SetDebugModeMethod, debug);

    public bool getDebugMode() => Sdk.Call<bool>(GetDebugModeMethod);

    /// <summary>
    /// Both arguments are strings, so swapping them would compile unnoticed; property goes first.
    /// </summary>
    public void setUserProperty(string property, string name) => Sdk.Call(SetUserPropertiesMethod, property, name);
}

/*
 * Passes sessions, events and user properties to the native analytics service, choosing the
 * Android adapter or the iOS object through PlatformDispatch on each call. Nothing is stored or
 * filtered here, so repeated calls are forwarded again.
 */
namespace Corvane.Shell.Native;

/// <summary>The analytics service for the shell and the scripts.</summary>
public sealed class AnalyticsSDKScript
{
    private static KyxAnalyticsAdapter Android => KyxAnalyticsAdapter.getInstance();

    public void StartSession(int types) =>
        PlatformDispatch.Run(() => Android.startSession(types), ios => ios.StartSession(types));

    public void StartAllSessions() => PlatformDispatch.Run(() => Android.startAllSession(), ios => ios.StartAllSessions());

    public void EndSession() => PlatformDispatch.Run(() => Android.endSession(), ios => ios.EndAnalyticsSession());

    public void SendEvent(string action, string label) =>
        PlatformDispatch.Run(() => Android.sendEvent(action, label), ios => ios.SendEvent(action, label));

    public void SendEvent(string category, string action, string label, long value) =>
        PlatformDispatch.Run(() => Android.sendEvent(category, action, label, value), ios => ios.SendEvent(category, action, label, value));

    /// <summary>
    /// Null parameters stay null on Android and become an empty dictionary on iOS. A bare null
    /// literal as second argument does not compile, because it fits the label overload equally
    /// well; cast it to the dictionary type.
    /// </summary>
    public void SendEvent(string eventName, Dictionary<string, string>? parameters) =>
        PlatformDispatch.Run(() => Android.sendEventByMap(eventName, parameters), ios => ios.SendEvent(eventName, parameters ?? []));

    /// <summary>
    /// Does not drop repeats; ModuleManager.EnterModule compares names before calling this.
    /// </summary>
    public void SendScreenEvent(string screenName) =>
        PlatformDispatch.Run(() => Android.sendScreen(screenName), ios => ios.SendScreenEvent(screenName));

    public void SendSubAppName(string name) =>
        PlatformDispatch.Run(() => Android.sendSubAppName(name), ios => ios.SendSubAppName(name));

    /// <summary>
    /// The flag is not kept here, so off the phones GetDebugMode still returns true after
    /// SetDebugMode(false).
    /// </summary>
    public void SetDebugMode(bool debug) =>
        PlatformDispatch.Run(() => Android.setDebugMode(debug), ios => ios.SetAnalyticsDebugMode(debug));

    /// <summary>The native debug flag; true off the phone platforms.</summary>
    public bool GetDebugMode() => PlatformDispatch.Get(() => Android.getDebugMode(), ios => ios.GetAnalyticsDebugMode(), true);

    public void SetUserProperty(string key, string value) =>
        PlatformDispatch.Run(() => Android.setUserProperty(key, value), ios => ios.SetUserProperty(key, value));
}

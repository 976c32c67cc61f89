/*
 * Forwards the news pop-up calls through PlatformDispatch to KyxInternalAdapter on Android or the
 * native bindings on iOS, and does nothing elsewhere; whether the pop-up is visible is tracked by
 * PluginManager, not here.
 */
namespace Corvane.Shell.Native;

/// <summary>The news pop-up service.</summary>
public sealed class NewsBlastScript
{
    private static KyxInternalAdapter Android => KyxInternalAdapter.getInstance();

    public void SetVexaObjectNameForNB(string name) =>
        PlatformDispatch.Run(() => Android.setVexaObjName(name), ios => ios.SetNewsBlastObjectName(name));

    /// <param name="debugMode">Not used.</param>
    public void StartNews(bool debugMode) => PlatformDispatch.Run(() => Android.doNewsBlast(), ios => ios.DoNewsBlast());

    public void CancelShowNewsBlast() =>
        PlatformDispatch.Run(() => Android.cancelShowNewsBlast(), ios => ios.CancelShowNewsBlast());
}

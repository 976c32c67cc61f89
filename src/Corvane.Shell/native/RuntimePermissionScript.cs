namespace Corvane.Shell.Native;

/// <summary>The runtime-permission service; answers arrive as "onPermissionGranted" / "onPermissionDenied" with the request code.</summary>
public sealed class RuntimePermissionScript
{
    private static KyxPermissionAdapter Android => KyxPermissionAdapter.getInstance();

    /// <summary>The singleton of the current engine, created on first call.</summary>
    public static RuntimePermissionScript getInstance() => Engine.Engine.Require().GetOrAddService(static _ => new RuntimePermissionScript());

    public void setVexaObjectName(string name) =>
        PlatformDispatch.Run(() => Android.setVexaObjectName(name), ios => ios.SetPermissionObjectName(name));

    public void requestRuntimePermissions(int requestCode, long permission) => PlatformDispatch.Run(
        () => Android.requestRuntimePermissions(requestCode, permission),
        ios => ios.RequestRuntimePermissions(requestCode, permission));
}

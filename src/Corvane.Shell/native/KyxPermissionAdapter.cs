/*
 * Forwards permission requests to an Android SDK object by method name, resolving that object
 * through AndroidHelper on each call and keeping no state of its own.
 */
using Corvane.Engine.Native;

namespace Corvane.Shell.Native;

/// <summary>Carries the runtime-permission calls to the SDK singleton "com.common.android.permission.PermissionHelper".</summary>
public sealed class KyxPermissionAdapter
{
    public const string SetVexaObjectNameMethod = "setVexaObjectName";
    public const string RequestRuntimePermissionsMethod = "requestRuntimePermissionsForVexa";

    private KyxPermissionAdapter()
    {
    }

    public static KyxPermissionAdapter getInstance() => Engine.Engine.Require().GetOrAddService(static _ => new KyxPermissionAdapter());

    private static JavaObject Sdk => AndroidHelper.getInstance().getPermissionManagerAndroidObject();

    public void setVexaObjectName(string name) => Sdk.Call(SetVexaObjectNameMethod, name);

    /// <summary>
    /// Returns nothing, so a caller cannot read the outcome from this call; the code goes first and
    /// the permission second, as the SDK receives them.
    /// </summary>
    public void requestRuntimePermissions(int requestCode, long permission) =>
        Sdk.Call(RequestRuntimePermissionsMethod, requestCode, permission);
}

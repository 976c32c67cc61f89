namespace Corvane.Shell.Native;

/// <summary>
/// Runtime permission codes for <see cref="RuntimePermissionScript.requestRuntimePermissions"/>: one bit per
/// permission, numbered by the native SDK, and the request code the answer carries back.
/// </summary>
public static class PERMISSION
{
    /// <summary>The permission the shell asks for by itself (only bit 23 set).</summary>
    public const long Default = 1L << 23;

    /// <summary>The request code of the shell's own request.</summary>
    public const int RequestCode = 100;
}

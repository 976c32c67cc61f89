using Corvane.Engine.Native;
using Corvane.Engine.Platform;

namespace Corvane.Shell.Native;

/// <summary>
/// The one rule of the service scripts: on Android the call goes to an adapter, on iOS to the native
/// bindings, anywhere else nothing happens and the fixed default comes back.
/// </summary>
internal static class PlatformDispatch
{
    public static PlatformKind Platform => Engine.Engine.Require().Application.Platform;

    public static bool IsPhone => Platform is PlatformKind.Android or PlatformKind.IOS;

    public static void Run(Action android, Action<IIosNativeBindings> ios)
    {
        switch (Platform)
        {
            case PlatformKind.Android:
                android();
                break;
            case PlatformKind.IOS:
                ios(IosNative.Require());
                break;
        }
    }

    public static T Get<T>(Func<T> android, Func<IIosNativeBindings, T> ios, T fallback) => Platform switch
    {
        PlatformKind.Android => android(),
        PlatformKind.IOS => ios(IosNative.Require()),
        _ => fallback,
    };

    /// <summary>For operations that exist only on iOS.</summary>
    public static void IosOnly(Action<IIosNativeBindings> ios)
    {
        if (Platform == PlatformKind.IOS)
        {
            ios(IosNative.Require());
        }
    }

    public static T IosOnly<T>(Func<IIosNativeBindings, T> ios, T fallback) =>
        Platform == PlatformKind.IOS ? ios(IosNative.Require()) : fallback;
}

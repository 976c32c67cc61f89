using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Device.Tests;

/// <summary>A headless engine on the profile's platform with the simulated phone installed and a callback receiver named "[PluginManager]".</summary>
public sealed class PhoneTestHost : IDisposable
{
    public const string Receiver = "[PluginManager]";

    public PhoneTestHost(DeviceProfile? profile = null, int screenWidth = 720, int screenHeight = 1280)
    {
        profile ??= DeviceProfile.Preset("android-test");
        Host = new HeadlessHost(new EngineOptions { Platform = profile.Platform, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        Phone = SimulatedPhone.Install(Host.Engine, profile);
        Callbacks = new SceneObject(Receiver).AddComponent<CallbackRecorder>();
    }

    public HeadlessHost Host { get; }
    public SimulatedPhone Phone { get; }
    public CallbackRecorder Callbacks { get; }

    public static DeviceProfile Profile(Action<DeviceProfile> change)
    {
        var profile = DeviceProfile.Preset("android-test");
        change(profile);
        return profile;
    }

    /// <summary>Removes the stand-in receiver, so that the real plugin manager can take the name "[PluginManager]".</summary>
    public void DropReceiver() => SceneObject.DestroyImmediate(Callbacks.SceneObject);

    public void Dispose() => Host.Dispose();
}

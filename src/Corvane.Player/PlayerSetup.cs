using Corvane.Device;
using Corvane.Engine.Audio;
using Corvane.Shell.Native;

namespace Corvane.Player;

/// <summary>What the player sets up on its engine, the same in a window and headless.</summary>
internal static class PlayerSetup
{
    /// <summary>The simulated phone's profile for the options (none on desktop), or a sentence saying why it cannot be read.</summary>
    public static (DeviceProfile? Profile, string? Error) LoadProfile(PlayerOptions options)
    {
        if (!options.HasPhone)
        {
            return (null, null);
        }
        var name = options.DeviceOrDefault;
        if (!NamesPreset(options) && !File.Exists(name))
        {
            return (null, $"--device: '{name}' is neither a preset ({string.Join(", ", DeviceProfile.PresetNames)}) nor a profile file");
        }
        try
        {
            return (DeviceProfile.PresetOrFile(name), null);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return (null, $"--device: {name} cannot be read as a device profile: {e.Message}");
        }
    }

    /// <summary>Whether the options name one of the presets that ship inside the player (which always read), not a profile file.</summary>
    public static bool NamesPreset(PlayerOptions options) => options.HasPhone && Array.IndexOf(DeviceProfile.PresetNames, options.DeviceOrDefault) >= 0;

    /// <summary>
    /// Installs the simulated phone and its overlay when there is a profile (after the input system, so the
    /// overlay reads this frame's pointers) and lets the audio output follow the pause for full-screen ads.
    /// </summary>
    public static SimulatedPhone? Install(Corvane.Engine.Engine engine, DeviceProfile? profile)
    {
        AdAudioPause.Of(engine).Changed += paused =>
        {
            engine.MakeCurrent();
            AudioListener.pause = paused;
        };
        if (profile is null)
        {
            return null;
        }
        var phone = SimulatedPhone.Install(engine, profile);
        PhoneOverlayPass.Install(phone);
        return phone;
    }

    /// <summary>The demo on this engine: its scene, the banner in its scene, and on request a rewarded video at once.</summary>
    public static DemoScene StartDemo(Corvane.Engine.Engine engine, Corvane.Engine.Render.RenderSystem render, PlayerOptions options)
    {
        var scene = DemoScene.Build(engine, render);
        // The demo is made in code, in the untitled scene outside the build list (build index -1).
        PluginManager.Instance.showBannerSceneIdx = engine.Scenes.ActiveScene.BuildIndex;
        if (options.DemoAd && !scene.Interface.WatchAd())
        {
            engine.Log.Warning("--demo-ad: no rewarded video was shown" + (options.HasPhone ? "" : " (on desktop there is no phone to show one)"));
        }
        return scene;
    }
}

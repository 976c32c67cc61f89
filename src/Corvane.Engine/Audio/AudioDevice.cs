using Rl = Raylib_cs;

namespace Corvane.Engine.Audio;

/// <summary>
/// The sound output of the process. Until it is opened (and wherever it cannot be) playback is silent,
/// while audio sources keep their state and clocks exactly as with sound.
/// </summary>
public static class AudioDevice
{
    /// <summary>Tries to open the default output; returns whether it is open.</summary>
    public static bool Open()
    {
        if (!IsOpen)
        {
            Rl.Raylib.InitAudioDevice();
        }
        return IsOpen;
    }

    public static bool IsOpen => Rl.Raylib.IsAudioDeviceReady();

    public static void Close()
    {
        if (IsOpen)
        {
            Rl.Raylib.CloseAudioDevice();
        }
    }
}

namespace Corvane.Shell.Native;

/// <summary>A microphone report of the native side; <c>state</c> is "OK", "BLOWED" or an error state.</summary>
public sealed class MicrophoneStatus
{
    public int volume = -100;
    public string error = "";
    public string state = "";
}

namespace Corvane.Shell.Native;

/// <summary>
/// The global audio pause while a full-screen ad is on screen. The audio output of the engine follows
/// <see cref="Changed"/>; <see cref="PauseCount"/> counts the times it was switched on.
/// </summary>
public sealed class AdAudioPause
{
    public bool Paused { get; private set; }

    public int PauseCount { get; private set; }

    public event Action<bool>? Changed;

    public static AdAudioPause Of(Engine.Engine engine) => engine.GetOrAddService<AdAudioPause>();

    public void Set(bool paused)
    {
        if (Paused == paused)
        {
            return;
        }
        Paused = paused;
        if (paused)
        {
            PauseCount++;
        }
        Changed?.Invoke(paused);
    }
}

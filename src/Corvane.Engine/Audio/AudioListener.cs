namespace Corvane.Engine.Audio;

/// <summary>What the whole app hears: the global volume and pause of the current engine.</summary>
public static class AudioListener
{
    /// <summary>0 to 1; it scales every source. Starts at 1.</summary>
    public static float volume
    {
        get => State(Engine.Require()).Volume;
        set => State(Engine.Require()).Volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While true, no source advances or sounds; sources keep reading as playing.</summary>
    public static bool pause
    {
        get => State(Engine.Require()).Paused;
        set => State(Engine.Require()).Paused = value;
    }

    internal static ListenerState State(Engine engine) => engine.GetOrAddService<ListenerState>();

    internal sealed class ListenerState
    {
        public float Volume { get; set; } = 1f;

        public bool Paused { get; set; }
    }
}

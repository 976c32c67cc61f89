using Corvane.Engine;
using Corvane.Engine.Audio;

namespace Corvane.Shell.Audio;

/// <summary>Disposes a clip decoded for one channel when the channel's object goes (clips from files have no other owner).</summary>
internal sealed class OwnedClip : Component
{
    public AudioClip? Clip { get; set; }

    protected override void OnDestroyed()
    {
        Clip?.Dispose();
        Clip = null;
    }
}

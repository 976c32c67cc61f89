using Corvane.Engine;
using Corvane.Engine.Audio;

namespace Corvane.Shell.Native;

/// <summary>A clip played once at a point by a scene object of its own, which goes when the clip has ended.</summary>
internal sealed class OneShotAudio : Component
{
    public const string ObjectName = "One shot audio";

    private AudioSource? _source;

    public static AudioSource Play(AudioClip clip, Vector3 position)
    {
        var holder = new SceneObject(ObjectName);
        holder.Transform.position = position;
        var source = holder.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.Play();
        holder.AddComponent<OneShotAudio>()._source = source;
        return source;
    }

    protected override void OnFrame()
    {
        if (_source is not { isPlaying: true })
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}

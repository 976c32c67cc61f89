using System.Collections;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Engine.Net;
using Corvane.Shell.Native;
using Corvane.Shell.Resources;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Audio;

/// <summary>
/// All of the app's sound: one background channel (the audio source on the manager's own object), music
/// channels by GUID and by path (child objects "Music_" + GUID), and sound effects that remove themselves
/// once played. Clips named by path come from the built-in resources or, through the request layer, from
/// the content folders. It also follows the ad audio pause with the global listener pause. Main thread only.
/// </summary>
public sealed partial class AudioManager : Component
{
    public const string ObjectName = "[AudioManager]";
    public const string MusicObjectPrefix = "Music_";
    public const string SoundNotFoundLog = "Sound not found: ";
    public const string EmptyMusicPathLog = "PlayMusic got Null or empty resourcePath";

    /// <summary>Below this global volume effects are neither loaded nor played.</summary>
    public const float MinEffectVolume = 0.01f;

    public LoadPath loadPath = LoadPath.Resources;

    /// <summary>Folder prefix put in front of a clip path when an operation is asked to use it.</summary>
    public string searchPath = "";

    private AudioSource m_musicAS = null!;
    private readonly Dictionary<string, AudioSource> m_musicAudio = [];
    private readonly Dictionary<string, AudioSource> m_musicPathAudio = [];
    private readonly List<string> m_removeGuids = [];
    private AdAudioPause? _adPause;
    // The path of the file the background clip was loaded from, so that "continue" recognises it.
    private string? _bgFilePath;

    /// <summary>The manager; made (on a persistent scene object) when there is none.</summary>
    public static AudioManager Instance =>
        PersistentSingleton.Instance<AudioManager>(ObjectName);

    /// <summary>The background channel.</summary>
    public AudioSource BgmAudioSource => m_musicAS;

    /// <summary>The global listener volume, 0 to 1.</summary>
    public float volume
    {
        get => AudioListener.volume;
        set => AudioListener.volume = value;
    }

    /// <summary>The background channel's volume.</summary>
    public float bgMusicVolume
    {
        get => m_musicAS.volume;
        set => m_musicAS.volume = value;
    }

    protected override void OnCreated()
    {
        if (!PersistentSingleton.Claim(this, ObjectName))
        {
            return;
        }
        m_musicAS = GetComponent<AudioSource>() ?? CreateBackgroundSource();
        _adPause = AdAudioPause.Of(Engine);
        _adPause.Changed += OnAdPauseChanged;
        AudioListener.pause = _adPause.Paused;
    }

    private AudioSource CreateBackgroundSource()
    {
        var source = AddComponent<AudioSource>();
        source.loop = true;
        source.playOnAwake = false;
        return source;
    }

    protected override void OnDestroyed()
    {
        if (!PersistentSingleton.Release(this))
        {
            return;
        }
        if (_adPause is not null)
        {
            _adPause.Changed -= OnAdPauseChanged;
        }
    }

    private void OnAdPauseChanged(bool paused) => AudioListener.pause = paused;

    protected override void OnPhysicsStep()
    {
        if (m_musicAudio.Count == 0)
        {
            return;
        }
        m_removeGuids.Clear();
        foreach (var (guid, source) in m_musicAudio)
        {
            if (source.IsDestroyed || (!source.loop && !source.isPlaying))
            {
                m_removeGuids.Add(guid);
            }
        }
        foreach (var guid in m_removeGuids)
        {
            StopMusicByGUID(guid);
        }
    }

    /// <summary>Loads the clip at <paramref name="path"/> and plays it once, after <paramref name="delay"/> seconds.</summary>
    public void PlaySoundEffect(string path, float volume = 1f, float delay = 0f, bool useSearchPath = true)
    {
        if (AudioListener.volume < MinEffectVolume)
        {
            return;
        }
        var full = (useSearchPath ? searchPath : "") + path;
        if (loadPath == LoadPath.Resources)
        {
            var clip = BuiltinResources.Of(Engine).Load<AudioClip>(full);
            if (clip is null)
            {
                Engine.Log.Warning(SoundNotFoundLog + path);
                return;
            }
            clip.name = path;
            PlaySoundEffect(clip, volume, delay);
            return;
        }
        LoadFromFiles(full, path, clip =>
        {
            var effect = PlayEffect(clip, volume, delay);
            if (effect is null)
            {
                clip.Dispose();
            }
            else
            {
                effect.AddComponent<OwnedClip>().Clip = clip;
            }
        });
    }

    /// <summary>Plays the clip once on a new child object named after it, after <paramref name="delay"/> seconds.</summary>
    public void PlaySoundEffect(AudioClip? clip, float volume = 1f, float delay = 0f) => PlayEffect(clip, volume, delay);

    private SceneObject? PlayEffect(AudioClip? clip, float volume, float delay)
    {
        if (clip is null || AudioListener.volume < MinEffectVolume)
        {
            return null;
        }
        var source = NewChannel(clip.name, clip, volume, loop: false);
        source.StartTask(delay > 0f ? DelayedEffect(source, delay) : EndEffect(source));
        return source.SceneObject;
    }

    private IEnumerator DelayedEffect(AudioSource source, float delay)
    {
        yield return new WaitForSeconds(delay);
        source.Play();
        foreach (var step in EndEffectSteps(source))
        {
            yield return step;
        }
    }

    private IEnumerator EndEffect(AudioSource source)
    {
        source.Play();
        foreach (var step in EndEffectSteps(source))
        {
            yield return step;
        }
    }

    // The task belongs to the effect's own source: when the object goes earlier (stopped, cleared), it ends with it.
    private static IEnumerable<object> EndEffectSteps(AudioSource source)
    {
        yield return new WaitForSeconds(source.clip?.length ?? 0f);
        SceneObject.Destroy(source.SceneObject);
    }

    /// <summary>Ends the first playing effect, in hierarchy order, whose object name contains <paramref name="path"/>.</summary>
    public void StopSoundEffect(string path)
    {
        foreach (var source in SceneObject.GetComponentsInChildren<AudioSource>())
        {
            if (source.SceneObject == SceneObject || !source.IsActiveAndEnabled || source.loop || !source.Name.Contains(path, StringComparison.Ordinal))
            {
                continue;
            }
            // Switched off at once, so that a second call in this frame ends the next one.
            source.Stop();
            source.Enabled = false;
            SceneObject.Destroy(source.SceneObject);
            return;
        }
    }

    /// <summary>
    /// Starts a music channel with the clip at <paramref name="path"/>, or resumes the one already started by
    /// that path. Returns its GUID; null for an empty path, a missing built-in clip, and for clips loaded
    /// from files (they start a frame or more later).
    /// </summary>
    public string? PlayMusic(string? path, float volume = 1f, bool loop = true, bool persistent = false, bool useSearchPath = true)
    {
        if (string.IsNullOrEmpty(path))
        {
            Engine.Log.Warning(EmptyMusicPathLog);
            return null;
        }
        if (m_musicPathAudio.TryGetValue(path, out var existing) && !existing.IsDestroyed)
        {
            if (!existing.isPlaying)
            {
                existing.loop = loop;
                existing.Play();
            }
            return GuidOf(existing);
        }
        var full = (useSearchPath ? searchPath : "") + path;
        if (loadPath == LoadPath.Resources)
        {
            var clip = BuiltinResources.Of(Engine).Load<AudioClip>(full);
            return clip is null ? null : StartPathMusic(path, clip, volume, loop, persistent);
        }
        LoadFromFiles(full, path, clip =>
        {
            if (StartPathMusic(path, clip, volume, loop, persistent) is { } guid)
            {
                m_musicAudio[guid].AddComponent<OwnedClip>().Clip = clip;
            }
        });
        return null;
    }

    private string? StartPathMusic(string path, AudioClip clip, float volume, bool loop, bool persistent)
    {
        var guid = PlayMusic(clip, volume, loop, persistent);
        if (guid is not null)
        {
            m_musicPathAudio[path] = m_musicAudio[guid];
        }
        return guid;
    }

    /// <summary>
    /// Starts a music channel with the clip and returns its GUID, or null without a clip. Channels are
    /// children of the manager, so they outlive scene loads whether or not <paramref name="persistent"/> is set.
    /// </summary>
    public string? PlayMusic(AudioClip? clip, float volume = 1f, bool loop = true, bool persistent = false)
    {
        if (clip is null)
        {
            return null;
        }
        var guid = Guid.NewGuid().ToString("D");
        var source = NewChannel(MusicObjectPrefix + guid, clip, volume, loop);
        source.Play();
        m_musicAudio[guid] = source;
        return guid;
    }

    private AudioSource NewChannel(string name, AudioClip clip, float volume, bool loop)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        obj.Transform.position = Vector3.zero;
        var source = obj.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = loop;
        source.volume = volume;
        source.clip = clip;
        return source;
    }

    private string? GuidOf(AudioSource source)
    {
        foreach (var (guid, s) in m_musicAudio)
        {
            if (s == source)
            {
                return guid;
            }
        }
        return null;
    }

    public void StopMusicByGUID(string guid)
    {
        if (!m_musicAudio.TryGetValue(guid, out var source))
        {
            return;
        }
        if (!source.IsDestroyed)
        {
            source.Stop();
            foreach (var (path, s) in m_musicPathAudio)
            {
                if (s == source)
                {
                    m_musicPathAudio.Remove(path);
                    break;
                }
            }
            SceneObject.Destroy(source.SceneObject);
        }
        m_musicAudio.Remove(guid);
    }

    public void StopMusicByPath(string path)
    {
        if (!m_musicPathAudio.TryGetValue(path, out var source))
        {
            return;
        }
        if (!source.IsDestroyed)
        {
            source.Stop();
            if (GuidOf(source) is { } guid)
            {
                m_musicAudio.Remove(guid);
            }
            SceneObject.Destroy(source.SceneObject);
        }
        m_musicPathAudio.Remove(path);
    }

    public AudioSource? GetMusicByGUID(string guid) => m_musicAudio.GetValueOrDefault(guid);

    public AudioSource? GetMusicByPath(string path) => m_musicPathAudio.GetValueOrDefault(path);

    /// <summary>Background music from the clip at <paramref name="path"/>; with <paramref name="continue"/> the same clip playing goes on.</summary>
    public void PlayBgMusic(string path, bool @continue = true, bool useSearchPath = true)
    {
        var full = (useSearchPath ? searchPath : "") + path;
        if (loadPath == LoadPath.Resources)
        {
            PlayBgMusic(BuiltinResources.Of(Engine).Load<AudioClip>(full), @continue);
            return;
        }
        // Each load from files decodes a new clip: the file it came from tells whether it is the same music.
        if (@continue && _bgFilePath == full && m_musicAS.isPlaying)
        {
            return;
        }
        LoadFromFiles(full, path, clip =>
        {
            PlayBgMusic(clip, @continue: false);
            _bgFilePath = full;
        });
    }

    /// <summary>Background music; with <paramref name="continue"/> a source already playing this clip goes on where it is.</summary>
    public void PlayBgMusic(AudioClip? clip, bool @continue = true)
    {
        if (clip is null)
        {
            return;
        }
        if (@continue && m_musicAS.clip == clip && m_musicAS.isPlaying)
        {
            return;
        }
        _bgFilePath = null;
        m_musicAS.clip = clip;
        m_musicAS.Play();
    }

    public void StopBgMusic() => m_musicAS.Stop();

    /// <summary>Ends every music channel and every effect (delayed ones included); the background music too when asked.</summary>
    public void StopAll(bool stopBgMusic = false)
    {
        foreach (var source in m_musicAudio.Values)
        {
            if (!source.IsDestroyed)
            {
                source.Stop();
                SceneObject.Destroy(source.SceneObject);
            }
        }
        m_musicAudio.Clear();
        m_musicPathAudio.Clear();
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var source in child.SceneObject.GetComponentsInChildren<AudioSource>(includeInactive: true))
            {
                source.Stop();
                source.Enabled = false;
            }
            SceneObject.Destroy(child.SceneObject);
        }
        if (stopBgMusic)
        {
            m_musicAS.Stop();
        }
    }

    /// <summary>Fetches the clip at <paramref name="relative"/> through the request layer, persistent folder first; a failure is logged.</summary>
    private void LoadFromFiles(string relative, string clipName, Action<AudioClip> then)
    {
        var local = Engine.Paths.PersistentDataFolder + "/" + relative;
        var url = File.Exists(local) ? ResManager.persistentDataPath + relative : ResManager.streamingAssetPath + relative;
        StartTask(LoadClipTask(ResManager.ToRequestUrl(url), clipName, then));
    }

    private IEnumerator LoadClipTask(string url, string clipName, Action<AudioClip> then)
    {
        using var request = new WebRequest(url, new AudioClipReceiver(clipName)).Send();
        yield return request;
        if (request.IsError)
        {
            Engine.Log.Warning(SoundNotFoundLog + request.Error);
            yield break;
        }
        if (((AudioClipReceiver)request.Receiver!).TakeClip() is { } clip)
        {
            then(clip);
        }
    }
}

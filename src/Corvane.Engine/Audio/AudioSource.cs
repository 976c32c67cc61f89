using Rl = Raylib_cs;

namespace Corvane.Engine.Audio;

/// <summary>
/// Plays a clip from its scene object. The playback clock advances with each frame's unscaled time from
/// the frame after <see cref="Play"/>, stops while paused or while the listener is paused, and a clip
/// that does not loop ends (reads not playing, time 0) once the clock reaches its length. Without an audio
/// device nothing sounds but everything reads the same. Clip, volume, loop, mute and play-on-awake are authored
/// fields (templates set them, copies keep them); the playback state is not copied.
/// </summary>
public sealed class AudioSource : Component
{
    [EditorField] private AudioClip? m_Clip;
    [EditorField] private float m_Volume = 1f;
    private double _time;
    private PlayState _state = PlayState.Stopped;
    private int _playFrame = -1;
    private Rl.Sound? _voice;
    private AudioClip? _voiceClip;
    private bool _voiceSounding;

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    public AudioClip? clip
    {
        get => m_Clip;
        set
        {
            if (m_Clip == value)
            {
                return;
            }
            Stop();
            m_Clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => m_Volume;
        set => m_Volume = Math.Clamp(value, 0f, 1f);
    }

    public bool loop;

    public bool mute;

    /// <summary>Play as soon as the source is enabled, when it has a clip.</summary>
    public bool playOnAwake = true;

    /// <summary>Playing (also while the listener is paused), not paused, not stopped.</summary>
    public bool isPlaying => _state == PlayState.Playing;

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => (float)_time;
        set => _time = m_Clip is null ? 0 : Math.Clamp(value, 0.0, m_Clip.length);
    }

    /// <summary>Plays from the start (or restarts); without a clip nothing happens.</summary>
    public void Play()
    {
        if (m_Clip is null)
        {
            return;
        }
        _time = 0;
        _state = PlayState.Playing;
        _playFrame = Engine.Time.FrameCount;
        RestartVoice();
    }

    public void Stop()
    {
        _state = PlayState.Stopped;
        _time = 0;
        SilenceVoice(stop: true);
    }

    public void Pause()
    {
        if (_state == PlayState.Playing)
        {
            _state = PlayState.Paused;
            SilenceVoice(stop: false);
        }
    }

    public void UnPause()
    {
        if (_state == PlayState.Paused)
        {
            _state = PlayState.Playing;
        }
    }

    protected internal override void OnEnabled()
    {
        if (playOnAwake && m_Clip is not null && _state == PlayState.Stopped)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed()
    {
        Stop();
        ReleaseVoice();
    }

    protected internal override void OnFrame()
    {
        var listener = AudioListener.State(Engine);
        if (_state != PlayState.Playing || m_Clip is null || listener.Paused)
        {
            SilenceVoice(stop: false);
            return;
        }
        if (Engine.Time.FrameCount != _playFrame)
        {
            _time += Engine.Time.UnscaledDeltaTime;
        }
        var length = m_Clip.length;
        if (_time >= length - 1e-6)
        {
            if (loop && length > 0f)
            {
                _time %= length;
                if (_time >= length - 1e-6)
                {
                    _time = 0;
                }
            }
            else
            {
                Stop();
                return;
            }
        }
        SoundVoice(listener.Volume);
    }

    private void RestartVoice()
    {
        if (_voice is null || _voiceClip != m_Clip)
        {
            ReleaseVoice();
            _voice = m_Clip?.MakeVoice();
            _voiceClip = m_Clip;
        }
        if (_voice is { } v)
        {
            Rl.Raylib.StopSound(v);
            _voiceSounding = false;
        }
    }

    private void SoundVoice(float listenerVolume)
    {
        if (_voice is not { } v || !AudioDevice.IsOpen)
        {
            return;
        }
        Rl.Raylib.SetSoundVolume(v, mute ? 0f : m_Volume * listenerVolume);
        if (!_voiceSounding)
        {
            if (Rl.Raylib.IsSoundPlaying(v))
            {
                Rl.Raylib.ResumeSound(v);
            }
            else
            {
                Rl.Raylib.PlaySound(v);
            }
            _voiceSounding = true;
        }
        else if (!Rl.Raylib.IsSoundPlaying(v) && loop)
        {
            Rl.Raylib.PlaySound(v);
        }
    }

    private void SilenceVoice(bool stop)
    {
        if (_voice is not { } v || !AudioDevice.IsOpen)
        {
            return;
        }
        if (stop)
        {
            Rl.Raylib.StopSound(v);
        }
        else if (_voiceSounding)
        {
            Rl.Raylib.PauseSound(v);
        }
        _voiceSounding = false;
    }

    private void ReleaseVoice()
    {
        if (_voice is { } v && AudioDevice.IsOpen)
        {
            Rl.Raylib.UnloadSoundAlias(v);
        }
        _voice = null;
        _voiceClip = null;
    }
}

using Corvane.Engine.Render;
using Rl = Raylib_cs;

namespace Corvane.Engine.Audio;

/// <summary>
/// Decoded sound: WAV, OGG Vorbis or MP3. Decoding needs no audio device; the playable copy is made when a
/// device is open and a source first plays the clip.
/// </summary>
public sealed class AudioClip : IDisposable
{
    private Rl.Wave _wave;
    private Rl.Sound _sound;
    private bool _hasSound;
    private bool _disposed;

    private AudioClip(string name, Rl.Wave wave)
    {
        this.name = name;
        _wave = wave;
        samples = (int)wave.SampleCount;
        channels = (int)wave.Channels;
        frequency = (int)wave.SampleRate;
    }

    /// <summary>A clip from the bytes of a WAV, OGG or MP3 file, or null when they are none of these or do not decode.</summary>
    public static unsafe AudioClip? Decode(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        RaylibSetup.Once();
        var type = FileType(data);
        if (type is null)
        {
            return null;
        }
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type + "\0");
        Rl.Wave wave;
        fixed (byte* t = typeBytes)
        fixed (byte* d = data)
        {
            wave = Rl.Raylib.LoadWaveFromMemory((sbyte*)t, d, data.Length);
        }
        if (wave.Data == null || wave.SampleCount == 0 || wave.SampleRate == 0)
        {
            if (wave.Data != null)
            {
                Rl.Raylib.UnloadWave(wave);
            }
            return null;
        }
        return new AudioClip(name, wave);
    }

    public string name { get; set; }

    /// <summary>Seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    /// <summary>Sample frames (one sample of every channel).</summary>
    public int samples { get; }

    public int channels { get; }

    public int frequency { get; }

    /// <summary>A sound of this clip for one source to play, or null without an audio device.</summary>
    internal Rl.Sound? MakeVoice()
    {
        if (_disposed || !AudioDevice.IsOpen)
        {
            return null;
        }
        if (!_hasSound)
        {
            _sound = Rl.Raylib.LoadSoundFromWave(_wave);
            _hasSound = true;
        }
        return Rl.Raylib.LoadSoundAlias(_sound);
    }

    private static string? FileType(byte[] d)
    {
        if (d.Length >= 12 && d[0] == 'R' && d[1] == 'I' && d[2] == 'F' && d[3] == 'F' && d[8] == 'W' && d[9] == 'A' && d[10] == 'V' && d[11] == 'E')
        {
            return ".wav";
        }
        if (d.Length >= 4 && d[0] == 'O' && d[1] == 'g' && d[2] == 'g' && d[3] == 'S')
        {
            return ".ogg";
        }
        if (d.Length >= 3 && ((d[0] == 'I' && d[1] == 'D' && d[2] == '3') || (d[0] == 0xFF && (d[1] & 0xE0) == 0xE0)))
        {
            return ".mp3";
        }
        return null;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_hasSound && AudioDevice.IsOpen)
        {
            Rl.Raylib.UnloadSound(_sound);
        }
        Rl.Raylib.UnloadWave(_wave);
    }

    public override string ToString() => $"{name} ({length:0.###} s)";
}

using Corvane.Engine.Audio;

namespace Corvane.Testing;

/// <summary>Silent mono 16-bit WAV files of a given length.</summary>
public static class Wav
{
    public static byte[] Silence(double seconds, int rate = 8000) =>
        WavEncoder.Encode(new float[(int)Math.Round(seconds * rate)], rate);
}

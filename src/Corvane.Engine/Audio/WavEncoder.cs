/*
 * Builds the whole WAV file in one array: a 44-byte header, then each sample as a little-endian
 * 16-bit integer.
 */
using System.Buffers.Binary;

namespace Corvane.Engine.Audio;

/// <summary>Encodes mono samples (-1..1) as a 16-bit PCM WAV file.</summary>
public static class WavEncoder
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        var data = samples.Length * 2;
        var wav = new byte[44 + data];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes: 10 samples give data = 20, so 56 is written
        // in a 64-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps out-of-range samples from overflowing the cast; 1 and above
            // give 32767, -1 and below give -32767.
            var v = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], v);
        }
        return wav;
    }
}

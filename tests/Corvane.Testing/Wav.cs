namespace Corvane.Testing;

/// <summary>Silent mono 16-bit WAV files of a given length.</summary>
public static class Wav
{
    public static byte[] Silence(double seconds, int rate = 8000)
    {
        var frames = (int)Math.Round(seconds * rate);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        w.Write(new byte[frames * 2]);
        w.Flush();
        return stream.ToArray();
    }
}

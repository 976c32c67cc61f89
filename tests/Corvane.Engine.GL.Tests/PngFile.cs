/*
 * Builds the bytes of an RGBA PNG in memory from a colour callback, so that tests of the decoder
 * get input the engine did not write. Make lays out the rows, compresses them and passes three
 * chunks in file order to Chunk, which frames each one with its length and the checksum from
 * Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Corvane.Engine.GL.Tests;

/// <summary>Writes a plain RGBA PNG, rows from the top as the format stores them, independently of the engine's encoder.</summary>
internal static class PngFile
{
    public static byte[] Make(int width, int height, Func<int, int, Color32> pixelFromTop)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each row opens with a filter byte; 0 means its samples are stored as they are.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++)
            {
                var c = pixelFromTop(x, y);
                raw.Write([c.r, c.g, c.b, c.a]);
            }
        }
        var compressed = new MemoryStream();
        // Disposing the zlib stream writes its tail, so this block has to end before compressed is
        // read.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw.ToArray());
        }
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits a sample, then colour type 6, which is RGB with alpha.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        s.Write(length);
        // The checksum covers the type and the data but not the length, hence the joined array.
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}

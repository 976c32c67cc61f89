/*
 * Assembles the PNG in memory as a signature followed by chunks, with IHDR first, any tEXt chunks
 * next, one IDAT holding every compressed row, and IEND last. Encode sends each of these through
 * Chunk, which frames the data and has Crc compute its checksum from a table built once when the
 * type initialises. PNG readers rely on that order, so a new chunk belongs between IHDR and IEND.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Corvane.Content.Art;

/// <summary>Encodes 8-bit RGBA pixels (rows top to bottom) as a PNG, with zlib from the base library.</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <param name="text">Latin-1 "tEXt" chunks to add, by keyword.</param>
    public static byte[] Encode(int width, int height, byte[] rgba, IReadOnlyDictionary<string, string>? text = null)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        foreach (var (keyword, value) in text ?? new Dictionary<string, string>())
        {
            Chunk(png, "tEXt", Encoding.Latin1.GetBytes(keyword + "\0" + value));
        }
        using (var raw = new MemoryStream())
        {
            // Disposing z writes the last compressed bytes and the zlib checksum, so raw is read
            // only after this block.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                var stride = width * 4;
                for (var y = 0; y < height; y++)
                {
                    // Each row starts with its own filter byte, so a 2-pixel row takes 9 bytes
                    // before compression, not 8.
                    z.WriteByte(0); // no filter
                    z.Write(rgba, y * stride, stride);
                }
            }
            Chunk(png, "IDAT", raw.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. The initial and final inversions
        // stay out of Crc so that its calls can be chained.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    /// <summary>
    /// Entry n is byte n after eight shift steps of the reflected CRC-32; 128 shifts down to 1 in
    /// seven, and the eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}

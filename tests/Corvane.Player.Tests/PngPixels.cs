/*
 * Decodes a PNG into one flat array of channel bytes, so that tests can count its colours or look
 * at a single pixel. Read walks the chunks, joins and inflates the image data, then undoes each
 * row's filter. Both public methods decode the file anew on each call and find a pixel at y *
 * width * channels + x * channels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Corvane.Player.Tests;

/// <summary>Reads the pixels of an 8-bit RGB or RGBA PNG without interlacing, as the player's screenshots are.</summary>
public static class PngPixels
{
    /// <summary>The number of different colours in the picture.</summary>
    public static int DistinctColours(string file)
    {
        var (width, height, channels, rows) = Read(File.ReadAllBytes(file));
        var colours = new HashSet<int>();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = y * width * channels + x * channels;
                // Packs the three bytes into one number, so (255, 0, 0) becomes 0xFF0000. Alpha is
                // left out: pixels that differ only in alpha count as one colour.
                colours.Add(rows[i] << 16 | rows[i + 1] << 8 | rows[i + 2]);
            }
        }
        return colours.Count;
    }

    /// <summary>The colour of the pixel at (x, y), counted from the top-left corner.</summary>
    public static (byte R, byte G, byte B) At(string file, int x, int y)
    {
        var (width, _, channels, rows) = Read(File.ReadAllBytes(file));
        var i = y * width * channels + x * channels;
        return (rows[i], rows[i + 1], rows[i + 2]);
    }

    private static (int Width, int Height, int Channels, byte[] Pixels) Read(byte[] png)
    {
        int width = 0, height = 0, channels = 0;
        var data = new MemoryStream();
        // The first chunk follows the 8-byte signature.
        for (var at = 8; at + 8 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // The unfiltering below takes one byte per channel and rows in plain order, so any
                // other bit depth or interlacing fails here.
                Assert.Equal(8, body[8]);
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]} is not RGB or RGBA") };
                Assert.Equal(0, body[12]);
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks together hold one zlib stream, so they are joined before
                // inflating.
                data.Write(body);
            }
            // Length, type and checksum take 4 bytes each besides the body: an IHDR of 13 bytes at
            // 8 puts the next chunk at 33.
            at += 12 + length;
        }
        data.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionMode.Decompress))
        {
            z.CopyTo(raw);
        }
        var bytes = raw.ToArray();
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each inflated row has a filter byte in front, hence stride + 1: with 2 RGB pixels
            // the stride is 6 and rows start at 0, 7, 14.
            var filter = bytes[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                // The same channel of the pixels to the left, above and above left, or 0 outside
                // the picture. They are read from decoded output, so rows and bytes must be
                // handled in order.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                var value = bytes[y * (stride + 1) + 1 + x];
                // The cast keeps the sum modulo 256, as the filters require: 250 + 10 gives 4.
                pixels[y * stride + x] = (byte)(value + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
        }
        return (width, height, channels, pixels);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/*
 * Converts between encoded picture bytes and RGBA pixels stored bottom row first, while raylib's
 * images start at the top. Decode picks the format from the leading bytes, lets raylib load the
 * picture, then converts, flips and copies it into a managed array. EncodePng flips into a scratch
 * array, leaving the caller's pixels untouched, and has raylib compress that. Both free raylib's
 * native buffer in a finally block, so a failed copy does not leak it.
 */
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Corvane.Engine.Render;

/// <summary>PNG and JPEG through raylib's image functions, which need no window. Pixels are RGBA, bottom row first.</summary>
internal static unsafe class ImageCodec
{
    /// <summary>The decoded picture, or null when the bytes are not a PNG or JPEG raylib reads.</summary>
    public static (int Width, int Height, byte[] Rgba)? Decode(byte[] data)
    {
        var type = data.Length >= 8 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G' ? ".png"
            : data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF ? ".jpg"
            : null;
        RaylibSetup.Once();
        if (type is null)
        {
            return null;
        }
        Rl.Image image;
        // raylib reads the type as a C string, so the terminating zero is added by hand.
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type + "\0");
        fixed (byte* t = typeBytes)
        fixed (byte* d = data)
        {
            image = Rl.Raylib.LoadImageFromMemory((sbyte*)t, d, data.Length);
        }
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            return null;
        }
        try
        {
            // Conversion makes each pixel four bytes, which the array size below relies on. Both
            // calls can replace image.Data, so it is read only after them.
            Rl.Raylib.ImageFormat(&image, Rl.PixelFormat.UncompressedR8G8B8A8);
            Rl.Raylib.ImageFlipVertical(&image);
            var bytes = new byte[image.Width * image.Height * 4];
            Marshal.Copy((nint)image.Data, bytes, 0, bytes.Length);
            return (image.Width, image.Height, bytes);
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }

    public static byte[] EncodePng(int width, int height, byte[] rgbaBottomFirst)
    {
        var topFirst = new byte[rgbaBottomFirst.Length];
        var row = width * 4;
        for (var y = 0; y < height; y++)
        {
            // With width 2 and height 3 a row is 8 bytes, and source row 0 lands at byte 16, the
            // last row.
            Buffer.BlockCopy(rgbaBottomFirst, y * row, topFirst, (height - 1 - y) * row, row);
        }
        var typeBytes = ".png\0"u8.ToArray();
        fixed (byte* pixels = topFirst)
        fixed (byte* t = typeBytes)
        {
            // Data points into a pinned managed array, so this image must not be passed to
            // UnloadImage, which would free it.
            var image = new Rl.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            var size = 0;
            var encoded = Rl.Raylib.ExportImageToMemory(image, (sbyte*)t, &size);
            if (encoded == null)
            {
                throw new InvalidOperationException($"PNG encoding of a {width}x{height} picture failed");
            }
            try
            {
                var result = new byte[size];
                Marshal.Copy((nint)encoded, result, 0, size);
                return result;
            }
            finally
            {
                Rl.Raylib.MemFree(encoded);
            }
        }
    }
}

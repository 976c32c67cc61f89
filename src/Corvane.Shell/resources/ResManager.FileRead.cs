using Corvane.Engine.Render;

namespace Corvane.Shell.Resources;

public sealed partial class ResManager
{
    /// <summary>
    /// What a direct read of a file's variants found: the bytes as stored (null: neither variant could be
    /// read), whether they were the byte-reversed variant, and for an image the decoded texture (null when
    /// the bytes are no picture).
    /// </summary>
    private sealed record FileRead(byte[]? Bytes, bool Reversed, Texture2D? Texture)
    {
        public static readonly FileRead Missing = new(null, false, null);

        /// <summary>Reads <paramref name="first"/>, else <paramref name="second"/>; decodes an image (turned back when reversed).</summary>
        public static FileRead Read(Variant first, Variant second, bool image, bool nonReadable)
        {
            var variant = first;
            var bytes = ReadFileBytes(first.Url);
            if (bytes is null)
            {
                variant = second;
                bytes = ReadFileBytes(second.Url);
            }
            if (bytes is null)
            {
                return Missing;
            }
            return new FileRead(bytes, variant.Reversed, image ? Decode(bytes, variant.Reversed, nonReadable) : null);
        }

        /// <summary>A new texture from the picture bytes, or null when they are no PNG or JPEG. Reversed bytes are turned back (in place).</summary>
        public static Texture2D? Decode(byte[] bytes, bool reversed, bool nonReadable)
        {
            if (reversed)
            {
                ReverseBytes(bytes);
            }
            var texture = new Texture2D(2, 2);
            return texture.LoadImage(bytes, nonReadable) ? texture : null;
        }
    }

    /// <summary>One stored form of a file: its url and whether its bytes are in reverse order.</summary>
    private readonly record struct Variant(string Url, bool Reversed);
}

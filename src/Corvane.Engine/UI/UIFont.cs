using Raylib_cs;

namespace Corvane.Engine.UI;

/// <summary>
/// A TrueType font for UI text, from the bytes of a ".ttf" file. Its glyphs are made the first time it is
/// drawn (that needs a GL context); <see cref="Release"/> frees them.
/// </summary>
public sealed class UIFont(byte[] ttf, int glyphSize = 64)
{
    private readonly byte[] _ttf = ttf ?? throw new ArgumentNullException(nameof(ttf));
    private Font? _font;

    public int glyphSize { get; } = glyphSize > 0 ? glyphSize : throw new ArgumentOutOfRangeException(nameof(glyphSize));

    /// <summary>The raylib font, loaded now if need be; raylib's own font when the bytes do not load.</summary>
    internal Font Get()
    {
        if (_font is { } f)
        {
            return f;
        }
        var loaded = Raylib.LoadFontFromMemory(".ttf", _ttf, glyphSize, null, 0);
        _font = loaded.Texture.Id != 0 ? loaded : Raylib.GetFontDefault();
        return _font.Value;
    }

    public void Release()
    {
        if (_font is { } f && f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(f);
        }
        _font = null;
    }
}

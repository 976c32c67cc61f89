using Rl = Raylib_cs;

namespace Corvane.Engine.Render;

/// <summary>
/// Something a material can sample. Texture coordinates run from (0, 0) at the bottom-left corner to
/// (1, 1) at the top-right; the GPU copy exists only inside a GL context and is made on first use.
/// </summary>
public abstract class Texture
{
    private FilterMode _filterMode = FilterMode.Bilinear;
    private TextureWrapMode _wrapMode = TextureWrapMode.Clamp;

    public abstract int width { get; set; }

    public abstract int height { get; set; }

    public string name { get; set; } = "";

    public FilterMode filterMode
    {
        get => _filterMode;
        set
        {
            _filterMode = value;
            ApplySampling();
        }
    }

    public TextureWrapMode wrapMode
    {
        get => _wrapMode;
        set
        {
            _wrapMode = value;
            ApplySampling();
        }
    }

    public Vector2 texelSize => new(1f / width, 1f / height);

    /// <summary>The GL texture, made or brought up to date now; 0 without a GL context.</summary>
    internal abstract uint GpuId();

    internal abstract bool HasMipmaps { get; }

    private protected void ApplySampling()
    {
        var id = CurrentGpuId;
        if (id == 0 || !GraphicsDevice.IsAvailable)
        {
            return;
        }
        var tex = new Rl.Texture2D { Id = id, Width = width, Height = height, Mipmaps = HasMipmaps ? 2 : 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        Rl.Raylib.SetTextureFilter(tex, _filterMode switch
        {
            FilterMode.Point => Rl.TextureFilter.Point,
            FilterMode.Trilinear when HasMipmaps => Rl.TextureFilter.Trilinear,
            _ => Rl.TextureFilter.Bilinear,
        });
        Rl.Raylib.SetTextureWrap(tex, _wrapMode switch
        {
            TextureWrapMode.Repeat => Rl.TextureWrap.Repeat,
            TextureWrapMode.Mirror => Rl.TextureWrap.MirrorRepeat,
            _ => Rl.TextureWrap.Clamp,
        });
    }

    /// <summary>The GL texture as it is, without making it.</summary>
    private protected abstract uint CurrentGpuId { get; }

    public override string ToString() => $"{name} ({GetType().Name} {width}x{height})";
}

using Rl = Raylib_cs;

namespace Corvane.Engine.Render;

/// <summary>
/// A picture with an optional CPU copy of its pixels. The CPU copy is stored in <see cref="format"/>, row 0
/// being the bottom row; it is kept while the texture is readable. A texture marked not readable drops the
/// copy once it has reached the GPU (without a GL context it keeps it for the upload, but no longer lets
/// anyone read it).
/// </summary>
public sealed class Texture2D : Texture
{
    private int _width;
    private int _height;
    private byte[]? _pixels;
    private bool _readable = true;
    private bool _dirty = true;
    private bool _mipChain;
    private uint _gpu;
    private int _gpuWidth;
    private int _gpuHeight;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _width = width;
        _height = height;
        this.format = format;
        _mipChain = mipChain;
        _pixels = new byte[width * height * BytesPerPixel(format)];
    }

    public TextureFormat format { get; private set; }

    /// <summary>Setting a new size gives a texture of transparent black pixels (see <see cref="Reinitialize"/>).</summary>
    public override int width
    {
        get => _width;
        set => Reinitialize(value, _height);
    }

    public override int height
    {
        get => _height;
        set => Reinitialize(_width, value);
    }

    public bool isReadable => _readable && _pixels is not null;

    public int mipmapCount => _mipChain ? 1 + (int)MathF.Floor(MathF.Log2(Math.Max(_width, _height))) : 1;

    internal override bool HasMipmaps => _mipChain;

    public static int BytesPerPixel(TextureFormat format) => format == TextureFormat.RGB24 ? 3 : 4;

    /// <summary>
    /// Replaces size and pixels with a decoded PNG or JPEG picture (its format becomes RGBA32). With
    /// <paramref name="markNonReadable"/> the CPU copy is dropped after upload. Returns false, leaving
    /// the texture as it was, when the bytes are not a picture raylib can read.
    /// </summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        var decoded = ImageCodec.Decode(data);
        if (decoded is null)
        {
            return false;
        }
        (_width, _height, _pixels) = decoded.Value;
        format = TextureFormat.RGBA32;
        _readable = !markNonReadable;
        _dirty = true;
        return true;
    }

    /// <summary>The picture as PNG bytes.</summary>
    /// <exception cref="InvalidOperationException">The texture is not readable.</exception>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(_width, _height, ToRgba(RequirePixels()));

    /// <summary>A copy of the CPU pixels in storage order: <see cref="format"/>, row 0 at the bottom.</summary>
    /// <exception cref="InvalidOperationException">The texture is not readable.</exception>
    public byte[] GetRawTextureData() => (byte[])RequirePixels().Clone();

    /// <exception cref="ArgumentException">The byte count does not match size and format.</exception>
    public void LoadRawTextureData(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length != _width * _height * BytesPerPixel(format))
        {
            throw new ArgumentException($"{nameof(LoadRawTextureData)}: {data.Length} bytes do not make a {_width}x{_height} {format} texture", nameof(data));
        }
        _pixels = (byte[])data.Clone();
        _readable = true;
        _dirty = true;
    }

    /// <summary>The pixel at (x, y), y counted from the bottom; coordinates are clamped to the edges.</summary>
    public Color32 GetPixel32(int x, int y)
    {
        var p = RequirePixels();
        x = Math.Clamp(x, 0, _width - 1);
        y = Math.Clamp(y, 0, _height - 1);
        return Read(p, (y * _width + x) * BytesPerPixel(format));
    }

    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    /// <summary>The alpha of the pixel at (x, y) inside the texture, read in place.</summary>
    internal byte AlphaAt(int x, int y)
    {
        var p = RequirePixels();
        var i = (y * _width + x) * BytesPerPixel(format);
        return format switch
        {
            TextureFormat.ARGB32 => p[i],
            TextureFormat.RGB24 => (byte)255,
            _ => p[i + 3],
        };
    }

    public void SetPixel(int x, int y, Color color)
    {
        var p = RequirePixels();
        if (x < 0 || y < 0 || x >= _width || y >= _height)
        {
            return;
        }
        Write(p, (y * _width + x) * BytesPerPixel(format), color);
    }

    /// <summary>Every pixel, bottom row first.</summary>
    public Color32[] GetPixels32()
    {
        var p = RequirePixels();
        var result = new Color32[_width * _height];
        var bpp = BytesPerPixel(format);
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = Read(p, i * bpp);
        }
        return result;
    }

    /// <exception cref="ArgumentException">The count does not match the size.</exception>
    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var p = RequirePixels();
        if (colors.Length != _width * _height)
        {
            throw new ArgumentException($"{nameof(SetPixels32)}: {colors.Length} colours for {_width * _height} pixels", nameof(colors));
        }
        var bpp = BytesPerPixel(format);
        for (var i = 0; i < colors.Length; i++)
        {
            Write(p, i * bpp, colors[i]);
        }
    }

    /// <summary>Sends changed pixels to the GPU (now, or on first use in a GL context); optionally drops the CPU copy afterwards.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        RequirePixels();
        _dirty = true;
        if (makeNoLongerReadable)
        {
            _readable = false;
        }
        if (GraphicsDevice.IsAvailable)
        {
            GpuId();
        }
    }

    /// <summary>Changes size and format; the pixels become transparent black.</summary>
    public bool Reinitialize(int width, int height, TextureFormat? newFormat = null, bool? mipChain = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _width = width;
        _height = height;
        format = newFormat ?? format;
        _mipChain = mipChain ?? _mipChain;
        _pixels = new byte[width * height * BytesPerPixel(format)];
        _readable = true;
        _dirty = true;
        return true;
    }

    /// <summary>
    /// Copies the rectangle <paramref name="source"/> (pixels, origin at the bottom-left) of the active
    /// render target (<see cref="RenderTexture.active"/>, or the screen) into this texture at
    /// (<paramref name="destX"/>, <paramref name="destY"/>). Call <see cref="Apply"/> to upload the result.
    /// </summary>
    /// <exception cref="InvalidOperationException">No GL context, or the texture is not readable.</exception>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var p = RequirePixels();
        using var target = GraphicsDevice.ReadActiveTarget();
        var bpp = BytesPerPixel(format);
        var x0 = (int)source.x;
        var y0 = (int)source.y;
        for (var y = 0; y < (int)source.height; y++)
        {
            var sy = y0 + y;
            var dy = destY + y;
            if (sy < 0 || sy >= target.Height || dy < 0 || dy >= _height)
            {
                continue;
            }
            for (var x = 0; x < (int)source.width; x++)
            {
                var sx = x0 + x;
                var dx = destX + x;
                if (sx >= 0 && sx < target.Width && dx >= 0 && dx < _width)
                {
                    Write(p, (dy * _width + dx) * bpp, target[sx, sy]);
                }
            }
        }
    }

    /// <summary>Releases the GPU copy; the texture uploads again on next use while it still has its pixels.</summary>
    public void Release()
    {
        if (_gpu != 0 && GraphicsDevice.IsAvailable)
        {
            Rl.Rlgl.UnloadTexture(_gpu);
        }
        _gpu = 0;
        _dirty = _pixels is not null;
    }

    private protected override uint CurrentGpuId => _gpu;

    internal override uint GpuId()
    {
        if (!GraphicsDevice.IsAvailable || GraphicsDevice.ContextGeneration != _generation)
        {
            if (GraphicsDevice.ContextGeneration != _generation)
            {
                _gpu = 0;
                _generation = GraphicsDevice.ContextGeneration;
                _dirty = _pixels is not null;
            }
            if (!GraphicsDevice.IsAvailable)
            {
                return 0;
            }
        }
        if (!_dirty || _pixels is null)
        {
            return _gpu;
        }
        GraphicsDevice.Flush();
        var rgba = ToRgba(_pixels);
        unsafe
        {
            fixed (byte* data = rgba)
            {
                if (_gpu != 0 && _gpuWidth == _width && _gpuHeight == _height)
                {
                    Rl.Rlgl.UpdateTexture(_gpu, 0, 0, _width, _height, Rl.PixelFormat.UncompressedR8G8B8A8, data);
                }
                else
                {
                    if (_gpu != 0)
                    {
                        Rl.Rlgl.UnloadTexture(_gpu);
                    }
                    _gpu = Rl.Rlgl.LoadTexture(data, _width, _height, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
                    _gpuWidth = _width;
                    _gpuHeight = _height;
                }
            }
            if (_mipChain)
            {
                var levels = 1;
                Rl.Rlgl.GenTextureMipmaps(_gpu, _width, _height, Rl.PixelFormat.UncompressedR8G8B8A8, &levels);
            }
        }
        _dirty = false;
        ApplySampling();
        if (!_readable)
        {
            _pixels = null;
        }
        return _gpu;
    }

    private int _generation = GraphicsDevice.ContextGeneration;

    private byte[] RequirePixels()
    {
        if (!_readable || _pixels is null)
        {
            throw new InvalidOperationException($"texture '{name}' is not readable: its pixels were not kept on the CPU");
        }
        return _pixels;
    }

    private Color32 Read(byte[] p, int i) => format switch
    {
        TextureFormat.ARGB32 => new Color32(p[i + 1], p[i + 2], p[i + 3], p[i]),
        TextureFormat.RGB24 => new Color32(p[i], p[i + 1], p[i + 2], 255),
        _ => new Color32(p[i], p[i + 1], p[i + 2], p[i + 3]),
    };

    private void Write(byte[] p, int i, Color32 c)
    {
        switch (format)
        {
            case TextureFormat.ARGB32:
                (p[i], p[i + 1], p[i + 2], p[i + 3]) = (c.a, c.r, c.g, c.b);
                break;
            case TextureFormat.RGB24:
                (p[i], p[i + 1], p[i + 2]) = (c.r, c.g, c.b);
                break;
            default:
                (p[i], p[i + 1], p[i + 2], p[i + 3]) = (c.r, c.g, c.b, c.a);
                break;
        }
    }

    private byte[] ToRgba(byte[] p)
    {
        if (format == TextureFormat.RGBA32)
        {
            return p;
        }
        var n = _width * _height;
        var rgba = new byte[n * 4];
        var bpp = BytesPerPixel(format);
        for (var i = 0; i < n; i++)
        {
            var c = Read(p, i * bpp);
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (c.r, c.g, c.b, c.a);
        }
        return rgba;
    }
}

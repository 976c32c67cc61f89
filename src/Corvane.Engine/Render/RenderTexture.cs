using Rl = Raylib_cs;

namespace Corvane.Engine.Render;

/// <summary>
/// A texture that can be drawn into: a colour texture (8 bits per channel) with an optional depth buffer.
/// The GPU objects are made by <see cref="Create"/> or on first use inside a GL context. Changing the size
/// of a created render texture releases it; it is made anew, cleared, at the new size on next use.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int _width;
    private int _height;
    private int _depth;
    private uint _fbo;
    private uint _color;
    private int _generation = GraphicsDevice.ContextGeneration;

    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _width = width;
        _height = height;
        _depth = depth;
        this.format = format;
    }

    /// <summary>The render target draws go to, or null for the screen. Setting it binds the target.</summary>
    public static RenderTexture? active
    {
        get => GraphicsDevice.ActiveTarget;
        set => GraphicsDevice.Bind(value);
    }

    public RenderTextureFormat format { get; }

    public override int width
    {
        get => _width;
        set => Resize(value, _height);
    }

    public override int height
    {
        get => _height;
        set => Resize(_width, value);
    }

    /// <summary>Bits of the depth buffer: 0 for none.</summary>
    public int depth
    {
        get => _depth;
        set
        {
            if (_depth != value)
            {
                _depth = value;
                Release();
            }
        }
    }

    public bool useMipMap { get; set; }

    /// <summary>With <see cref="useMipMap"/>, rebuild the mip-maps whenever the texture stops being the target.</summary>
    public bool autoGenerateMips { get; set; } = true;

    internal override bool HasMipmaps => useMipMap;

    internal uint Framebuffer => _fbo;

    private protected override uint CurrentGpuId => _color;

    public bool IsCreated() => _fbo != 0 && _generation == GraphicsDevice.ContextGeneration;

    /// <summary>Makes the GPU objects; false without a GL context or when the driver refuses the framebuffer.</summary>
    public bool Create()
    {
        if (IsCreated())
        {
            return true;
        }
        if (!GraphicsDevice.IsAvailable)
        {
            return false;
        }
        _generation = GraphicsDevice.ContextGeneration;
        GraphicsDevice.Flush();
        unsafe
        {
            _fbo = Rl.Rlgl.LoadFramebuffer();
            if (_fbo == 0)
            {
                return false;
            }
            Rl.Rlgl.EnableFramebuffer(_fbo);
            _color = Rl.Rlgl.LoadTexture(null, _width, _height, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
            Rl.Rlgl.FramebufferAttach(_fbo, _color, Rl.FramebufferAttachType.ColorChannel0, Rl.FramebufferAttachTextureType.Texture2D, 0);
            if (_depth > 0)
            {
                var depthId = Rl.Rlgl.LoadTextureDepth(_width, _height, true);
                Rl.Rlgl.FramebufferAttach(_fbo, depthId, Rl.FramebufferAttachType.Depth, Rl.FramebufferAttachTextureType.Renderbuffer, 0);
            }
            var complete = Rl.Rlgl.FramebufferComplete(_fbo);
            GraphicsDevice.RestoreFramebuffer();
            if (!complete)
            {
                Release();
                return false;
            }
        }
        ApplySampling();
        // A fresh target starts transparent black, whatever memory the driver handed out.
        GraphicsDevice.ClearTarget(this, true, true, Color.clear);
        return true;
    }

    /// <summary>Frees the GPU objects (a bound target is unbound first). The texture can be created again.</summary>
    public void Release()
    {
        if (GraphicsDevice.ActiveTarget == this)
        {
            GraphicsDevice.Bind(null);
        }
        if (IsCreated() && GraphicsDevice.IsAvailable)
        {
            GraphicsDevice.Flush();
            Rl.Rlgl.UnloadTexture(_color);
            Rl.Rlgl.UnloadFramebuffer(_fbo);
        }
        _fbo = 0;
        _color = 0;
    }

    internal override uint GpuId() => Create() ? _color : 0;

    internal void GenerateMips()
    {
        if (useMipMap && autoGenerateMips && IsCreated())
        {
            unsafe
            {
                var levels = 1;
                Rl.Rlgl.GenTextureMipmaps(_color, _width, _height, Rl.PixelFormat.UncompressedR8G8B8A8, &levels);
            }
        }
    }

    private void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (width == _width && height == _height)
        {
            return;
        }
        var wasActive = GraphicsDevice.ActiveTarget == this;
        Release();
        _width = width;
        _height = height;
        if (wasActive)
        {
            GraphicsDevice.Bind(this);
        }
    }
}

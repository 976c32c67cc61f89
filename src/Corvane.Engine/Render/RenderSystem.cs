using Rl = Raylib_cs;

namespace Corvane.Engine.Render;

/// <summary>
/// Draws the frame: every enabled camera in ascending depth, then the passes added with
/// <see cref="AddPass"/> in ascending order. Orthographic cameras draw in sorting order alone; perspective
/// cameras also test and write depth (when their target has a depth buffer), so nearer surfaces stay in front. On a host without a GL context it draws nothing but still
/// counts what it would have drawn.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<IRenderPass> _passes = [];
    private readonly List<Camera> _cameras = [];
    private DrawKey[] _keys = new DrawKey[256];
    private Renderer?[] _items = new Renderer?[256];

    public SortingLayers SortingLayers => SortingLayers.Of(Engine);

    /// <summary>Material changes sent to the GPU in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public int RenderersDrawn { get; private set; }

    public IReadOnlyList<IRenderPass> Passes => _passes;

    /// <summary>Adds a pass that draws after the cameras. A pass added twice runs once.</summary>
    public void AddPass(IRenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (!_passes.Contains(pass))
        {
            _passes.Add(pass);
        }
    }

    public bool RemovePass(IRenderPass pass) => _passes.Remove(pass);

    protected internal override void OnRender()
    {
        var registry = RenderRegistry.Of(Engine);
        _cameras.Clear();
        _cameras.AddRange(registry.Cameras);
        // Stable by depth: cameras of equal depth keep the order they were enabled in.
        var ordered = _cameras.Select((c, i) => (c, i)).OrderBy(x => x.c.depth).ThenBy(x => x.i).Select(x => x.c).ToArray();
        var gl = GraphicsDevice.IsAvailable;
        GraphicsDevice.DrawCalls = 0;
        RenderersDrawn = 0;
        if (gl)
        {
            GraphicsDevice.PushMatrices();
            GraphicsDevice.Bind(null);
            // Parts of the screen no camera clears show black rather than an old frame; a camera that
            // clears the whole screen first makes this clear unneeded.
            if (ordered.Length == 0 || !CoversScreen(ordered[0]))
            {
                GraphicsDevice.Clear(true, true, Color.black);
            }
            Rl.Rlgl.DisableDepthTest();
        }
        foreach (var camera in ordered)
        {
            Engine.Guard(() => DrawCamera(camera, registry.Renderers, gl));
        }
        if (gl)
        {
            GraphicsDevice.Bind(null);
            GraphicsDevice.RestoreFramebuffer();
        }
        foreach (var pass in _passes.OrderBy(p => p.Order).ToArray())
        {
            if (gl)
            {
                Graphics.LoadPixelProjection(0f, Engine.Screen.Width, 0f, Engine.Screen.Height);
            }
            Engine.Guard(() => pass.Render(this));
        }
        if (gl)
        {
            GraphicsDevice.Bind(null);
            GraphicsDevice.ResetState();
            GraphicsDevice.PopMatrices();
        }
        DrawCalls = GraphicsDevice.DrawCalls;
    }

    private static bool CoversScreen(Camera camera) =>
        camera.targetTexture is null && camera.clearFlags == CameraClearFlags.SolidColor
        && camera.rect is { x: <= 0f, y: <= 0f } r && r.x + r.width >= 1f && r.y + r.height >= 1f;

    private void DrawCamera(Camera camera, List<Renderer> renderers, bool gl)
    {
        var count = Collect(camera, renderers);
        RenderersDrawn += count;
        if (!gl)
        {
            return;
        }
        GraphicsDevice.Bind(camera.targetTexture);
        var r = camera.pixelRect;
        var viewport = ((int)r.x, (int)r.y, (int)r.width, (int)r.height);
        Rl.Rlgl.Viewport(viewport.Item1, viewport.Item2, viewport.Item3, viewport.Item4);
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                GraphicsDevice.Clear(true, true, camera.backgroundColor, viewport);
                break;
            case CameraClearFlags.Depth:
                GraphicsDevice.Clear(true, false, camera.backgroundColor, viewport);
                break;
        }
        GraphicsDevice.SetMatrices(camera.projectionMatrix, camera.worldToCameraMatrix);
        // Perspective cameras show solid meshes: the nearer surface wins whatever the drawing order.
        if (camera.orthographic)
        {
            Rl.Rlgl.DisableDepthTest();
        }
        else
        {
            Rl.Rlgl.EnableDepthTest();
            Rl.Rlgl.EnableDepthMask();
        }
        Material? lastMaterial = null;
        PropertyBlock? lastBlock = null;
        Texture? lastTexture = null;
        var lastVersion = -1;
        var texture = 0u;
        var first = true;
        for (var i = 0; i < count; i++)
        {
            var renderer = _items[i]!;
            var material = renderer.material ?? GraphicsDevice.DefaultMaterial;
            var block = renderer.Block;
            var main = renderer.MainTextureOverride;
            var version = material.Sheet.Version ^ (block?.Sheet.Version ?? 0) << 16;
            if (first || material != lastMaterial || block != lastBlock || main != lastTexture || version != lastVersion)
            {
                texture = GraphicsDevice.Apply(material, block, main);
                (lastMaterial, lastBlock, lastTexture, lastVersion, first) = (material, block, main, version, false);
            }
            renderer.Emit(texture);
        }
        Array.Clear(_items, 0, count);
        GraphicsDevice.Flush();
        Rl.Rlgl.DisableDepthTest();
        GraphicsDevice.Bind(null);
        GraphicsDevice.RestoreFramebuffer();
    }

    private int Collect(Camera camera, List<Renderer> renderers)
    {
        var layers = SortingLayers;
        var count = 0;
        var mask = camera.cullingMask;
        var eye = camera.Transform.position;
        var forward = camera.Transform.forward;
        foreach (var renderer in renderers)
        {
            if (!renderer.CanDraw || (mask & (1 << renderer.SceneObject.Layer)) == 0)
            {
                continue;
            }
            if (count == _items.Length)
            {
                Array.Resize(ref _items, count * 2);
                Array.Resize(ref _keys, count * 2);
            }
            var depth = Vector3.Dot(renderer.Transform.position - eye, forward);
            _keys[count] = new DrawKey(renderer.LayerOrder(layers), renderer.sortingOrder, depth, renderer.Sequence);
            _items[count++] = renderer;
        }
        Array.Sort(_keys, _items, 0, count);
        return count;
    }

    /// <summary>Back to front: sorting layer, then order, then distance (farther first), then the order renderers were enabled.</summary>
    private readonly struct DrawKey : IComparable<DrawKey>
    {
        private readonly ulong _primary;
        private readonly long _sequence;

        public DrawKey(int layer, int order, float depth, long sequence)
        {
            var bits = BitConverter.SingleToUInt32Bits(depth);
            var ascending = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
            _primary = (ulong)(ushort)Math.Clamp(layer, 0, ushort.MaxValue) << 48
                | (ulong)(ushort)(Math.Clamp(order, short.MinValue, short.MaxValue) + 32768) << 32
                | ~ascending;
            _sequence = sequence;
        }

        public int CompareTo(DrawKey other)
        {
            var c = _primary.CompareTo(other._primary);
            return c != 0 ? c : _sequence.CompareTo(other._sequence);
        }
    }
}

namespace Corvane.Engine.Render;

/// <summary>
/// A component that draws its scene object. Renderers draw back to front by sorting layer, then
/// <see cref="sortingOrder"/> (−32768 to 32767), then distance from the camera (farther first), then the order
/// they were enabled. The material, layer and order are authored fields: templates set them and copies keep
/// them; a property block stays with the renderer it was set on.
/// </summary>
public abstract class Renderer : Component
{
    [EditorField] private string m_SortingLayerName = SortingLayers.DefaultLayer;
    private string? _orderedLayerName;
    private int _layerOrder;
    private int _layerVersion = -1;
    private PropertyBlock? _block;

    internal long Sequence { get; private set; }

    /// <summary>The material it draws with; null: the default sprite material. Shared, not copied.</summary>
    public Material? material;

    public int sortingOrder;

    public Material? sharedMaterial
    {
        get => material;
        set => material = value;
    }

    public string sortingLayerName
    {
        get => m_SortingLayerName;
        set => m_SortingLayerName = value ?? SortingLayers.DefaultLayer;
    }

    /// <summary>Whether it draws; the component's switch.</summary>
    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>The world-space box it covers.</summary>
    public abstract Bounds bounds { get; }

    public bool HasPropertyBlock() => _block is not null;

    /// <summary>Lays the block's values over the material's for this renderer only; null removes them. The block is copied.</summary>
    public void SetPropertyBlock(PropertyBlock? block)
    {
        if (block is null || block.isEmpty)
        {
            _block = null;
            return;
        }
        _block ??= new PropertyBlock();
        _block.Sheet.CopyFrom(block.Sheet);
    }

    /// <summary>Fills <paramref name="destination"/> with this renderer's block values (empty when it has none).</summary>
    public void GetPropertyBlock(PropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (_block is null)
        {
            destination.Clear();
        }
        else
        {
            destination.Sheet.CopyFrom(_block.Sheet);
        }
    }

    internal PropertyBlock? Block => _block;

    internal int LayerOrder(SortingLayers layers)
    {
        if (_layerVersion != layers.Version || !ReferenceEquals(_orderedLayerName, m_SortingLayerName))
        {
            _layerOrder = layers.OrderOf(m_SortingLayerName);
            _layerVersion = layers.Version;
            _orderedLayerName = m_SortingLayerName;
        }
        return _layerOrder;
    }

    /// <summary>The texture this renderer draws as main texture, overriding the material's; null: the material's.</summary>
    internal virtual Texture? MainTextureOverride => null;

    /// <summary>Whether it has anything to draw this frame.</summary>
    internal abstract bool CanDraw { get; }

    /// <summary>Sends its vertices, in world space, to the batch; the material state is already applied.</summary>
    internal abstract void Emit(uint texture);

    protected internal override void OnEnabled()
    {
        Sequence = RenderRegistry.Of(Engine).NextSequence();
        RenderRegistry.Of(Engine).Renderers.Add(this);
    }

    protected internal override void OnDisabled() => RenderRegistry.Of(Engine).Renderers.Remove(this);
}

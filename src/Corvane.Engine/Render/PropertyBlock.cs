namespace Corvane.Engine.Render;

/// <summary>
/// Values one renderer lays over its material's, so that renderers can share a material and still differ
/// (a colour, a texture). Renderers copy the block when it is set, as later changes to it are the caller's.
/// </summary>
public sealed class PropertyBlock
{
    internal PropertySheet Sheet { get; } = new();

    public bool isEmpty => Sheet.Count == 0;

    public void SetFloat(string name, float value) => Sheet.Set(name, new Vector4(value, 0f, 0f, 0f));

    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetColor(string name, Color value) => Sheet.Set(name, value);

    public void SetVector(string name, Vector4 value) => Sheet.Set(name, value);

    public void SetTexture(string name, Texture? value) => Sheet.SetTexture(name, value);

    public float GetFloat(string name) => Sheet.TryGet(name, out var v) ? v.x : 0f;

    public int GetInt(string name) => (int)GetFloat(name);

    public Color GetColor(string name) => Sheet.TryGet(name, out var v) ? v : default(Color);

    public Vector4 GetVector(string name) => Sheet.TryGet(name, out var v) ? v : default;

    public Texture? GetTexture(string name) => Sheet.TryGetTexture(name, out var t) ? t : null;

    public bool HasProperty(string name) => Sheet.Contains(name);

    public void Clear() => Sheet.Clear();
}

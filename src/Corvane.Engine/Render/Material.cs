namespace Corvane.Engine.Render;

/// <summary>
/// A shader with values for its properties, set by name. Reading a property the material never set gives
/// the shader's default. "_MainTex" is the main texture, "_Color" the colour; "_BlendSrc", "_BlendDst" and
/// "_CullMode" decide blending and culling when it draws.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string BlendSrcProperty = "_BlendSrc";
    public const string BlendDstProperty = "_BlendDst";
    public const string CullModeProperty = "_CullMode";

    private Shader _shader;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
    }

    /// <summary>A copy of <paramref name="source"/>: the same shader and values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Sheet.CopyFrom(source.Sheet);
        name = source.name;
    }

    internal PropertySheet Sheet { get; } = new();

    public string name { get; set; } = "";

    public Shader shader
    {
        get => _shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shader = value;
        }
    }

    public int passCount => _shader.passCount;

    public Texture? mainTexture
    {
        get => GetTexture(Shader.MainTexture);
        set => SetTexture(Shader.MainTexture, value);
    }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>Whether the shader declares the property.</summary>
    public bool HasProperty(string propertyName) => _shader.HasProperty(propertyName);

    public void SetFloat(string propertyName, float value) => Sheet.Set(propertyName, new Vector4(value, 0f, 0f, 0f));

    public void SetInt(string propertyName, int value) => SetFloat(propertyName, value);

    public void SetColor(string propertyName, Color value) => Sheet.Set(propertyName, value);

    public void SetVector(string propertyName, Vector4 value) => Sheet.Set(propertyName, value);

    public void SetTexture(string propertyName, Texture? value) => Sheet.SetTexture(propertyName, value);

    public float GetFloat(string propertyName) => GetVector(propertyName).x;

    public int GetInt(string propertyName) => (int)MathF.Round(GetFloat(propertyName));

    public Color GetColor(string propertyName) => GetVector(propertyName);

    public Vector4 GetVector(string propertyName)
    {
        if (Sheet.TryGet(propertyName, out var v))
        {
            return v;
        }
        var i = _shader.PropertyIndex(propertyName);
        return i >= 0 ? _shader.Properties[i].DefaultValue : Vector4.zero;
    }

    public Texture? GetTexture(string propertyName) => Sheet.TryGetTexture(propertyName, out var t) ? t : null;

    /// <summary>
    /// Makes this material's pass the one immediate drawing (<see cref="Graphics"/>) uses from now on.
    /// Returns false for a pass the shader does not have.
    /// </summary>
    public bool SetPass(int pass)
    {
        if (pass < 0 || pass >= passCount)
        {
            return false;
        }
        Graphics.CurrentMaterial = this;
        return true;
    }

    public override string ToString() => $"{name} ({_shader.name})";
}

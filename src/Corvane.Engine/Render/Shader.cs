using System.Globalization;
using System.Text.RegularExpressions;
using Rl = Raylib_cs;

namespace Corvane.Engine.Render;

/// <summary>
/// A GLSL program (version 330) whose uniforms are the properties materials set by name. The vertex stage
/// receives the attributes <c>vertexPosition</c> (vec3), <c>vertexTexCoord</c> (vec2) and <c>vertexColor</c>
/// (vec4) and the uniform <c>mat4 mvp</c>; the main texture is the sampler "_MainTex". A uniform may give
/// its default in its declaration (<c>uniform vec4 _Color = vec4(1.0);</c>); render state lives in
/// float uniforms as well: "_BlendSrc", "_BlendDst" (<see cref="BlendFactor"/>) and "_CullMode"
/// (<see cref="CullMode"/>). The program is compiled on first use inside a GL context, so shaders can be
/// created and inspected without one.
/// </summary>
public sealed partial class Shader
{
    public const string MainTexture = "_MainTex";
    public const string VertexMarker = "#shader vertex";
    public const string FragmentMarker = "#shader fragment";

    /// <summary>Logged as an error once per shader that does not compile; {0} is its name.</summary>
    public const string CompileFailedMessage = "Render: shader '{0}' does not compile; drawing with the default sprite shader instead";

    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private Rl.Shader _program;
    private int[] _locations = [];
    private bool _loaded;
    private bool _failed;
    private int _generation = -1;

    public Shader(string name, string vertexSource, string fragmentSource)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(vertexSource);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        this.name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        var props = new List<ShaderProperty>();
        foreach (var source in new[] { vertexSource, fragmentSource })
        {
            foreach (Match m in UniformPattern().Matches(source))
            {
                var propName = m.Groups["name"].Value;
                if (propName == "mvp" || _index.ContainsKey(propName))
                {
                    continue;
                }
                var type = m.Groups["type"].Value switch
                {
                    "float" => ShaderPropertyType.Float,
                    "int" => ShaderPropertyType.Int,
                    "vec2" => ShaderPropertyType.Vector2,
                    "vec3" => ShaderPropertyType.Vector3,
                    "vec4" => ShaderPropertyType.Vector4,
                    _ => ShaderPropertyType.Texture,
                };
                _index[propName] = props.Count;
                props.Add(new ShaderProperty(propName, type, ParseDefault(m.Groups["value"].Value)));
            }
        }
        Properties = props;
    }

    /// <summary>
    /// Reads a shader from one text holding both stages, each introduced by a line
    /// "#shader vertex" or "#shader fragment".
    /// </summary>
    /// <exception cref="FormatException">A stage is missing.</exception>
    public static Shader Parse(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var v = text.IndexOf(VertexMarker, StringComparison.Ordinal);
        var f = text.IndexOf(FragmentMarker, StringComparison.Ordinal);
        if (v < 0 || f < 0)
        {
            throw new FormatException($"shader '{name}' needs both a '{VertexMarker}' and a '{FragmentMarker}' section");
        }
        string Section(int start, int end) => text[(start + (start == v ? VertexMarker.Length : FragmentMarker.Length))..end].Trim() + "\n";
        return v < f
            ? new Shader(name, Section(v, f), Section(f, text.Length))
            : new Shader(name, Section(v, text.Length), Section(f, v));
    }

    /// <summary>A built-in shader: "Sprites/Default", "UI/Default", "UI/DistanceFieldText", "Unlit/Texture", "Unlit/VertexColor", or one added with <see cref="AddBuiltin"/>; null when unknown.</summary>
    public static Shader? Find(string name) => BuiltinShaders.Find(name);

    /// <summary>
    /// Makes a shader an app brings along findable by <see cref="Find"/> (and by materials that name it) under
    /// <paramref name="name"/>; <paramref name="make"/> runs on the first find. A name already taken keeps its shader.
    /// </summary>
    public static void AddBuiltin(string name, Func<Shader> make)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        BuiltinShaders.Add(name, make);
    }

    public string name { get; }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    public IReadOnlyList<ShaderProperty> Properties { get; }

    /// <summary>Our shaders have one pass each.</summary>
    public int passCount => 1;

    /// <summary>Whether the program compiled; false before its first use in a GL context.</summary>
    public bool isSupported => _loaded && !_failed;

    public bool HasProperty(string propertyName) => _index.ContainsKey(propertyName);

    public int PropertyIndex(string propertyName) => _index.TryGetValue(propertyName, out var i) ? i : -1;

    /// <summary>Compiles the program if needed; false without a GL context or when it does not compile.</summary>
    internal bool EnsureLoaded()
    {
        if (_loaded && _generation != GraphicsDevice.ContextGeneration)
        {
            // Made in a window that has since closed: its program went with that context.
            _loaded = false;
            _failed = false;
        }
        if (_loaded)
        {
            return !_failed;
        }
        if (!GraphicsDevice.IsAvailable)
        {
            return false;
        }
        _loaded = true;
        _generation = GraphicsDevice.ContextGeneration;
        _program = Rl.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Rl.Raylib.IsShaderValid(_program) || _program.Id == Rl.Rlgl.GetShaderIdDefault())
        {
            _failed = true;
            return false;
        }
        _locations = new int[Properties.Count];
        for (var i = 0; i < Properties.Count; i++)
        {
            _locations[i] = Rl.Raylib.GetShaderLocation(_program, Properties[i].Name);
        }
        unsafe
        {
            // The batch binds its texture to unit 0 and points this location at it.
            _program.Locs[(int)Rl.ShaderLocationIndex.MapAlbedo] = Rl.Raylib.GetShaderLocation(_program, MainTexture);
        }
        return true;
    }

    internal Rl.Shader Program => _program;

    internal bool FailureReported { get; set; }

    internal int Location(int propertyIndex) => _locations[propertyIndex];

    internal void Unload()
    {
        if (_loaded && !_failed && GraphicsDevice.IsAvailable)
        {
            Rl.Raylib.UnloadShader(_program);
        }
        _loaded = false;
        _failed = false;
    }

    private static Vector4 ParseDefault(string text)
    {
        text = text.Trim();
        if (text.Length == 0)
        {
            return Vector4.zero;
        }
        var open = text.IndexOf('(');
        var args = open >= 0 ? text[(open + 1)..text.LastIndexOf(')')] : text;
        var parts = args.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var values = new float[4];
        for (var i = 0; i < 4; i++)
        {
            var part = parts.Length == 0 ? "0" : parts[Math.Min(i, parts.Length - 1)];
            values[i] = float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;
        }
        if (parts.Length > 1 && parts.Length < 4)
        {
            for (var i = parts.Length; i < 4; i++)
            {
                values[i] = 0f;
            }
        }
        return new Vector4(values[0], values[1], values[2], values[3]);
    }

    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(?<type>float|int|vec2|vec3|vec4|sampler2D)\s+(?<name>\w+)\s*(?:=\s*(?<value>[^;]+))?;")]
    private static partial Regex UniformPattern();

    public override string ToString() => name;
}

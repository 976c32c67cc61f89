namespace Corvane.Engine.Render;

/// <summary>The shaders the engine brings along: sprites, UI, distance-field text, unlit textures and vertex colours.</summary>
internal static class BuiltinShaders
{
    /// <summary>The vertex stage every built-in shader shares: position by the mvp matrix, texture coordinate and colour passed on.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static string Textured(string blendSrc, string blendDst) => $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform vec4 _Color = vec4(1.0, 1.0, 1.0, 1.0);
        uniform float _BlendSrc = {{blendSrc}};
        uniform float _BlendDst = {{blendDst}};
        uniform float _CullMode = 0.0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, fragTexCoord) * fragColor * _Color;
        }
        """;

    private const string VertexColor = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 _Color = vec4(1.0, 1.0, 1.0, 1.0);
        uniform float _BlendSrc = 5.0;
        uniform float _BlendDst = 10.0;
        uniform float _CullMode = 0.0;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * _Color;
        }
        """;

    private static readonly Lazy<Shader> SpritesDefault = new(() => new Shader("Sprites/Default", Vertex, Textured("5.0", "10.0")));
    private static readonly Lazy<Shader> UIDefault = new(() => new Shader("UI/Default", Vertex, Textured("5.0", "10.0")));
    private static readonly Lazy<Shader> UnlitTexture = new(() => new Shader("Unlit/Texture", Vertex, Textured("1.0", "0.0")));
    private static readonly Lazy<Shader> UnlitVertexColor = new(() => new Shader("Unlit/VertexColor", Vertex, VertexColor));
    private static readonly Lazy<Shader> UIDistanceFieldText = new(() => new Shader(DistanceFieldTextName, Vertex, EmbeddedSource("Corvane.Engine.UI.DistanceFieldText.glsl")));

    public const string DistanceFieldTextName = "UI/DistanceFieldText";

    public static Shader Sprite => SpritesDefault.Value;

    public static Shader Unlit => UnlitTexture.Value;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Shader>> Added = new(StringComparer.Ordinal);

    public static Shader? Find(string name) => name switch
    {
        "Sprites/Default" => SpritesDefault.Value,
        "UI/Default" => UIDefault.Value,
        "Unlit/Texture" => UnlitTexture.Value,
        "Unlit/VertexColor" => UnlitVertexColor.Value,
        DistanceFieldTextName => UIDistanceFieldText.Value,
        _ => Added.TryGetValue(name, out var added) ? added.Value : null,
    };

    /// <summary>Adds a shader that an app brings along under its name; the first one added under a name stays.</summary>
    public static void Add(string name, Func<Shader> make) => Added.TryAdd(name, new Lazy<Shader>(make));

    /// <summary>A shader stage kept as a GLSL file in the engine's assembly.</summary>
    private static string EmbeddedSource(string resource)
    {
        using var stream = typeof(BuiltinShaders).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"the engine is built without its resource {resource}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Forgets the compiled programs when the GL context they belong to goes away.</summary>
    public static void ContextLost()
    {
        foreach (var s in new[] { SpritesDefault, UIDefault, UnlitTexture, UnlitVertexColor, UIDistanceFieldText }.Concat(Added.Values))
        {
            if (s.IsValueCreated)
            {
                s.Value.Unload();
            }
        }
    }
}

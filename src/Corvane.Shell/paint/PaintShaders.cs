using Corvane.Engine.Render;

namespace Corvane.Shell.Paint;

/// <summary>
/// The painting shaders the shell brings along, by the names materials and scripts use with
/// <c>Shader.Find</c>: "Paint/Pen" (the pen, and the render-texture painter's plain canvas), "Paint/Canvas"
/// (a plain canvas), "Paint/Scribble" (a canvas that reveals its source picture where painted),
/// "Paint/SpriteMask" and "Paint/SpriteMask2" (sprites clipped to a mask rectangle). <see cref="AddBuiltins"/>
/// makes them findable; the shell does that when it registers its classes.
/// </summary>
public static class PaintShaders
{
    public const string PenName = "Paint/Pen";
    public const string CanvasName = "Paint/Canvas";
    public const string ScribbleName = "Paint/Scribble";
    public const string SpriteMaskName = "Paint/SpriteMask";
    public const string SpriteMask2Name = "Paint/SpriteMask2";

    public static readonly string[] Names = [PenName, CanvasName, ScribbleName, SpriteMaskName, SpriteMask2Name];

    /// <summary>Enters the painting shaders among the built-in shaders; calling it again changes nothing.</summary>
    public static void AddBuiltins()
    {
        foreach (var name in Names)
        {
            Shader.AddBuiltin(name, () => Load(name));
        }
    }

    public static Shader Pen => Require(PenName);

    public static Shader Canvas => Require(CanvasName);

    public static Shader Scribble => Require(ScribbleName);

    public static Shader SpriteMask => Require(SpriteMaskName);

    public static Shader SpriteMask2 => Require(SpriteMask2Name);

    private static Shader Require(string name)
    {
        AddBuiltins();
        return Shader.Find(name)!;
    }

    /// <summary>A shader of the shell; one that brings only its fragment stage gets the shared vertex stage.</summary>
    private static Shader Load(string name)
    {
        var text = Read(name);
        return Shader.Parse(name, text.Contains(Shader.VertexMarker, StringComparison.Ordinal) ? text : $"{Shader.VertexMarker}\n{Read(VertexStage)}\n{text}");
    }

    private const string VertexStage = "Paint/Vertex.vert";

    private static string Read(string resource)
    {
        using var stream = typeof(PaintShaders).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"the shell was built without its shader source '{resource}'");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

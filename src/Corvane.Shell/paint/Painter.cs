using Corvane.Engine;
using Corvane.Engine.Physics;
using Corvane.Engine.Render;
using Corvane.Engine.UI;

namespace Corvane.Shell.Paint;

/// <summary>
/// Finger painting into a render texture shown by a canvas: a quad in the scene (100 canvas pixels per local
/// unit, centred) or a UI raw image on the same object, or, with colliders set, a 3D mesh hit by a ray.
/// Scripts set the fields, call <see cref="Init"/> (or set <see cref="isAutoInit"/>), then
/// <see cref="Drawing"/> every frame a finger is down and <see cref="EndDraw"/> when it lifts. The pen
/// material's blend factors decide whether the pen paints, reveals the source picture or erases. Render
/// textures the painter made are released when it is destroyed. Main thread only.
/// </summary>
public sealed class Painter : Component
{
    public enum PaintType
    {
        Scribble = 0,
        ScribbleOverlay = 1,
        DrawLine = 2,
        DrawColorfulLine = 3,
        None = 100,
    }

    public const string MaterialsMissingMessage = "Pen And CanvasMat is Null.";
    public const string CanvasMat2MissingMessage = "canvasMat2 is Null.";

    internal const string SourceTexProperty = "_SourceTex";
    internal const string RenderTexProperty = "_RenderTex";
    internal const string CutoffProperty = "_Cutoff";
    internal const string FactorAProperty = "_FactorA";

// The editor fields are set by templates and scenes.
#pragma warning disable CS0649
    public PaintType paintType = PaintType.Scribble;
    public bool useVectorGraphic = true;
    [EditorField] private bool m_renderTexMipmap;
    [EditorField] private Texture? m_sourceTex;
    [EditorField] private int m_renderTexWidth = 256;
    [EditorField] private int m_renderTexHeight = 256;
    [EditorField] private Color m_penColor = Color.white;
    public float brushScale = 1f;
    public float drawLerpDamp = 0.02f;
    [EditorField] private bool m_isEraser;
    [EditorField] private bool m_isVexaUI;
    public Color[]? paintColorful;
    public float colorChangeRate = 1f;
    public bool isAutoInit;
    /// <summary>Kept for scripts; the painter does not read it.</summary>
    public bool isAutoDestroy = true;
    public bool isShowSource;
    public Material? penMat;
    public Material? canvasMat;
    public Material? canvasMat2;
    private RenderTexture? m_rt;
    private RenderTexture? m_rt2;
    private bool m_inited;
    private int m_colorfulIndex = 1;
    private Vector3 m_prevMousePosition;
    private float m_colorfulTime;
    private bool m_isDrawing;
    private Rect m_uv = new(0f, 0f, 1f, 1f);
    private Color m_canvasColor = new(1f, 1f, 1f, 0f);
    [EditorField] private MeshCollider[]? m_colliders;
#pragma warning restore CS0649
    private RenderTexture? _made;
    private RenderTexture? _made2;

    public Texture? sourceTex
    {
        get => m_sourceTex;
        set
        {
            m_sourceTex = value;
            (canvasMat2 ?? canvasMat)?.SetTexture(SourceTexProperty, value);
        }
    }

    public int renderTexWidth => m_renderTexWidth;

    public int renderTexHeight => m_renderTexHeight;

    public bool isInited => m_inited;

    public RenderTexture? renderTexture
    {
        get => m_rt;
        set
        {
            m_rt = value;
            canvasMat?.SetTexture(RenderTexProperty, value);
        }
    }

    public RenderTexture? renderTexture2
    {
        get => m_rt2;
        set
        {
            m_rt2 = value;
            canvasMat2?.SetTexture(RenderTexProperty, value);
        }
    }

    /// <summary>The pen colour; the pen material takes it at the next draw.</summary>
    public Color penColor
    {
        get => m_penColor;
        set => m_penColor = value;
    }

    /// <summary>Erase mode. Writing a new value after initialisation sets the pen's blend factors at once.</summary>
    public bool isErase
    {
        get => m_isEraser;
        set
        {
            if (value == m_isEraser)
            {
                return;
            }
            m_isEraser = value;
            if (m_inited)
            {
                ApplyEraseMode();
            }
        }
    }

    private Rect CanvasRect => new(0f, 0f, m_renderTexWidth, m_renderTexHeight);

    private bool LinesMode => paintType is PaintType.DrawLine or PaintType.DrawColorfulLine;

    /// <summary>
    /// Makes the render textures that are missing and hands them and the source picture to the canvas
    /// materials, sets the pen's blend factors, then shows the source picture or resets the canvas. Runs
    /// once; without a pen or canvas material it logs an error and leaves the painter uninitialised.
    /// </summary>
    public void Init()
    {
        if (m_inited)
        {
            return;
        }
        if (penMat is null || canvasMat is null)
        {
            Engine.Log.Error(MaterialsMissingMessage);
            return;
        }
        m_inited = true;
        // Showing the finished picture blits it: its material is made and compiled now, not in that frame.
        Graphics.PrepareBlit();
        if (canvasMat.HasProperty(Material.ColorProperty))
        {
            m_canvasColor = canvasMat.color;
        }
        if (paintType == PaintType.ScribbleOverlay)
        {
            if (canvasMat2 is null)
            {
                Engine.Log.Error(CanvasMat2MissingMessage);
                return;
            }
            m_rt ??= _made = MakeTarget();
            canvasMat.SetTexture(Shader.MainTexture, m_rt);
            if (m_rt2 is null)
            {
                m_rt2 = _made2 = MakeTarget();
                PaintStrokes.Clear(m_rt2, Color.clear);
            }
            canvasMat2.SetTexture(SourceTexProperty, m_sourceTex);
            canvasMat2.SetTexture(RenderTexProperty, m_rt2);
            SetBlend(penMat, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha);
            SetBlend(canvasMat2, BlendFactor.One, BlendFactor.Zero);
        }
        else
        {
            m_rt ??= _made = MakeTarget();
            if (paintType == PaintType.Scribble)
            {
                canvasMat.SetTexture(SourceTexProperty, m_sourceTex);
                canvasMat.SetTexture(RenderTexProperty, m_rt);
            }
            else
            {
                canvasMat.mainTexture = m_rt;
            }
            ApplyEraseMode();
        }
        if (m_isVexaUI && GetComponent<RawImage>() is { } image)
        {
            image.texture = m_rt;
        }
        if (isShowSource)
        {
            ShowTexture(m_sourceTex);
        }
        else
        {
            ResetCanvas();
        }
    }

    /// <summary>
    /// Draws one stroke segment into <paramref name="rt"/> from the previous pointer position to this one; the
    /// first call of a stroke only records the position. <paramref name="camera"/> none: the main camera;
    /// <paramref name="rt"/> none: nothing is drawn. Without <paramref name="drawOutside"/>, stamps (or a
    /// vector segment's end) wholly off the canvas are skipped.
    /// </summary>
    public void Drawing(Vector3 screenPosOrUV, Camera? camera, RenderTexture? rt, bool drawOutside = false, bool posIsUV = false)
    {
        if (!m_inited || rt is null || penMat is null || !Locate(screenPosOrUV, camera ?? Camera.main, posIsUV, out var uv))
        {
            return;
        }
        var c = new Vector3(uv.x * m_renderTexWidth, m_renderTexHeight - uv.y * m_renderTexHeight, 0f);
        if (!m_isDrawing)
        {
            m_isDrawing = true;
            m_prevMousePosition = c;
        }
        if (paintType == PaintType.DrawColorfulLine)
        {
            PaintStrokes.AdvanceColor(ref m_penColor, paintColorful, ref m_colorfulIndex, ref m_colorfulTime, Engine.Time.DeltaTime, colorChangeRate);
        }
        if (LinesMode)
        {
            penMat.color = m_penColor;
        }
        using (PaintStrokes.Bind(rt, rt.width, rt.height))
        {
            DrawSegment(m_prevMousePosition, c, !drawOutside);
        }
        m_prevMousePosition = c;
    }

    /// <summary>Ends the stroke; the next <see cref="Drawing"/> starts a new one.</summary>
    public void EndDraw() => m_isDrawing = false;

    /// <summary>
    /// Stamps <paramref name="pen"/> once (none: the pen material's main texture) where the pointer is, with
    /// <paramref name="drawMat"/> (none: the pen material) into <paramref name="rt"/> (none: the canvas).
    /// Nothing happens off the canvas (texture coordinates outside [0, 1)). Needs no initialisation.
    /// </summary>
    public void ClickDraw(Vector3 screenPosOrUV, Camera? camera = null, Texture? pen = null, float penScale = 1f, Material? drawMat = null, RenderTexture? rt = null, bool posIsUV = false)
    {
        camera ??= Camera.main;
        pen ??= penMat?.mainTexture;
        drawMat ??= penMat;
        rt ??= m_rt;
        if (!Locate(screenPosOrUV, camera, posIsUV, out var uv))
        {
            return;
        }
        if (!(uv.x >= m_uv.xMin && uv.x < m_uv.xMax && uv.y >= m_uv.yMin && uv.y < m_uv.yMax) || pen is null || rt is null)
        {
            return;
        }
        if (penMat is not null)
        {
            penMat.color = m_penColor;
        }
        float w = pen.width * penScale, h = pen.height * penScale;
        var centre = new Vector2(uv.x * rt.width, rt.height - uv.y * rt.height);
        using (PaintStrokes.Bind(rt, rt.width, rt.height))
        {
            Graphics.DrawTexture(new Rect(centre.x - w * 0.5f, centre.y - h * 0.5f, w, h), pen, drawMat);
        }
    }

    /// <summary>Draws all of <paramref name="rt"/> over <paramref name="otherRt"/> with <paramref name="drawMat"/> (none: the pen material).</summary>
    public void DrawRT2OtherRT(RenderTexture? rt, RenderTexture? otherRt, Material? drawMat = null)
    {
        PaintStrokes.DrawWhole(rt, otherRt, drawMat ?? penMat);
    }

    /// <summary>Clears the canvas (or <paramref name="rt"/>) to the mode's starting colour.</summary>
    public void ResetCanvas() => ResetCanvas(null);

    /// <summary>
    /// Clears <paramref name="rt"/> (none: the canvas): in erase mode to the canvas colour with alpha 1, in
    /// paint mode to transparent black for the line modes and to the canvas colour with alpha 0 otherwise.
    /// </summary>
    public void ResetCanvas(RenderTexture? rt)
    {
        rt ??= m_rt;
        if (rt is null)
        {
            return;
        }
        var color = m_isEraser ? WithAlpha(m_canvasColor, 1f) : LinesMode ? Color.clear : WithAlpha(m_canvasColor, 0f);
        PaintStrokes.Clear(rt, color);
    }

    /// <summary>Clears <paramref name="rt"/> (none: the canvas) to transparent black.</summary>
    public void ClearCanvas(RenderTexture? rt = null)
    {
        rt ??= m_rt;
        if (rt is not null)
        {
            PaintStrokes.Clear(rt, Color.clear);
        }
    }

    /// <summary>Copies <paramref name="texture"/> over the whole canvas, scaled to its size.</summary>
    public void ShowTexture(Texture? texture)
    {
        if (m_rt is not null && texture is not null)
        {
            Graphics.Blit(texture, m_rt);
        }
    }

    /// <summary>Shows a Scribble canvas finished: all of the source in paint mode, everything erased in erase mode.</summary>
    public void ShowScribbleComplete()
    {
        if (LinesMode || m_rt is null)
        {
            return;
        }
        if (m_isEraser)
        {
            PaintStrokes.Clear(m_rt, WithAlpha(m_canvasColor, 0f));
        }
        else if (m_sourceTex is not null)
        {
            Graphics.Blit(m_sourceTex, m_rt);
        }
    }

    protected override void OnFirstFrame()
    {
        if (isAutoInit)
        {
            Init();
        }
    }

    protected override void OnDestroyed()
    {
        _made?.Release();
        _made2?.Release();
        _made = _made2 = null;
    }

    private void DrawSegment(Vector3 from, Vector3 to, bool cull)
    {
        var pen = penMat!.mainTexture;
        if (useVectorGraphic)
        {
            var radius = pen is not null ? brushScale * pen.width * 0.5f : brushScale;
            // The line modes give the pen material the pen colour; colouring the vertices as well would apply it twice.
            PaintStrokes.Vector(from, to, penMat, radius, LinesMode ? Color.white : m_penColor, CanvasRect, cull);
        }
        else
        {
            PaintStrokes.Stamped(from, to, pen, penMat, brushScale, drawLerpDamp, CanvasRect, cull);
        }
    }

    /// <summary>The texture coordinate under the pointer; false when the operation ends here.</summary>
    private bool Locate(Vector3 position, Camera? camera, bool posIsUV, out Vector2 uv)
    {
        uv = default;
        if (m_colliders is { Length: > 0 })
        {
            if (camera is null)
            {
                return false;
            }
            if (!Physics.Raycast(camera.ScreenPointToRay(position), out var hit))
            {
                m_isDrawing = false;
                return false;
            }
            if (!IsOwnCollider(hit.collider))
            {
                return false;
            }
            uv = hit.textureCoord;
            return true;
        }
        Vector3 p;
        if (posIsUV)
        {
            p = position;
        }
        else if (m_isVexaUI && GetComponent<RawImage>()?.canvas is { } canvas)
        {
            p = Transform.InverseTransformPoint(canvas.ScreenToWorld(new Vector2(position.x, position.y)));
        }
        else if (camera is not null)
        {
            p = Transform.InverseTransformPoint(camera.ScreenToWorldPoint(position));
        }
        else
        {
            return false;
        }
        float w = m_renderTexWidth, h = m_renderTexHeight;
        if (m_isVexaUI)
        {
            var pivot = Transform is UIRectangle r ? r.pivot : new Vector2(0.5f, 0.5f);
            uv = new Vector2((p.x + pivot.x * w) / w, (p.y + pivot.y * h) / h);
        }
        else
        {
            uv = new Vector2((100f * p.x + 0.5f * w) / w, (100f * p.y + 0.5f * h) / h);
        }
        return true;
    }

    private bool IsOwnCollider(Collider? hit)
    {
        foreach (var c in m_colliders!)
        {
            if (c is { IsDestroyed: false } && ReferenceEquals(c, hit))
            {
                return true;
            }
        }
        return false;
    }

    private void ApplyEraseMode()
    {
        if (penMat is not null)
        {
            PaintStrokes.SetPenMode(penMat, m_isEraser, PenBlendOf(paintType), LinesMode);
        }
    }

    private static PaintStrokes.PenBlend PenBlendOf(PaintType type) => type switch
    {
        PaintType.DrawLine or PaintType.DrawColorfulLine => PaintStrokes.PenBlend.Line,
        PaintType.None => PaintStrokes.PenBlend.Plain,
        _ => PaintStrokes.PenBlend.Reveal,
    };

    private RenderTexture MakeTarget() => PaintStrokes.MakeCanvas(m_renderTexWidth, m_renderTexHeight, m_renderTexMipmap, SceneObject.Name + " canvas");

    internal static void SetBlend(Material material, BlendFactor src, BlendFactor dst)
    {
        material.SetFloat(Material.BlendSrcProperty, (float)src);
        material.SetFloat(Material.BlendDstProperty, (float)dst);
    }

    internal static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);
}

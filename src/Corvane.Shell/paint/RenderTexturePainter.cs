using Corvane.Engine;
using Corvane.Engine.Render;

namespace Corvane.Shell.Paint;

/// <summary>
/// A painting surface that builds what it needs: <see cref="Init"/> makes the canvas render texture, a
/// canvas material and a pen material from <see cref="paintShader"/> and <see cref="scribbleShader"/>
/// (the shell's "Paint/Pen" and "Paint/Scribble" when none are set), and a quad on its own object that shows
/// the canvas (W / 100 by H / 100 local units, centred). Scripts then call <see cref="Drawing"/> every
/// frame a finger is down, <see cref="EndDraw"/> when it lifts and <see cref="ClickDraw"/> for taps.
/// Drawing before <see cref="Init"/> does nothing. With <see cref="isAutoDestroy"/> everything is
/// released when the component is destroyed. Main thread only.
/// </summary>
public sealed class RenderTexturePainter : Component
{
    public enum PaintType
    {
        Scribble = 0,
        DrawLine = 1,
        DrawColorfulLine = 2,
        None = 100,
    }

    internal const string MaskTexProperty = "_MaskTex";
    internal const string AlphaProperty = "_Alpha";

    [EditorField] private string m_SortingLayerName = SortingLayers.DefaultLayer;
    [EditorField] private int m_SortingOrder;
    public bool useSourceTexSize = true;
    [EditorField] private int m_canvasWidth = 512;
    [EditorField] private int m_canvasHeight = 512;
    [EditorField] private Color m_canvasColor = new(1f, 1f, 1f, 0f);
    public PaintType paintType = PaintType.Scribble;
    public bool useVectorGraphic = true;
    public Texture? penTex;
    [EditorField] private Texture? m_sourceTex;
    [EditorField] private Texture? m_maskTex;
    [EditorField] private Shader? m_paintShader;
    [EditorField] private Shader? m_scribbleShader;
    private int m_cullMode = (int)CullMode.Back;
    [EditorField] private Color m_penColor = new(1f, 0f, 0f, 1f);
    public float brushScale = 1f;
    public float drawLerpDamp = 0.02f;
    [EditorField] private bool m_isEraser;
    public Color[]? paintColorful;
    public float colorChangeRate = 1f;
    public bool isAutoInit;
    public bool isAutoDestroy = true;
    public bool isShowSource;
    private RenderTexture? m_rt;
    private bool m_inited;
    private Material? m_penMat;
    private Material? m_canvasMat;
    private int m_colorfulIndex = 1;
    private Vector3 m_prevMousePosition;
    private float m_colorfulTime;
    private bool m_isDrawing;
    private Rect m_uv = new(0f, 0f, 1f, 1f);

    public string sortingLayerName
    {
        get => m_SortingLayerName;
        set
        {
            m_SortingLayerName = value ?? SortingLayers.DefaultLayer;
            if (GetComponent<MeshRenderer>() is { } r)
            {
                r.sortingLayerName = m_SortingLayerName;
            }
        }
    }

    public int sortingOrder
    {
        get => m_SortingOrder;
        set
        {
            m_SortingOrder = value;
            if (GetComponent<MeshRenderer>() is { } r)
            {
                r.sortingOrder = value;
            }
        }
    }

    /// <summary>Canvas width in pixels; values of 1 or less are ignored. A made render texture takes the new width (the quad keeps its size).</summary>
    public int canvasWidth
    {
        get => m_canvasWidth;
        set
        {
            if (value <= 1)
            {
                return;
            }
            m_canvasWidth = value;
            if (m_rt is not null)
            {
                m_rt.width = value;
            }
        }
    }

    /// <summary>Canvas height in pixels; values of 1 or less are ignored. A made render texture takes the new height (the quad keeps its size).</summary>
    public int canvasHeight
    {
        get => m_canvasHeight;
        set
        {
            if (value <= 1)
            {
                return;
            }
            m_canvasHeight = value;
            if (m_rt is not null)
            {
                m_rt.height = value;
            }
        }
    }

    public Color canvasColor
    {
        get => m_canvasColor;
        set
        {
            m_canvasColor = value;
            m_canvasMat?.SetColor(Material.ColorProperty, value);
        }
    }

    public float canvasAlpha
    {
        get => m_canvasColor.a;
        set
        {
            m_canvasColor.a = value;
            m_canvasMat?.SetFloat(AlphaProperty, value);
        }
    }

    public Texture? sourceTexture
    {
        get => m_sourceTex;
        set
        {
            m_sourceTex = value;
            m_canvasMat?.SetTexture(Painter.SourceTexProperty, value);
        }
    }

    public Texture? maskTexture
    {
        get => m_maskTex;
        set
        {
            m_maskTex = value;
            m_canvasMat?.SetTexture(MaskTexProperty, value);
        }
    }

    public Shader? paintShader
    {
        get => m_paintShader;
        set => m_paintShader = value;
    }

    public Shader? scribbleShader
    {
        get => m_scribbleShader;
        set => m_scribbleShader = value;
    }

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
            if (m_inited && m_penMat is { } pen)
            {
                ApplyEraseMode(pen);
            }
        }
    }

    public RenderTexture? renderTexture => m_rt;

    public bool isInited => m_inited;

    public Material? penMat => m_penMat;

    public Material? canvasMat => m_canvasMat;

    private bool LinesMode => paintType is PaintType.DrawLine or PaintType.DrawColorfulLine;

    private Rect CanvasRect => new(0f, 0f, m_canvasWidth, m_canvasHeight);

    /// <summary>
    /// Makes the render texture, the canvas and pen materials and the quad, then shows the source picture or
    /// resets the canvas. Runs once until <see cref="Dispose"/>; it counts as done even when a step fails.
    /// </summary>
    public void Init()
    {
        if (m_inited)
        {
            return;
        }
        m_inited = true;
        // Showing the finished picture blits it: its material is made and compiled now, not in that frame.
        Graphics.PrepareBlit();
        if (useSourceTexSize && m_sourceTex is not null)
        {
            m_canvasWidth = m_sourceTex.width;
            m_canvasHeight = m_sourceTex.height;
        }
        m_rt = new RenderTexture(m_canvasWidth, m_canvasHeight, 0) { filterMode = FilterMode.Trilinear, useMipMap = false, name = SceneObject.Name + " canvas" };
        var paint = m_paintShader ?? PaintShaders.Pen;
        switch (paintType)
        {
            case PaintType.DrawLine or PaintType.DrawColorfulLine:
                m_canvasColor = Color.white;
                m_canvasMat = CreateMat(paint, m_canvasColor, (int)BlendFactor.One, (int)BlendFactor.OneMinusSrcAlpha, 1f, 0f);
                CreateQuad(m_canvasMat);
                m_canvasMat.SetTexture(Shader.MainTexture, m_rt);
                break;
            case PaintType.Scribble:
                m_canvasMat = CreateMat(m_scribbleShader ?? PaintShaders.Scribble, m_canvasColor, (int)BlendFactor.SrcAlpha, (int)BlendFactor.OneMinusSrcAlpha, 1f, 0.02f);
                CreateQuad(m_canvasMat);
                m_canvasMat.SetTexture(Painter.SourceTexProperty, m_sourceTex);
                m_canvasMat.SetTexture(Painter.RenderTexProperty, m_rt);
                break;
            default:
                m_canvasMat = CreateMat(paint, m_canvasColor, (int)BlendFactor.SrcAlpha, (int)BlendFactor.OneMinusSrcAlpha, 1f, 0.02f);
                CreateQuad(m_canvasMat);
                m_canvasMat.SetTexture(Shader.MainTexture, m_rt);
                break;
        }
        if (m_maskTex is not null)
        {
            m_canvasMat.SetTexture(MaskTexProperty, m_maskTex);
        }
        if (m_isEraser)
        {
            m_canvasColor.a = 1f;
            m_penMat = CreateMat(paint, m_penColor, (int)BlendFactor.Zero, (int)BlendFactor.OneMinusSrcAlpha, 1f, 0.01f);
        }
        else
        {
            switch (paintType)
            {
                case PaintType.DrawLine or PaintType.DrawColorfulLine:
                    m_penMat = CreateMat(paint, m_penColor, (int)BlendFactor.SrcAlpha, (int)BlendFactor.OneMinusSrcAlpha, m_penColor.a, 0f);
                    break;
                case PaintType.None:
                    m_penMat = CreateMat(paint, m_penColor, (int)BlendFactor.SrcAlpha, (int)BlendFactor.OneMinusSrcAlpha, 1f, 0.01f);
                    break;
                case PaintType.Scribble:
                    m_canvasColor.a = 0f;
                    m_penMat = CreateMat(paint, m_penColor, (int)BlendFactor.SrcAlpha, (int)BlendFactor.One, 1f, 0.01f);
                    break;
            }
        }
        if (isShowSource)
        {
            if (m_sourceTex is not null)
            {
                Graphics.Blit(m_sourceTex, m_rt);
            }
        }
        else
        {
            ResetCanvas();
        }
    }

    /// <summary>
    /// A new material of <paramref name="shader"/> with the blend factors, the colour, the cut-off, the alpha
    /// and the painter's culling value set on it.
    /// </summary>
    public Material CreateMat(Shader shader, Color color, int srcBlend, int dstBlend, float alpha, float cutoff)
    {
        ArgumentNullException.ThrowIfNull(shader);
        var material = new Material(shader) { name = SceneObject.Name + " " + shader.name };
        material.SetFloat(Material.BlendSrcProperty, srcBlend);
        material.SetFloat(Material.BlendDstProperty, dstBlend);
        material.SetColor(Material.ColorProperty, color);
        material.SetFloat(Painter.CutoffProperty, cutoff);
        material.SetFloat(AlphaProperty, alpha);
        material.SetFloat(Material.CullModeProperty, m_cullMode);
        return material;
    }

    /// <summary>
    /// Draws the stroke segment from the previous pointer position to this one (the first call of a stroke
    /// only records it). <paramref name="camera"/> none: the main camera. Without <paramref name="drawOutside"/>,
    /// stamps (or a vector segment's end) wholly off the canvas are skipped.
    /// </summary>
    public void Drawing(Vector3 screenPos, Camera? camera = null, bool drawOutside = false)
    {
        camera ??= Camera.main;
        if (camera is null || m_rt is null || m_penMat is null)
        {
            return;
        }
        var uv = SpriteHitPoint2UV(camera.ScreenToWorldPoint(screenPos));
        var c = new Vector3(uv.x * m_canvasWidth, m_canvasHeight - uv.y * m_canvasHeight, 0f);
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
            m_penMat.color = m_penColor;
        }
        using (PaintStrokes.Bind(m_rt, m_canvasWidth, m_canvasHeight))
        {
            if (useVectorGraphic)
            {
                var radius = penTex is not null ? brushScale * penTex.width * 0.5f : brushScale;
                PaintStrokes.Vector(m_prevMousePosition, c, m_penMat, radius, LinesMode ? Color.white : m_penColor, CanvasRect, !drawOutside);
            }
            else
            {
                PaintStrokes.Stamped(m_prevMousePosition, c, penTex, m_penMat, brushScale, drawLerpDamp, CanvasRect, !drawOutside);
            }
        }
        m_prevMousePosition = c;
    }

    public void EndDraw() => m_isDrawing = false;

    /// <summary>
    /// Stamps <paramref name="pen"/> (none: <see cref="penTex"/>) once where the pointer is, scaled by
    /// <paramref name="penScale"/>, with <paramref name="material"/> (none: the pen material) into
    /// <paramref name="rt"/> (none: the canvas). Nothing happens off the canvas.
    /// </summary>
    public void ClickDraw(Vector3 screenPos, Camera? camera = null, Texture? pen = null, float penScale = 1f, Material? material = null, RenderTexture? rt = null)
    {
        camera ??= Camera.main;
        pen ??= penTex;
        material ??= m_penMat;
        rt ??= m_rt;
        if (camera is null || pen is null || rt is null)
        {
            return;
        }
        var uv = SpriteHitPoint2UV(camera.ScreenToWorldPoint(screenPos));
        if (!(uv.x >= m_uv.xMin && uv.x < m_uv.xMax && uv.y >= m_uv.yMin && uv.y < m_uv.yMax))
        {
            return;
        }
        float w = pen.width * penScale, h = pen.height * penScale;
        var stamp = new Rect(uv.x * m_canvasWidth - w * 0.5f, m_canvasHeight - uv.y * m_canvasHeight - h * 0.5f, w, h);
        if (!PaintStrokes.Overlaps(stamp, CanvasRect))
        {
            return;
        }
        if (m_penMat is not null)
        {
            m_penMat.color = m_penColor;
        }
        using (PaintStrokes.Bind(rt, m_canvasWidth, m_canvasHeight))
        {
            Graphics.DrawTexture(stamp, pen, material);
        }
    }

    /// <summary>
    /// Clears the canvas: in erase mode to the canvas colour with alpha 1, in paint mode to transparent black
    /// for the line modes and to the canvas colour with alpha 0 otherwise.
    /// </summary>
    public void ResetCanvas()
    {
        if (m_rt is not null)
        {
            PaintStrokes.Clear(m_rt, m_isEraser ? Painter.WithAlpha(m_canvasColor, 1f) : LinesMode ? Color.clear : Painter.WithAlpha(m_canvasColor, 0f));
        }
    }

    public void ClearCanvas()
    {
        if (m_rt is not null)
        {
            PaintStrokes.Clear(m_rt, Color.clear);
        }
    }

    /// <summary>Shows a Scribble (or None) canvas finished: all of the source in paint mode, everything erased in erase mode.</summary>
    public void ShowScribbleComplete()
    {
        if (paintType is not (PaintType.Scribble or PaintType.None) || m_rt is null)
        {
            return;
        }
        if (m_isEraser)
        {
            PaintStrokes.Clear(m_rt, Painter.WithAlpha(m_canvasColor, 0f));
        }
        else if (m_sourceTex is not null)
        {
            Graphics.Blit(m_sourceTex, m_rt);
        }
    }

    /// <summary>Releases the render texture, removes the quad and drops both materials; <see cref="Init"/> may run again.</summary>
    public void Dispose()
    {
        m_inited = false;
        if (m_rt is not null)
        {
            ResetCanvas();
            if (RenderTexture.active == m_rt)
            {
                RenderTexture.active = null;
            }
            m_rt.Release();
            m_rt = null;
        }
        if (GetComponent<MeshFilter>() is { } filter)
        {
            SceneObject.DestroyImmediate(filter);
        }
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            SceneObject.DestroyImmediate(renderer);
        }
        m_canvasMat = null;
        m_penMat = null;
    }

    /// <summary>The canvas texture coordinate of a world point: 100 canvas pixels per local unit, the canvas centred on the object.</summary>
    internal Vector2 SpriteHitPoint2UV(Vector3 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint) * 100f;
        return new Vector2((local.x + 0.5f * m_canvasWidth) / m_canvasWidth, (local.y + 0.5f * m_canvasHeight) / m_canvasHeight);
    }

    /// <summary>Puts the quad that shows the canvas on this object, drawn with <paramref name="material"/>.</summary>
    internal void CreateQuad(Material material)
    {
        float x = 0.005f * m_canvasWidth, y = 0.005f * m_canvasHeight;
        var mesh = new Mesh { name = SceneObject.Name + " canvas" };
        mesh.vertices = [new Vector3(x, y, 0f), new Vector3(x, -y, 0f), new Vector3(-x, -y, 0f), new Vector3(-x, y, 0f)];
        mesh.uv = [new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(0f, 1f)];
        mesh.triangles = [0, 1, 2, 2, 3, 0];
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        filter.mesh = mesh;
        var renderer = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        renderer.material = material;
        renderer.sortingLayerName = m_SortingLayerName;
        renderer.sortingOrder = m_SortingOrder;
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
        if (isAutoDestroy)
        {
            Dispose();
        }
    }

    private void ApplyEraseMode(Material pen) => PaintStrokes.SetPenMode(pen, m_isEraser, paintType switch
    {
        PaintType.DrawLine or PaintType.DrawColorfulLine => PaintStrokes.PenBlend.Line,
        PaintType.None => PaintStrokes.PenBlend.Plain,
        _ => PaintStrokes.PenBlend.Reveal,
    }, LinesMode);
}

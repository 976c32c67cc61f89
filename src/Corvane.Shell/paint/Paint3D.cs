using Corvane.Engine;
using Corvane.Engine.Physics;
using Corvane.Engine.Render;

namespace Corvane.Shell.Paint;

/// <summary>
/// Finger painting on a 3D object: the pointer becomes a ray from the camera, the ray is cast against the
/// object's mesh collider, and the texture coordinate of the hit says where to paint in the render texture
/// that the canvas material shows. Scripts drive it like <see cref="Painter"/>: fields, <see cref="Init"/>
/// (or <see cref="isAutoInit"/>), <see cref="Drawing"/> while the finger is down, <see cref="EndDraw"/> when
/// it lifts. Strokes are not culled: every stamp and segment is drawn. Render textures it made are released
/// when it is destroyed. Main thread only.
/// </summary>
public sealed class Paint3D : Component
{
    public enum PaintType
    {
        Scribble = 0,
        DrawLine = 1,
        DrawColorfulLine = 2,
        None = 100,
    }

    public const string ColliderMissingMessage = "MeshCollider 不能为null!";
    public const string SourceMissingMessage = "m_sourceTex 不能为null!";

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
    [EditorField] private MeshCollider? m_Collider;
#pragma warning restore CS0649
    private RenderTexture? _made;
    private RenderTexture? _made2;

    public Texture? sourceTex
    {
        get => m_sourceTex;
        set
        {
            m_sourceTex = value;
            (canvasMat2 ?? canvasMat)?.SetTexture(Painter.SourceTexProperty, value);
        }
    }

    public bool isInited => m_inited;

    public RenderTexture? renderTexture
    {
        get => m_rt;
        set
        {
            m_rt = value;
            canvasMat?.SetTexture(Painter.RenderTexProperty, value);
        }
    }

    public RenderTexture? renderTexture2
    {
        get => m_rt2;
        set
        {
            m_rt2 = value;
            canvasMat2?.SetTexture(Painter.RenderTexProperty, value);
        }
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
            if (m_inited && penMat is not null)
            {
                PaintStrokes.SetPenMode(penMat, m_isEraser, PenBlend, factorA: false);
            }
        }
    }

    private bool LinesMode => paintType is PaintType.DrawLine or PaintType.DrawColorfulLine;

    private PaintStrokes.PenBlend PenBlend => paintType switch
    {
        PaintType.DrawLine or PaintType.DrawColorfulLine => PaintStrokes.PenBlend.Line,
        PaintType.None => PaintStrokes.PenBlend.Plain,
        _ => PaintStrokes.PenBlend.Reveal,
    };

    /// <summary>
    /// Makes the missing render textures and hands them and the source picture to the canvas material (both
    /// canvas materials when <see cref="canvasMat2"/> is set, whatever the mode), sets the pen's blend
    /// factors, then shows the source picture or resets the canvas. Runs once; it needs the source picture
    /// and both the pen and the canvas material, and logs an error without them.
    /// </summary>
    public void Init()
    {
        if (m_inited)
        {
            return;
        }
        if (m_sourceTex is null)
        {
            Engine.Log.Error(SourceMissingMessage);
            return;
        }
        if (penMat is null || canvasMat is null)
        {
            Engine.Log.Error(Painter.MaterialsMissingMessage);
            return;
        }
        m_inited = true;
        m_rt ??= _made = PaintStrokes.MakeCanvas(m_renderTexWidth, m_renderTexHeight, m_renderTexMipmap, SceneObject.Name + " canvas");
        if (canvasMat2 is not null)
        {
            canvasMat.SetTexture(Shader.MainTexture, m_rt);
            if (m_rt2 is null)
            {
                m_rt2 = _made2 = PaintStrokes.MakeCanvas(m_renderTexWidth, m_renderTexHeight, m_renderTexMipmap, SceneObject.Name + " canvas 2");
                PaintStrokes.Clear(m_rt2, Color.clear);
            }
            canvasMat2.SetTexture(Painter.SourceTexProperty, m_sourceTex);
            canvasMat2.SetTexture(Painter.RenderTexProperty, m_rt2);
            Painter.SetBlend(penMat, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha);
            Painter.SetBlend(canvasMat2, BlendFactor.One, BlendFactor.Zero);
        }
        else
        {
            canvasMat.SetTexture(Painter.SourceTexProperty, m_sourceTex);
            canvasMat.SetTexture(Painter.RenderTexProperty, m_rt);
            PaintStrokes.SetPenMode(penMat, m_isEraser, PenBlend, factorA: false);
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
    /// Draws one stroke segment where the ray through the pointer meets this object's collider, into the render
    /// texture that <paramref name="canvasMaterial"/> (none: the canvas material) shows as "_RenderTex". A ray
    /// that misses the collider ends the stroke. <paramref name="camera"/> none: the main camera.
    /// </summary>
    public void Drawing(Vector3 screenPos, Camera? camera = null, Material? canvasMaterial = null)
    {
        if (!m_inited || penMat is null || (canvasMaterial ?? canvasMat)?.GetTexture(Painter.RenderTexProperty) is not RenderTexture target)
        {
            return;
        }
        camera ??= Camera.main;
        if (camera is null)
        {
            return;
        }
        if (!Physics.Raycast(camera.ScreenPointToRay(screenPos), out var hit) || m_Collider is null || !ReferenceEquals(hit.collider, m_Collider))
        {
            m_isDrawing = false;
            return;
        }
        var uv = hit.textureCoord;
        var c = new Vector3(uv.x * target.width, target.height - uv.y * target.height, 0f);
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
        var canvas = new Rect(0f, 0f, target.width, target.height);
        var pen = penMat.mainTexture;
        using (PaintStrokes.Bind(target, target.width, target.height))
        {
            if (useVectorGraphic)
            {
                var radius = pen is not null ? brushScale * pen.width * 0.5f : brushScale;
                PaintStrokes.Vector(m_prevMousePosition, c, penMat, radius, LinesMode ? Color.white : m_penColor, canvas, cull: false);
            }
            else
            {
                PaintStrokes.Stamped(m_prevMousePosition, c, pen, penMat, brushScale, drawLerpDamp, canvas, cull: false);
            }
        }
        m_prevMousePosition = c;
    }

    public void EndDraw() => m_isDrawing = false;

    /// <summary>
    /// Stamps <paramref name="pen"/> (none: the pen material's main texture) where the ray through the pointer
    /// first hits any collider, with <paramref name="drawMat"/> (none: the pen material) into
    /// <paramref name="rt"/> (none: the canvas). Needs no initialisation.
    /// </summary>
    public void ClickDraw(Vector3 screenPos, Camera? camera = null, Texture? pen = null, float penScale = 1f, Material? drawMat = null, RenderTexture? rt = null)
    {
        camera ??= Camera.main;
        pen ??= penMat?.mainTexture;
        drawMat ??= penMat;
        rt ??= m_rt;
        if (camera is null || pen is null || rt is null || !Physics.Raycast(camera.ScreenPointToRay(screenPos), out var hit))
        {
            return;
        }
        var uv = hit.textureCoord;
        float w = pen.width * penScale, h = pen.height * penScale;
        using (PaintStrokes.Bind(rt, rt.width, rt.height))
        {
            Graphics.DrawTexture(new Rect(uv.x * rt.width - w * 0.5f, rt.height - uv.y * rt.height - h * 0.5f, w, h), pen, drawMat);
        }
    }

    /// <summary>Draws all of <paramref name="rt"/> over <paramref name="otherRt"/> with <paramref name="drawMat"/> (none: the pen material).</summary>
    public void DrawRT2OtherRT(RenderTexture? rt, RenderTexture? otherRt, Material? drawMat = null) => PaintStrokes.DrawWhole(rt, otherRt, drawMat ?? penMat);

    /// <summary>Clears <paramref name="rt"/> (none: the canvas) to opaque black in erase mode, transparent black in paint mode.</summary>
    public void ResetCanvas(RenderTexture? rt = null)
    {
        rt ??= m_rt;
        if (rt is not null)
        {
            PaintStrokes.Clear(rt, m_isEraser ? new Color(0f, 0f, 0f, 1f) : Color.clear);
        }
    }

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

    protected override void OnFirstFrame()
    {
        m_Collider ??= GetComponent<MeshCollider>();
        if (m_Collider is null)
        {
            Engine.Log.Error(ColliderMissingMessage);
            return;
        }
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
}

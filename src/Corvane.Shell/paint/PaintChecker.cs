using Corvane.Engine;
using Corvane.Engine.Render;

namespace Corvane.Shell.Paint;

/// <summary>
/// Measures how much of a picture has been painted without reading the canvas back: sample points laid over
/// the picture's visible pixels are struck out wherever a stroke or a tap passes near them, and
/// <see cref="Progress"/> is the share struck out. Scripts give it the pointer positions they give the
/// painter on the same object. The footprint is a circle of 0.375 × the smaller side of the painter's stamp.
/// Before any check data exist every call does nothing and <see cref="Progress"/> reads 0; with no points
/// at all it reads 1. Main thread only.
/// </summary>
public abstract class PaintChecker : Component
{
    /// <summary>Work on a copy of the record's points (true) or consume the record's own list (false).</summary>
    public bool canResetData;

    private bool m_isDown;
    private Vector3 m_prevMousePosition;
    private Vector2 m_lerpSize;
    private int m_totalCount;
    private CheckPointSet? m_checkPoints;
    private List<Vector2>? m_removePoints;
    private readonly List<int> _found = [];

    private protected PaintChecker(bool copiesData) => canResetData = copiesData;

    /// <summary>1 − (points left / points at the last reset).</summary>
    public float Progress => m_checkPoints is null ? 0f : m_totalCount == 0 ? 1f : 1f - (float)m_checkPoints.Count / m_totalCount;

    private protected abstract PaintCheckData? Data { get; }

    private protected abstract PaintCheckData NewData(Vector2 gridSize);

    /// <summary>The painter's pen texture and brush scale, which size the footprint.</summary>
    private protected abstract (Texture? Pen, float BrushScale) PainterPen { get; }

    private protected abstract void FindPainter();

    /// <summary>
    /// Builds new check data from the pixels of <paramref name="texture"/> whose alpha exceeds
    /// <paramref name="minAlpha"/>, sampled every quarter of the stamp (pen size × brush scale), and resets.
    /// </summary>
    /// <exception cref="InvalidOperationException">The texture keeps no readable pixels.</exception>
    public void SetDataByTexture(Texture2D texture, Texture penTexture, float brushScale, byte minAlpha = 10)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(penTexture);
        var gx = (int)(penTexture.width * brushScale * 0.25f);
        var gy = (int)(penTexture.height * brushScale * 0.25f);
        var data = NewData(new Vector2(gx, gy));
        var points = data.checkPoints = [];
        var bytes = texture.GetRawTextureData();
        var bpp = Texture2D.BytesPerPixel(texture.format);
        var alphaAt = texture.format == TextureFormat.ARGB32 ? 0 : 3;
        int w = texture.width, h = texture.height;
        for (var y = 0; y < h; y++)
        {
            if (gy == 0 ? y != 0 : y % gy != 0)
            {
                continue;
            }
            for (var x = 0; x < w; x++)
            {
                if (gx == 0 ? x != 0 : x % gx != 0)
                {
                    continue;
                }
                // Three-byte pictures have no alpha: every pixel counts as opaque.
                var alpha = bpp == 4 ? bytes[(y * w + x) * 4 + alphaAt] : (byte)255;
                if (alpha > minAlpha)
                {
                    points.Add(new Vector2((x - w / 2) * 0.01f, (y - h / 2) * 0.01f));
                }
            }
        }
        Reset();
    }

    /// <summary>
    /// Starts counting again from the check data (a copy of its points, or its own list) and sizes the
    /// footprint from the painter's pen. Without check data or a pen, that part stays as it was.
    /// </summary>
    public void Reset()
    {
        var (pen, scale) = PainterPen;
        if (pen is not null)
        {
            m_lerpSize = new Vector2(pen.width * scale * 0.005f, pen.height * scale * 0.005f);
        }
        if (Data is not { } data)
        {
            return;
        }
        data.Flush();
        var list = data.checkPoints ??= [];
        m_totalCount = list.Count;
        m_checkPoints = canResetData ? new CheckPointSet(list, Radius) : data.Shared(Radius);
        m_removePoints = [];
    }

    /// <summary>
    /// Strikes out the points under a tap, which a tap with <paramref name="isReverse"/> at the same place
    /// puts back. <paramref name="camera"/> none: the main camera.
    /// </summary>
    public void ClickDraw(Vector3 screenPos, Camera? camera = null, bool isReverse = false)
    {
        if (m_checkPoints is not { } set || m_removePoints is not { } removed || !Local(screenPos, camera, out var p))
        {
            return;
        }
        var r = Radius;
        if (!isReverse)
        {
            set.Query(p, r, _found);
            foreach (var slot in _found)
            {
                removed.Add(set[slot]);
                set.Remove(slot);
            }
            return;
        }
        var r2 = r * r;
        var kept = 0;
        for (var i = 0; i < removed.Count; i++)
        {
            if ((removed[i] - p).sqrMagnitude < r2)
            {
                set.Add(removed[i]);
            }
            else
            {
                removed[kept++] = removed[i];
            }
        }
        removed.RemoveRange(kept, removed.Count - kept);
    }

    /// <summary>Whether a point that still counts (with <paramref name="isReverse"/>: one a tap struck out) lies under the footprint.</summary>
    public bool CheckPosValid(Vector3 screenPos, Camera? camera = null, bool isReverse = false)
    {
        if (m_checkPoints is not { } set || m_removePoints is not { } removed || !Local(screenPos, camera, out var p))
        {
            return false;
        }
        var r = Radius;
        if (!isReverse)
        {
            return set.Any(p, r, _found);
        }
        foreach (var q in removed)
        {
            if ((q - p).sqrMagnitude < r * r)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Strikes out, for good, the points along the stroke from the previous position to this one (the first
    /// call of a stroke only records the position). <paramref name="camera"/> none: the main camera.
    /// </summary>
    public void Drawing(Vector3 screenPos, Camera? camera = null)
    {
        if (m_checkPoints is not { } set || !Local(screenPos, camera, out var c))
        {
            return;
        }
        var current = new Vector3(c.x, c.y, 0f);
        if (!m_isDown)
        {
            m_prevMousePosition = current;
            m_isDown = true;
        }
        var prev = new Vector2(m_prevMousePosition.x, m_prevMousePosition.y);
        var d = (c - prev).magnitude;
        if (d > 0f)
        {
            var step = MathF.Min(m_lerpSize.x, m_lerpSize.y);
            var r = 0.75f * step;
            for (var i = 0; ; i++)
            {
                var t = i * step;
                if (i > 0 && !(t < d))
                {
                    break;
                }
                set.Query(prev + (c - prev) * (t / d), r, _found);
                foreach (var slot in _found)
                {
                    set.Remove(slot);
                }
                // A footprint of no size strikes out what lies under the start and stops.
                if (!(step > 0f))
                {
                    break;
                }
            }
        }
        m_prevMousePosition = current;
    }

    public void EndDraw() => m_isDown = false;

    protected override void OnFirstFrame()
    {
        FindPainter();
        Reset();
    }

    protected override void OnAfterFrame()
    {
        if (!canResetData)
        {
            Data?.Flush();
        }
    }

    private float Radius => 0.75f * MathF.Min(m_lerpSize.x, m_lerpSize.y);

    private bool Local(Vector3 screenPos, Camera? camera, out Vector2 local)
    {
        local = default;
        camera ??= Camera.main;
        if (camera is null)
        {
            return false;
        }
        var p = Transform.InverseTransformPoint(camera.ScreenToWorldPoint(screenPos));
        local = new Vector2(p.x, p.y);
        return true;
    }
}

/*
 * Draws a moving pen into the canvas texture from OnFrame, with the position computed from the
 * frame time. Each frame clears the canvas if that is due, then fills the stretch from the last
 * point to the new one with stamps. The previously active render texture is put back after each
 * use, and the projection is pushed and popped, so later drawing is unaffected.
 */
using Corvane.Engine;
using Corvane.Engine.Render;

namespace Corvane.Player;

/// <summary>
/// Paints into a render texture every frame, as a finger would: soft dots stamped along a looping path under
/// a pixel projection, with source-alpha blending. The canvas starts over every few seconds.
/// </summary>
internal sealed class DemoPainter : Component
{
    public RenderTexture? canvas;
    public Texture? pen;
    public Material? penMaterial;
    /// <summary>
    /// Total since the start, not reset by a clear; zero also marks the first painted frame.
    /// </summary>
    public int Stamps { get; private set; }
    private Vector2 _previous;
    private double _nextClear;

    protected override void OnFrame()
    {
        if (canvas is null || pen is null || penMaterial is null)
        {
            return;
        }
        var t = (float)Engine.Time.FrameTime;
        float w = canvas.width, h = canvas.height;
        if (t >= _nextClear)
        {
            _nextClear = t + 6.0;
            var previous = RenderTexture.active;
            RenderTexture.active = canvas;
            Graphics.Clear(true, true, new Color(1f, 1f, 1f, 1f));
            RenderTexture.active = previous;
        }
        // Each axis swings between 0.12 and 0.88 of the canvas, about 31 to 225 on 256 pixels.
        var point = new Vector2(w * (0.5f + 0.38f * MathF.Sin(t * 1.3f)), h * (0.5f + 0.38f * MathF.Sin(t * 1.9f + 0.7f)));
        if (Stamps == 0)
        {
            _previous = point;
        }
        penMaterial.color = Color.Lerp(new Color(0.9f, 0.2f, 0.3f), new Color(0.2f, 0.4f, 0.95f), 0.5f + 0.5f * MathF.Sin(t * 0.7f));
        Graphics.PushProjection();
        Graphics.LoadPixelProjection(0f, w, h, 0f);
        var active = RenderTexture.active;
        RenderTexture.active = canvas;
        var size = pen.width;
        // Stamps sit about 15% of the pen width apart: a 24-pixel pen moving 20 pixels gives 20 /
        // 3.6, cut to 5 steps. A still pen stamps once.
        var steps = Math.Max(1, (int)(Vector2.Distance(_previous, point) / (size * 0.15f)));
        for (var i = 0; i < steps; i++)
        {
            // The fraction stops short of 1, so the end point is left to the next frame's first
            // stamp.
            var p = Vector2.Lerp(_previous, point, (float)i / steps);
            Graphics.DrawTexture(new Rect(p.x - size / 2f, p.y - size / 2f, size, size), pen, penMaterial);
            Stamps++;
        }
        RenderTexture.active = active;
        Graphics.PopProjection();
        _previous = point;
    }
}

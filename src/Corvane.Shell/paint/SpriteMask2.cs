using Corvane.Engine;
using Corvane.Engine.Render;

namespace Corvane.Shell.Paint;

/// <summary>
/// Clips each of <see cref="maskRenderer"/> to a rectangle of this object through the renderer's own property
/// block, so that sprites sharing one material can follow different masks: "_MaskClip" holds the rectangle's
/// corners in the renderer's local space and "_Rotation" minus the renderer's turn against the mask, in
/// degrees. Beside them go "_WorldToLocalX" and "_WorldToLocalY", the renderer's world-to-local map for x and
/// y, which the shell's "Paint/SpriteMask2" shader needs because renderers hand over world-space vertices.
/// Runs before the first frame and, with <see cref="updateAlways"/>, after every frame; one block serves all.
/// </summary>
public sealed class SpriteMask2 : Component
{
    public const string RotationProperty = "_Rotation";
    public const string WorldToLocalXProperty = "_WorldToLocalX";
    public const string WorldToLocalYProperty = "_WorldToLocalY";

    /// <summary>The clip rectangle in this object's local space.</summary>
    public Rect maskSize = new(0f, 0f, 1f, 1f);

    public List<Renderer?>? maskRenderer;

    public bool updateAlways = true;

    private Vector4 m_ClipRect;
    private PropertyBlock? _block;

    /// <summary>Computes the clip for every live renderer with a material and writes it into its property block.</summary>
    public void UpdateClip()
    {
        if (maskRenderer is null)
        {
            return;
        }
        var (lower, upper) = SpriteMask.Corners(this, ref maskSize);
        _block ??= new PropertyBlock();
        var maskAngle = Transform.eulerAngles.z;
        foreach (var renderer in maskRenderer)
        {
            if (renderer is null || renderer.IsDestroyed || renderer.sharedMaterial is null)
            {
                continue;
            }
            var rt = renderer.Transform;
            var l = rt.InverseTransformPoint(lower);
            var u = rt.InverseTransformPoint(upper);
            m_ClipRect = new Vector4(l.x, l.y, u.x, u.y);
            var r = RelativeAngle(rt.eulerAngles.z, maskAngle);
            renderer.GetPropertyBlock(_block);
            _block.SetFloat(RotationProperty, -r);
            _block.SetVector(SpriteMask.MaskClipProperty, m_ClipRect);
            var m = rt.WorldToLocalMatrix;
            // Row vectors: local = world × m, so x takes the first column and y the second.
            _block.SetVector(WorldToLocalXProperty, new Vector4(m.M11, m.M21, m.M31, m.M41));
            _block.SetVector(WorldToLocalYProperty, new Vector4(m.M12, m.M22, m.M32, m.M42));
            renderer.SetPropertyBlock(_block);
        }
    }

    /// <summary>The renderer's z turn minus the mask's, both taken in 0 … 360 degrees.</summary>
    internal static float RelativeAngle(float rendererDegrees, float maskDegrees) => Wrap(rendererDegrees) - Wrap(maskDegrees);

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    protected override void OnFirstFrame() => UpdateClip();

    protected override void OnAfterFrame()
    {
        if (updateAlways)
        {
            UpdateClip();
        }
    }
}

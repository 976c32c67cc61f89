using Corvane.Engine;
using Corvane.Engine.Render;

namespace Corvane.Shell.Paint;

/// <summary>
/// Clips every sprite drawn with <see cref="maskMaterials"/> to a rectangle of this object: before the first
/// frame, and with <see cref="updateAlways"/> after every frame, the rectangle's world corners go to the
/// materials as "_MaskClip" (lower-left x, y, upper-right x, y) with "_MaskType". The shell's
/// "Paint/SpriteMask" shader takes them.
/// </summary>
public sealed class SpriteMask : Component
{
    public enum MaskType
    {
        None = 0,
        MaskCanRotate = 1,
        MaskedCanRotate = 2,
    }

    public const string MaskClipProperty = "_MaskClip";
    public const string MaskTypeProperty = "_MaskType";

    /// <summary>The smallest width and height a clip rectangle keeps.</summary>
    internal const float MinimumSize = 0.0001f;

    public MaskType maskType = MaskType.MaskedCanRotate;

    /// <summary>The clip rectangle in this object's local space.</summary>
    public Rect maskSize = new(0f, 0f, 1f, 1f);

    public Material?[]? maskMaterials;

    public bool updateAlways = true;

    private Vector4 m_ClipRect;

    /// <summary>Computes the clip and hands it to the materials; nothing without a material list.</summary>
    public void UpdateClip()
    {
        if (maskMaterials is null)
        {
            return;
        }
        var (lower, upper) = Corners(this, ref maskSize);
        m_ClipRect = new Vector4(lower.x, lower.y, upper.x, upper.y);
        foreach (var material in maskMaterials)
        {
            if (material is null)
            {
                continue;
            }
            material.SetFloat(MaskTypeProperty, (float)maskType);
            material.SetVector(MaskClipProperty, m_ClipRect);
        }
    }

    /// <summary>
    /// The world corners of a mask's rectangle (lower-left, upper-right), after raising its width and height
    /// to at least <see cref="MinimumSize"/> in place.
    /// </summary>
    internal static (Vector3 Lower, Vector3 Upper) Corners(Component mask, ref Rect size)
    {
        size.width = MathF.Max(size.width, MinimumSize);
        size.height = MathF.Max(size.height, MinimumSize);
        var t = mask.Transform;
        return (t.TransformPoint(new Vector3(size.x, size.y, 0f)), t.TransformPoint(new Vector3(size.x + size.width, size.y + size.height, 0f)));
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

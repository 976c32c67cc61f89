using System.Collections;
using Corvane.Engine;
using Corvane.Engine.UI;

namespace Corvane.Shell.Launch;

/// <summary>
/// Keeps a 2D world layer at the scale of a UI canvas (canvas units are a hundredth of world units): set at
/// the first frame and again at its end, once the canvas scaler has applied the screen size.
/// </summary>
public sealed class Native2DLayerScaler : Component
{
    public const float UnitsPerWorldUnit = 100f;

    /// <summary>The canvas whose scale the layer follows.</summary>
    public CanvasScaler? referenceCanvas;

    protected override void OnFirstFrame() => StartTask(Follow());

    private IEnumerator Follow()
    {
        Apply();
        yield return WaitForEndOfFrame.Instance;
        Apply();
    }

    private void Apply()
    {
        if (referenceCanvas is { IsDestroyed: false } canvas)
        {
            Transform.localScale = canvas.Transform.localScale * UnitsPerWorldUnit;
        }
    }
}

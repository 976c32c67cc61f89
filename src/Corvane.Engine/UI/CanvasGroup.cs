namespace Corvane.Engine.UI;

/// <summary>
/// Settings for a whole UI subtree: its opacity multiplies into every graphic below, and it can make that
/// subtree transparent to the pointer or not interactable. Groups nest (multiplying) unless one ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    [EditorField] private float _alpha = 1f;

    /// <summary>Whether the graphics below catch the pointer (they still need to be raycast targets).</summary>
    public bool blocksRaycasts = true;

    /// <summary>Whether buttons below react.</summary>
    public bool interactable = true;

    /// <summary>Stop here: groups above this one do not apply below it.</summary>
    public bool ignoresOuterGroups;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False when an enabled group on <paramref name="t"/> or above (up to one that ignores its parents) is not interactable.</summary>
    internal static bool InteractableAt(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            foreach (var c in p.SceneObject.Components)
            {
                if (c is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.interactable)
                    {
                        return false;
                    }
                    if (g.ignoresOuterGroups)
                    {
                        return true;
                    }
                }
            }
        }
        return true;
    }
}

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
    public bool ignoreParentGroups;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The product of the opacities of the enabled groups on <paramref name="t"/> and above.</summary>
    internal static float AlphaAt(Transform t)
    {
        var a = 1f;
        Walk(t, g =>
        {
            a *= g._alpha;
            return true;
        });
        return a;
    }

    internal static bool BlocksRaycastsAt(Transform t)
    {
        var blocks = true;
        Walk(t, g => blocks = g.blocksRaycasts);
        return blocks;
    }

    internal static bool InteractableAt(Transform t)
    {
        var yes = true;
        Walk(t, g => yes = g.interactable);
        return yes;
    }

    /// <summary>Visits the enabled groups from <paramref name="t"/> upwards while <paramref name="visit"/> says go on.</summary>
    private static void Walk(Transform t, Func<CanvasGroup, bool> visit)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            foreach (var c in p.SceneObject.Components)
            {
                if (c is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!visit(g) || g.ignoreParentGroups)
                    {
                        return;
                    }
                }
            }
        }
    }
}

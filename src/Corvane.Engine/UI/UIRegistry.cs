/*
 * Keeps one engine's UI components in shared lists and turns layout changes into rebuild calls.
 * Update fits the canvases, arranges the layout groups from the outermost inward, then queues
 * scroll views affected by either step. Last, it empties RebuildQueue and runs its targets stage
 * by stage.
 */
namespace Corvane.Engine.UI;

/// <summary>The UI parts of one engine that are enabled, and the layout pass over them.</summary>
internal sealed class UIRegistry
{
    public List<Canvas> Canvases { get; } = [];
    public List<UIRaycaster> Raycasters { get; } = [];
    public List<UIEventSystem> EventSystems { get; } = [];
    public List<LayoutGroup> LayoutGroups { get; } = [];
    public List<ScrollView> ScrollViews { get; } = [];
    public HashSet<ILayoutRebuildTarget> RebuildQueue { get; } = [];

    public UIEventSystem? CurrentEventSystem { get; set; }

    public static UIRegistry Of(Engine engine) => engine.GetOrAddService<UIRegistry>();

    public void Update()
    {
        // Loops over a copy, so a change to the list during the call cannot break the enumeration.
        foreach (var canvas in Canvases.ToArray())
        {
            canvas.FitToScreen();
        }
        var groups = LayoutGroups.ToArray();
        // Outer groups first: an inner group arranges inside the size its parent gave it.
        Array.Sort(groups, (a, b) => Depth(a.Transform).CompareTo(Depth(b.Transform)));
        foreach (var group in groups)
        {
            if (group.IsActiveAndEnabled && group.ArrangeIfChanged())
            {
                // A rearranged group may alter the content of a scroll view on its own object or
                // any ancestor, so the walk goes up to the root.
                for (var t = group.Transform; t is not null; t = t.Parent)
                {
                    foreach (var view in t.SceneObject.GetComponents<ScrollView>())
                    {
                        RebuildQueue.Add(view);
                    }
                }
            }
        }
        foreach (var view in ScrollViews)
        {
            if (view.SizesChanged())
            {
                RebuildQueue.Add(view);
            }
        }
        if (RebuildQueue.Count == 0)
        {
            return;
        }
        // Copied and cleared before rebuilding: a target queued by a Rebuild call waits for the
        // next Update.
        var targets = RebuildQueue.ToArray();
        RebuildQueue.Clear();
        foreach (var stage in Enum.GetValues<LayoutStage>())
        {
            foreach (var target in targets)
            {
                // Tested again at each stage, so a component disabled by an earlier stage is
                // skipped.
                if (target is Component { IsActiveAndEnabled: false })
                {
                    continue;
                }
                try
                {
                    target.Rebuild(stage);
                }
                catch (Exception e)
                {
                    (Engine.Current)?.Log.Exception(e);
                }
            }
        }
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }
        return depth;
    }
}

using Corvane.Engine;
using Corvane.Engine.Input;
using Corvane.Engine.UI;

namespace Corvane.Shell.Sprites;

/// <summary>
/// Whether the pointer is over the UI, so that touches meant for buttons and panels do not also drag or tap
/// the sprites behind them. <see cref="isOnUI"/> lets scripts declare the pointer on UI for as long as they
/// like. The flag and the scratch list of hits belong to the current engine: a new engine starts with the
/// flag off. Main thread only.
/// </summary>
public static class InputUtil
{
    /// <summary>While true, every UI check answers true. Reads false and ignores writes when no engine runs.</summary>
    public static bool isOnUI
    {
        get => State is { } s && s.IsOnUI;
        set
        {
            if (Engine.Engine.Current is { } e)
            {
                StateOf(e).IsOnUI = value;
            }
        }
    }

    /// <summary>
    /// True when <see cref="isOnUI"/> is set; else, with no finger down, whether the mouse is over a UI object
    /// of the current event system; with fingers down, whether any of them is, or failing that whether the ray
    /// casters hit anything at the primary pointer's position. False without a current event system.
    /// </summary>
    public static bool CheckMouseOnUI() => isOnUI || IsPointerOverUI();

    /// <summary>
    /// True when <see cref="isOnUI"/> is set; else whether the ray caster on <paramref name="canvas"/>'s object
    /// hits anything at <paramref name="screenPosition"/> (pixels, origin bottom-left). False without a current
    /// event system, without a canvas or when the canvas has no ray caster of its own.
    /// </summary>
    public static bool IsPointerOverVexaObject(Canvas? canvas, Vector2 screenPosition)
    {
        if (isOnUI)
        {
            return true;
        }
        if (UIEventSystem.current is null || canvas is null || canvas.IsDestroyed || canvas.SceneObject.GetComponent<UIRaycaster>() is not { } raycaster)
        {
            return false;
        }
        var list = StateOf(canvas.Engine).Hits;
        list.Clear();
        raycaster.Raycast(new PointerEvent { position = screenPosition, pressPosition = screenPosition }, list);
        return list.Count > 0;
    }

    private static bool IsPointerOverUI()
    {
        if (UIEventSystem.current is not { } events)
        {
            return false;
        }
        var input = events.Engine.GetSystem<InputSystem>();
        if (input is null || input.touchCount == 0)
        {
            return events.IsPointerOverUIObject();
        }
        foreach (var touch in input.touches)
        {
            if (events.IsPointerOverUIObject(touch.id))
            {
                return true;
            }
        }
        // A finger that just lifted is no longer tracked by the event system; ask the ray casters directly.
        var position = input.pointerPosition;
        var list = StateOf(events.Engine).Hits;
        list.Clear();
        events.RaycastAll(new PointerEvent { position = position, pressPosition = position }, list);
        return list.Count > 0;
    }

    private static UIState? State => Engine.Engine.Current?.GetService<UIState>();

    private static UIState StateOf(Engine.Engine engine) => engine.GetOrAddService<UIState>();

    private sealed class UIState
    {
        public bool IsOnUI;

        /// <summary>Reused by every UI ray cast; the checks never overlap.</summary>
        public readonly List<UIRaycastHit> Hits = [];
    }
}

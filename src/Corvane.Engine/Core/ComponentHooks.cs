/*
 * Finds by reflection which hooks a component type overrides and caches the answer per type as
 * flags, the form ComponentLifecycle tests when it registers a component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Corvane.Engine;

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Frame = 1,
    AfterFrame = 2,
    PhysicsStep = 4,
    AppState = 8,
}

internal static class ComponentHookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Table = new();

    public static ComponentHooks For(Type type) => Table.GetOrAdd(type, Find);

    private static ComponentHooks Find(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Component.OnFrame)))
        {
            hooks |= ComponentHooks.Frame;
        }
        if (Overrides(type, nameof(Component.OnAfterFrame)))
        {
            hooks |= ComponentHooks.AfterFrame;
        }
        if (Overrides(type, nameof(Component.OnPhysicsStep)))
        {
            hooks |= ComponentHooks.PhysicsStep;
        }
        // One flag covers both hooks, so a type overriding only one is told of both and the other
        // call reaches the empty base method.
        if (Overrides(type, nameof(Component.OnAppPaused)) || Overrides(type, nameof(Component.OnAppFocused)))
        {
            hooks |= ComponentHooks.AppState;
        }
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // The base definition test rejects a method that hides the hook with "new"; the last test
        // rejects the inherited empty one. An override in an intermediate class counts.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}

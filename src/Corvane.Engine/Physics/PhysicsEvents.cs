namespace Corvane.Engine.Physics;

/// <summary>Delivery of physics events to the components of a scene object.</summary>
internal static class PhysicsEvents
{
    /// <summary>
    /// Calls every component of <paramref name="obj"/> that implements <typeparamref name="T"/> and is not
    /// destroyed, in component order; a handler that throws is logged and the others still run.
    /// </summary>
    public static void Send<T>(Engine engine, SceneObject obj, Action<T> call) where T : class
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        foreach (var component in obj.Components.ToArray())
        {
            if (component is T handler && !component.IsDestroyed)
            {
                engine.Guard(() => call(handler));
            }
        }
    }
}

using Corvane.Engine;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell;

/// <summary>
/// The app's long-lived services: each is a component on a scene object that persists across scene
/// loads and is named in square brackets, kept on the running engine (so dropping the engine drops it),
/// created by its <c>Instance</c> on first use. A second copy destroys its own scene object when created.
/// A singleton whose object is being destroyed is no longer live.
/// </summary>
internal static class PersistentSingleton
{
    /// <summary>The live singleton of <typeparamref name="T"/>, created on a new scene object when there is none.</summary>
    public static T Instance<T>(string objectName) where T : Component, new() =>
        Live<T>(CorvaneEngine.Require()) ?? new SceneObject(objectName).AddComponent<T>();

    /// <summary>Whether a live singleton of <typeparamref name="T"/> exists; creates nothing.</summary>
    public static bool IsLive<T>() where T : Component => CorvaneEngine.Current is { } engine && Live<T>(engine) is not null;

    /// <summary>
    /// For a component's created hook: makes it the singleton, names and keeps its object, and returns
    /// true; when another copy lives, destroys this one's object and returns false.
    /// </summary>
    public static bool Claim<T>(T component, string objectName) where T : Component
    {
        var engine = component.Engine;
        if (Live<T>(engine) is { } existing && existing != component)
        {
            SceneObject.Destroy(component.SceneObject);
            return false;
        }
        engine.SetService(component);
        component.SceneObject.Name = objectName;
        component.SceneObject.MarkPersistent();
        return true;
    }

    /// <summary>For a component's destroyed hook: stops it being the singleton and returns true if it was.</summary>
    public static bool Release<T>(T component) where T : Component
    {
        if (component.Engine.GetService<T>() != component)
        {
            return false;
        }
        component.Engine.SetService<T>(null);
        return true;
    }

    private static T? Live<T>(CorvaneEngine engine) where T : Component =>
        engine.GetService<T>() is { IsDestroyed: false } live && !live.SceneObject.IsDestroyed ? live : null;
}

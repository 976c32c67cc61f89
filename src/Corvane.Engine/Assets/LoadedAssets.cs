namespace Corvane.Engine.Assets;

/// <summary>Destroys objects made from assets when their bundle or resource is let go.</summary>
internal static class LoadedAssets
{
    public static void Destroy(object asset)
    {
        switch (asset)
        {
            case SceneObject o:
                SceneObject.DestroyImmediate(o);
                break;
            case TextAsset t:
                t.Destroy();
                break;
            // A picture's GPU copy is what takes the memory; the pixels go with the last reference.
            case Render.Texture2D texture:
                texture.Release();
                break;
            case Render.Sprite sprite:
                (sprite.texture as Render.Texture2D)?.Release();
                break;
            case IDisposable d:
                d.Dispose();
                break;
        }
    }

    /// <summary>
    /// Destroys <paramref name="asset"/> and empties its slot in <paramref name="loaded"/>, so that a later
    /// load makes it afresh. False when no slot holds it.
    /// </summary>
    public static bool Release(object?[] loaded, object asset)
    {
        var index = Array.FindIndex(loaded, o => ReferenceEquals(o, asset));
        if (index < 0)
        {
            return false;
        }
        loaded[index] = null;
        Destroy(asset);
        return true;
    }

    /// <summary>The object itself when it fits <paramref name="type"/>; for a template asked for as a component, that component of its root.</summary>
    public static object? As(object asset, Type type)
    {
        if (type.IsInstanceOfType(asset))
        {
            return asset;
        }
        if (asset is SceneObject o && typeof(Component).IsAssignableFrom(type))
        {
            return o.GetComponent(type);
        }
        return null;
    }

    public static bool CanYield(Type made, Type wanted) =>
        wanted.IsAssignableFrom(made) || (made == typeof(SceneObject) && typeof(Component).IsAssignableFrom(wanted));
}

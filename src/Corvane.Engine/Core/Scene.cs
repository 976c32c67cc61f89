namespace Corvane.Engine;

/// <summary>An open scene: a name, its index in the build list (-1 when it has none) and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootTransforms = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects => RootTransforms.ConvertAll(t => t.SceneObject);

    internal void AddRoot(SceneObject obj)
    {
        obj._scene = this;
        RootTransforms.Add(obj.Transform);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        RootTransforms.Remove(obj.Transform);
        obj._scene = null;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

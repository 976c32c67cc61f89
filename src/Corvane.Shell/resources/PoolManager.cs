using Corvane.Engine;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Resources;

/// <summary>
/// Idle copies of object templates, kept as inactive children of the pool's own object and handed out
/// again instead of new copies. Pools are named after the template (plain forms) or after the component
/// type's full name (typed forms), so the two never share objects. Objects handed out are not tracked.
/// Main thread only.
/// </summary>
public sealed class PoolManager : Component
{
    /// <summary>How many copies <see cref="Get"/> makes for an empty pool.</summary>
    public const int FillCount = 5;

    private Dictionary<string, List<Transform>>? _pool = [];

    /// <summary>The most recently created pool of the current engine; scripts may set it. Never made on demand.</summary>
    public static PoolManager? Instance
    {
        get => CorvaneEngine.Current?.GetService<PoolManager>();
        set => CorvaneEngine.Require().SetService(value);
    }

    /// <summary>Idle objects of the named pool (0 when there is none).</summary>
    public int IdleCount(string poolName) => _pool is not null && _pool.TryGetValue(poolName, out var list) ? list.Count : 0;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        _pool?.Clear();
        _pool = null;
        PersistentSingleton.Release(this);
    }

    /// <summary>Adds <paramref name="count"/> copies to the template's pool unless it already holds that many.</summary>
    public void Init(Transform template, int count) => Fill(template.Name, template, count);

    /// <summary>An active object from the template's pool (filled with <see cref="FillCount"/> copies when empty); it stays a child of the pool.</summary>
    public Transform Get(Transform template) => Take(template.Name, template);

    public void BackToPool(string name, Transform transform)
    {
        var pool = Pools();
        transform.SetParent(Transform, worldPositionStays: false);
        transform.SceneObject.SetActive(false);
        transform.Name = name;
        if (!pool.TryGetValue(name, out var list))
        {
            pool[name] = list = [];
        }
        if (!list.Contains(transform))
        {
            list.Add(transform);
        }
    }

    public void Init<T>(T template, int count) where T : Component => Fill(TypedName<T>(), template.Transform, count);

    public Transform Get<T>(T template) where T : Component => Take(TypedName<T>(), template.Transform);

    public void BackToPool<T>(T component) where T : Component => BackToPool(TypedName<T>(), component.Transform);

    public void BackToPool<T>(Transform transform) where T : Component => BackToPool(TypedName<T>(), transform);

    private static string TypedName<T>() => typeof(T).FullName ?? typeof(T).Name;

    private Dictionary<string, List<Transform>> Pools() =>
        _pool ?? throw new InvalidOperationException($"{nameof(PoolManager)} on '{Name}' is destroyed");

    private void Fill(string name, Transform template, int count)
    {
        var pool = Pools();
        if (!pool.TryGetValue(name, out var list))
        {
            pool[name] = list = [];
        }
        else if (list.Count >= count)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var copy = SceneObject.Instantiate(template.SceneObject, Transform);
            copy.SetActive(false);
            copy.Name = name;
            list.Add(copy.Transform);
        }
    }

    private Transform Take(string name, Transform template)
    {
        var pool = Pools();
        List<Transform>? list;
        while (!pool.TryGetValue(name, out list) || list.Count == 0)
        {
            Fill(name, template, FillCount);
        }
        var item = list[0];
        list.RemoveAt(0);
        item.SceneObject.SetActive(true);
        return item;
    }
}

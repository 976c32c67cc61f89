/*
 * Holds eight shell services to one shared contract, with one theory run per service on a fresh
 * headless engine. Each run follows a single object through its life: first use, a rival copy, a
 * scene load, then its own destruction. A frame is stepped after each change before the result is
 * checked.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Shell.Tests;

public sealed class PersistentSingletonTests
{
    /// <summary>
    /// Each row carries a getter instead of an instance, because Instance may be read only once the
    /// test has started its engine.
    /// </summary>
    public static TheoryData<string, Func<Component>, Type> Services => new()
    {
        { AudioManager.ObjectName, () => AudioManager.Instance, typeof(AudioManager) },
        { AppUpdateAndDownloader.ObjectName, () => AppUpdateAndDownloader.Instance, typeof(AppUpdateAndDownloader) },
        { PluginManager.ObjectName, () => PluginManager.Instance, typeof(PluginManager) },
        { AssetBundleManager.ObjectName, () => AssetBundleManager.Instance, typeof(AssetBundleManager) },
        { ResManager.ObjectName, () => ResManager.Instance, typeof(ResManager) },
        { ModuleManager.ObjectName, () => ModuleManager.Instance, typeof(ModuleManager) },
        { GlobalManager.ObjectName, () => GlobalManager.Instance, typeof(GlobalManager) },
        { DownloadSingleFiles.ObjectName, () => DownloadSingleFiles.Instance, typeof(DownloadSingleFiles) },
    };

    [Theory]
    [MemberData(nameof(Services))]
    public void Each_service_is_one_named_object_that_outlives_scene_loads_and_a_second_copy_removes_itself(string name, Func<Component> instance, Type type)
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.AddToBuild("next", _ => { });
        var first = instance();
        Assert.Same(first, instance());
        Assert.Equal(name, first.SceneObject.Name);

        var copy = new SceneObject("copy").AddComponent(type);
        host.Step();
        Assert.True(copy.SceneObject.IsDestroyed);

        // Index 0 is the empty scene added above; the service's object must survive the switch to
        // it.
        host.Engine.Scenes.LoadScene(0);
        host.Step();
        Assert.False(first.IsDestroyed);
        Assert.Same(first, instance());

        // Destroying the real object must not leave a dead reference behind: the next read builds
        // a new object under the same name.
        SceneObject.Destroy(first.SceneObject);
        host.Step();
        var next = instance();
        Assert.NotSame(first, next);
        Assert.Equal(name, next.SceneObject.Name);
    }
}

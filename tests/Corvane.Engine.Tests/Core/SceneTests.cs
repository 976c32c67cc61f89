/*
 * Checks how scenes are loaded, replaced and added, which objects outlive a load, and how objects
 * are found by name or path. HostWithScenes registers three small scenes, each with one root
 * object, and writes load and unload events to a list. A load is only requested by LoadScene and
 * takes effect in the next Step, so the tests step before they look at the result.
 */
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public class SceneTests
{
    private static HeadlessHost HostWithScenes(List<string> events)
    {
        var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        // The order of registration gives the build index: launch is 0, home is 1 and overlay is
        // 2. The tests rely on these numbers.
        scenes.AddToBuild("launch", _ => new SceneObject("launch-root"));
        scenes.AddToBuild("home", _ => new SceneObject("home-root"));
        scenes.AddToBuild("overlay", _ => new SceneObject("overlay-root"));
        scenes.SceneLoaded += (scene, mode) => events.Add($"loaded {scene.Name} {mode}");
        scenes.SceneUnloaded += scene => events.Add($"unloaded {scene.Name}");
        return host;
    }

    [Fact]
    public void ALoadTakesPlaceInTheNextFrameAndReportsItsMode()
    {
        var events = new List<string>();
        using var host = HostWithScenes(events);
        var request = host.Engine.Scenes.LoadScene("launch");
        // Nothing has been loaded yet; the request is completed by the step below.
        Assert.False(request.IsDone);
        host.Step();
        Assert.True(request.IsDone);
        Assert.Equal(0, request.Scene!.BuildIndex);
        Assert.Equal("launch", host.Engine.Scenes.ActiveScene.Name);

        host.Engine.Scenes.LoadScene(2, LoadSceneMode.Additive);
        host.Step();
        // An additive load leaves the active scene as it was, and the roots of both scenes can be
        // found.
        Assert.Equal("launch", host.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("launch-root"));
        Assert.NotNull(SceneObject.Find("overlay-root"));
        // The replacing load first unloads the scene the host started with, named Untitled. The
        // additive load unloads nothing.
        Assert.Equal(["unloaded Untitled", "loaded launch Single", "loaded overlay Additive"], events);
    }

    [Fact]
    public void PersistentObjectsSurviveAReplacingLoadAndOthersDoNot()
    {
        var events = new List<string>();
        using var host = HostWithScenes(events);
        host.Engine.Scenes.LoadScene("launch");
        host.Step();
        // Made while launch is active, so without the mark it would go when home replaces that
        // scene.
        var keeper = new SceneObject("[Keeper]");
        var child = new SceneObject("child");
        child.Transform.SetParent(keeper.Transform);
        child.MarkPersistent(); // marks its root
        var journal = new List<string>();
        // Left unmarked as the counterpart: it must be gone after the load, and its destroyed hook
        // must have run.
        var rec = new SceneObject("temp").AddComponent<Recorder>();
        rec.Journal = journal;

        host.Engine.Scenes.LoadScene("home");
        host.Step();

        // Same compares references, so the object itself survived and was not made anew.
        Assert.Same(keeper, SceneObject.Find("[Keeper]"));
        Assert.Same(child, SceneObject.Find("[Keeper]/child"));
        // Marking moves the root into a scene of its own, which a replacing load does not unload.
        Assert.Equal(SceneManager.PersistentSceneName, keeper.Scene!.Name);
        Assert.Null(SceneObject.Find("launch-root"));
        Assert.Null(SceneObject.Find("temp"));
        Assert.Contains("temp:destroyed", journal);
        Assert.NotNull(SceneObject.Find("home-root"));
    }

    [Fact]
    public void LoadingAnUnknownSceneFailsAtOnce()
    {
        using var host = HostWithScenes([]);
        // No step is needed: a bad name or index throws in the call, so no request is queued.
        // Index 3 is the first one past the three registered scenes.
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadScene("nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Scenes.LoadScene(3));
    }

    [Fact]
    public void FindSkipsInactiveObjectsAndFollowsPaths()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform);
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        // A bare name matches at any depth, while a path must name each level: "root/b" fails
        // below because b sits under a.
        Assert.Same(b, SceneObject.Find("b"));
        Assert.Same(b, SceneObject.Find("root/a/b"));
        Assert.Null(SceneObject.Find("root/b"));
        // Switching off a also hides b, which was never switched off itself.
        a.SetActive(false);
        Assert.Null(SceneObject.Find("b"));
    }
}

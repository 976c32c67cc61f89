using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Hosting;

namespace Corvane.Content.Tests.Build;

/// <summary>The repository's content, built and then opened by the engine with the shell's own components, as the start-up pages do.</summary>
public sealed class BuiltContentTests : IDisposable
{
    private readonly ContentWorkspace _ws = new();
    private readonly HeadlessHost _host = new();

    public BuiltContentTests()
    {
        Assert.Equal(0, _ws.Build().Code);
        ComponentTypeRegistry.Of(_host.Engine).RegisterAssembly(typeof(MainAppLaunchController).Assembly);
    }

    public void Dispose()
    {
        _host.Dispose();
        _ws.Dispose();
    }

    private AssetBundle Open(string url) => AssetBundle.Open(File.ReadAllBytes(Path.Combine(_ws.Cdn, "android", "test", "1", url)))!;

    [Fact]
    public void The_launch_template_instantiates_with_its_script_object_and_the_common_text()
    {
        var manifest = Open("mainapp/mainapp").Load<BundleManifest>(BundleManifest.AssetName)!;
        foreach (var dependency in manifest.GetAllDependencies("mainapp_launchpage_assets.vexa"))
        {
            Open("mainapp/" + dependency);
        }
        var launch = SceneObject.Instantiate(Open("mainapp/mainapp_launchpage_assets.vexa").Load<SceneObject>("Launch")!);

        var controller = launch.GetComponent<MainAppLaunchController>()!;
        Assert.Same(launch.Transform.Find("LuaCom")!.SceneObject, controller.luaCom);
        Assert.False(controller.luaCom!.ActiveSelf);
        var behaviour = controller.luaCom.GetComponent<LuaBehaviour>()!;
        Assert.Equal("Comm/LaunchEntry", behaviour.luaPath);
        Assert.StartsWith("title=", behaviour.assetsRef.textAssets.Single().Text);
    }

    [Fact]
    public void The_loading_canvas_has_its_block_and_its_inactive_script_child()
    {
        var canvas = Open("mainapp/mainapp_loadingpage_assets.vexa").Load<SceneObject>("LoadingCanvas")!;
        Assert.NotNull(canvas.Transform.Find("Block"));
        Assert.False(canvas.Transform.Find("Script")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_music_bundles_and_built_in_resources_hold_what_the_shell_asks_for()
    {
        for (var i = 1; i <= 3; i++)
        {
            var bundle = Open($"mainapp/mainapp_bgm{i}.vexa");
            Assert.Contains(bundle.Assets, a => a.Name == $"bgm{i}" && a.Kind == AssetKinds.Audio);
        }
        var resources = BuiltinResources.Use(_host.Engine, Path.Combine(_ws.Packaged, BuiltinResources.DefaultFolderName));
        Assert.Contains("Ad_Unlock_NoNetwork=", resources.Load<TextAsset>("pluginmanager_en")!.Text);
        Assert.Contains("Ads_loading_problem=", resources.Load<TextAsset>("pluginmanager_zh")!.Text);
        Assert.Contains(resources.Entries, e => e.Name == "MoreGames/button" && e.Kind == AssetKinds.Sprite);
    }
}

/*
 * Tests the engine-wide managers for ads and screen events, and two components that scale the
 * picture. The manager tests run on a native test host with three empty scenes, where calls to the
 * Java side are recorded and their answers can be replaced. A test opens a scene, triggers a
 * manager and then counts the recorded calls, the raised events or the log lines. The scaler tests
 * use a plain headless host and read the scales after stepping a frame.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.UI;
using Corvane.Shell.Tests.Native;

namespace Corvane.Shell.Tests.Launch;

public sealed class GlobalServicesTests : IDisposable
{
    private readonly NativeTestHost _native = new();
    private readonly List<string> _log = [];

    public GlobalServicesTests()
    {
        _native.Engine.Log.MessageReceived += e => _log.Add(e.Message);
        // The build index is what the ad rules look at: scene 0 lies before the banner scene, and
        // 1 and 2 count as from it on.
        for (var i = 0; i < 3; i++)
        {
            _native.Engine.Scenes.AddToBuild("scene" + i, _ => { });
        }
    }

    public void Dispose() => _native.Dispose();

    private void OpenScene(int buildIndex)
    {
        _native.Engine.Scenes.LoadScene(buildIndex);
        _native.Host.Step();
    }

    /// <summary>
    /// The argument arrives boxed, so the pattern matches only an int with the interstitial's
    /// value; requests for other ad types are not counted.
    /// </summary>
    private int ShowAdCalls => _native.Java.Calls.Count(c => c.Method == "showAd" && c.Args[0] is (int)AdType.AdTypeInterstitialAds);

    private string[] ScreenEvents => _native.Java.Calls.Where(c => c.Method == "sendScreenEvent").Select(c => (string)c.Args[0]!).ToArray();

    [Theory]
    [InlineData(0, true, false, false, 0)]
    [InlineData(1, true, false, true, 1)]
    [InlineData(2, true, false, true, 1)]
    [InlineData(2, false, false, false, 0)]
    [InlineData(2, true, true, false, 0)]
    public void The_resume_interstitial_comes_only_from_the_banner_scene_on_when_allowed_and_no_full_screen_ad_shows(
        int sceneIndex, bool resumeShowAd, bool rewardedOnScreen, bool willShow, int showCalls)
    {
        OpenScene(sceneIndex);
        var global = GlobalManager.Instance;
        global.resumeShowAd = resumeShowAd;
        if (rewardedOnScreen)
        {
            // The ad is reported as expanded before the resume; this alone separates the last
            // case, without an interstitial, from the second one for scene 2.
            PluginManager.Instance.OnAdsExpanded("{\"ad_type\":2724}");
        }
        var resumed = 0;
        var shown = 0;
        global.onAppResume.Add(() => resumed++);
        global.onInterstitialWillShow.Add(() => shown++);

        // The message is sent by method name, so renaming the handler would break this call
        // without a compile error.
        global.SceneObject.SendMessage("OnApplicationWillEnterForeground");

        // The resume event is raised in all cases, whether or not an ad follows.
        Assert.Equal(1, resumed);
        Assert.Equal(willShow ? 1 : 0, shown);
        Assert.Equal(showCalls, ShowAdCalls);
        Assert.Equal(showCalls, _log.Count(l => l == GlobalManager.WillShowInterstitialLog));
    }

    [Fact]
    public void A_refused_resume_interstitial_raises_no_show_event()
    {
        OpenScene(1);
        _native.Java.Answers["showAd"] = _ => false;
        var global = GlobalManager.Instance;
        var shown = 0;
        global.onInterstitialWillShow.Add(() => shown++);

        global.OnApplicationWillEnterForeground();

        // The ad is requested once but refused, so the event depends on the answer and not on the
        // request.
        Assert.Equal(1, ShowAdCalls);
        Assert.Equal(0, shown);
    }

    [Fact]
    public void The_global_manager_applies_its_settings_once_when_created_and_persists()
    {
        var app = _native.Engine.Application;
        var global = GlobalManager.Instance;
        var second = new SceneObject("copy").AddComponent<GlobalManager>();
        // The settings are applied on creation only: changing the field afterwards leaves the
        // target at 60. The second manager's object is destroyed, and the first one survives the
        // scene change.
        global.frameRate = 30;
        OpenScene(1);

        Assert.Equal(60, app.TargetFrameRate);
        Assert.False(app.MultiTouchEnabled);
        Assert.Same(global, GlobalManager.Instance);
        Assert.Equal(GlobalManager.ObjectName, global.SceneObject.Name);
        Assert.True(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Entering_the_same_module_twice_sends_one_screen_event_and_asks_for_no_second_ad()
    {
        OpenScene(1);
        var modules = ModuleManager.Instance;

        Assert.True(modules.EnterModule("Home", true));
        // Entering the current module again returns false before any screen event or ad request.
        // "Shop" is a new module, so it sends its event, but it asks for no ad; hence two events
        // and one request.
        Assert.False(modules.EnterModule("Home", true));
        Assert.False(modules.EnterModule("Shop", false));

        Assert.Equal(["Home", "Shop"], ScreenEvents);
        Assert.Equal(1, ShowAdCalls);
        Assert.Equal("Shop", modules.currentModuleName);
        Assert.Equal(ModuleManager.ObjectName, modules.SceneObject.Name);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(1, false, false)]
    public void A_module_interstitial_follows_the_ads_answer_from_the_banner_scene_on(int sceneIndex, bool answer, bool result)
    {
        OpenScene(sceneIndex);
        _native.Java.Answers["showAd"] = _ => answer;

        Assert.Equal(result, ModuleManager.Instance.EnterModule("Game", true));
        Assert.Equal(["Game"], ScreenEvents);
        // In scene 0 no ad is requested, even though the answer would be true. From scene 1 on the
        // answer becomes the result, and the screen event is sent either way.
        Assert.Equal(sceneIndex >= 1 ? 1 : 0, ShowAdCalls);
    }
}

public sealed class ScreenScalerTests
{
    /// <summary>
    /// The limit itself counts as wide: 768 / 1024 is exactly 0.75 and is halved, as is 1280 / 720,
    /// while 720 / 1280 is about 0.56 and keeps its full size.
    /// </summary>
    [Theory]
    [InlineData(768, 1024, 0.5f)]
    [InlineData(720, 1280, 1f)]
    [InlineData(1280, 720, 0.5f)]
    public void The_logo_is_halved_on_screens_wider_than_three_by_four(int width, int height, float scale)
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        var logo = new SceneObject("logo").AddComponent<LogoBatScale>();

        host.Step();

        Assert.Equal(new Vector3(scale, scale, scale), logo.Transform.localScale);
    }

    private sealed class ScaleChanger : Component
    {
        public Transform? target;

        /// <summary>
        /// Changes the canvas in the middle of a frame, after its starting scale was set.
        /// </summary>
        protected override void OnFrame() => target!.localScale = new Vector3(0.02f, 0.02f, 1f);
    }

    [Fact]
    public void The_layer_follows_the_canvas_scale_at_the_first_frame_and_again_at_its_end()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("canvas").AddComponent<CanvasScaler>();
        canvas.Transform.localScale = new Vector3(0.01f, 0.01f, 1f);
        var layer = new SceneObject("layer").AddComponent<Native2DLayerScaler>();
        layer.referenceCanvas = canvas;
        var probe = new SceneObject("probe").AddComponent<ScaleChanger>();
        probe.target = canvas.Transform;

        host.Step();

        // The layer's scale is 100 times the canvas's. A value of 2 comes from the probe's 0.02,
        // whereas the starting 0.01 would have given 1, so the layer was updated after the probe
        // ran.
        Assert.Equal(new Vector3(2f, 2f, 100f), layer.Transform.localScale);
        canvas.Transform.localScale = Vector3.one;
        // The probe sets the canvas back to 0.02 during this step, so the layer ends at 2 again
        // and not at 100.
        host.Step();
        Assert.Equal(new Vector3(2f, 2f, 100f), layer.Transform.localScale);
    }
}

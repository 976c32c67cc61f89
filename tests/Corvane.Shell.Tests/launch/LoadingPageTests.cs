/*
 * Checks the page that takes the app from a sub app back to the main app: what it releases, what
 * it keeps, and when it wakes its script child. Each test builds a Phone, which unpacks the main
 * app into its own data folder, and then adds the loading page component to a new object. From
 * there the tests step frames by hand and look at the bundles, listeners, recorded Java calls and
 * the canvas.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Native;
using Corvane.Engine.Platform;
using Corvane.Engine.UI;
using Corvane.Shell.Tests.Native;

namespace Corvane.Shell.Tests.Launch;

public sealed class LoadingPageTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    private const string SubAppBundle = "mainapp/mainapp_launchpage_assets.vexa";

    /// <summary>An Android phone with the built main app unpacked into a fresh data folder.</summary>
    private sealed class Phone : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "corvane-loading-" + Guid.NewGuid().ToString("N"));

        public Phone(string packaged)
        {
            Host = new HeadlessHost(new EngineOptions { DataRoot = _root, PackagedContentFolder = packaged, Platform = PlatformKind.Android });
            // Java can be used here because property initialisers run before the constructor body.
            JavaBridge.Attach(Host.Engine, Java);
            LaunchScene.AddToBuild(Host.Engine);
            var unpacked = false;
            // The completion handler is set before InitGame starts the unpacking, so the end can't
            // be missed.
            AppUpdateAndDownloader.Instance.OnComplete = _ => unpacked = true;
            AppUpdateAndDownloader.Instance.InitGame();
            Assert.True(Host.WaitFor(() => unpacked));
        }

        public HeadlessHost Host { get; }
        public RecordingJavaBackend Java { get; } = new();

        /// <summary>
        /// Requests all the bundles at once and steps frames until as many callbacks have come as
        /// there were requests, in whatever order they finish.
        /// </summary>
        public void Open(params string[] bundles)
        {
            var open = 0;
            foreach (var url in bundles)
            {
                AssetBundleManager.Instance.LoadAsset(url, _ => open++, null);
            }
            Assert.True(Host.WaitFor(() => open == bundles.Length));
        }

        public SceneObject? Canvas() => SceneObject.Find(MainAppLoadingPage.LoadingObjectName);

        public void Dispose()
        {
            // The host goes first, so that it no longer holds files in the folder about to be
            // deleted.
            Host.Dispose();
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void The_page_releases_the_sub_app_but_keeps_the_main_app_bundles_and_its_permanent_messages()
    {
        using var phone = new Phone(content.Packaged);
        phone.Open([.. MainAppLoadingPage.KeptBundles, SubAppBundle]);
        var heard = 0;
        GlobalManager.Instance.onAppResume.Add(() => heard++);
        GlobalManager.Instance.onInterstitialWillShow.Add(() => heard++);
        var scripts = LuaManager.Instance;
        scripts.DoLuaString("EventMessenger.AddListener('sub', function() end) EventMessenger.AddListener('kept', function() end) EventMessenger.MarkAsPermanent('kept')");
        // Forgets the calls made during set-up, so that the counts below belong to the page alone.
        phone.Java.Calls.Clear();

        new SceneObject("LoadingPage").AddComponent<MainAppLoadingPage>();
        phone.Host.Step();

        // Both sides are sorted, so only the set of bundles matters: the kept ones are still
        // loaded and the sub app's is gone.
        Assert.Equal(MainAppLoadingPage.KeptBundles.Order(), AssetBundleManager.Instance.LoadedUrls.Order());
        GlobalManager.Instance.OnApplicationWillEnterForeground();
        Assert.Equal(0, heard);
        Assert.Equal(0, GlobalManager.Instance.onInterstitialWillShow.count);
        var calls = phone.Java.Calls.Select(c => c.Method).ToList();
        Assert.Equal(5, calls.Count(m => m == "removeAd"));
        var allow = Assert.Single(phone.Java.Calls, c => c.Method == Util.CanShowAdMethod);
        Assert.Equal([false], allow.Args);
        // The last removal comes before the call that disallows ads, so all five removals precede
        // it.
        Assert.True(calls.LastIndexOf("removeAd") < calls.IndexOf(Util.CanShowAdMethod));
        // The listener count comes back from the script as an untyped number, so it is converted
        // before comparing. Only the message marked permanent keeps its listener.
        Assert.Equal(0d, Convert.ToDouble(scripts.CallFunction("EventMessenger.ListenerCount", "sub")![0]));
        Assert.Equal(1d, Convert.ToDouble(scripts.CallFunction("EventMessenger.ListenerCount", "kept")![0]));
    }

    [Fact]
    public void The_script_child_wakes_only_once_the_block_has_faded_out()
    {
        using var phone = new Phone(content.Packaged);
        new SceneObject("LoadingPage").AddComponent<MainAppLoadingPage>();
        // Frames of 10 ms are short enough to look just before and just after the end of the fade.
        const float frame = 0.01f;
        Assert.True(phone.Host.WaitFor(() => phone.Canvas() is not null, frameTime: frame));
        var canvas = phone.Canvas()!;
        var block = canvas.Transform.Find(MainAppLoadingPage.BlockChild)!.SceneObject;
        var script = canvas.Transform.Find(MainAppLoadingPage.ScriptChild)!.SceneObject;
        var image = block.GetComponent<Image>()!;
        Assert.True(block.ActiveSelf);
        // Living in the persistent scene, the canvas outlasts a change of the active scene.
        Assert.Same(phone.Host.Engine.Scenes.PersistentScene, canvas.Scene);

        // Stops three frames (0.03 s) short of delay plus fade, when the block must still be
        // partly visible and still catch touches.
        phone.Host.StepSeconds(MainAppLoadingPage.FadeDelaySeconds + MainAppLoadingPage.FadeSeconds - 3 * frame, frame);
        Assert.False(script.ActiveSelf);
        Assert.InRange(image.color.a, 0.001f, 1f);
        Assert.True(image.raycastTarget);

        // Five more frames end 0.02 s past the nominal end, which leaves slack for the frame in
        // which the canvas was found.
        phone.Host.StepSeconds(5 * frame, frame);
        Assert.True(script.ActiveSelf);
        Assert.Equal(0f, image.color.a);
        Assert.False(image.raycastTarget);
    }
}

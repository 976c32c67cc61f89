/*
 * Runs the launch page from the built content, rather than one assembled in code, up to the home
 * screen with the network reported as unreachable. It first waits for the log message that marks
 * the network check and inspects the page while it is held there, then sends the native answer and
 * waits for the script's home screen.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Native;
using Corvane.Engine.Platform;
using Corvane.Shell.Tests.Native;

namespace Corvane.Shell.Tests.Launch;

public sealed class LaunchTemplateTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    [Fact]
    public void The_built_launch_page_plays_its_music_moves_its_bar_and_starts_the_main_script_without_network()
    {
        var root = Path.Combine(Path.GetTempPath(), "corvane-launch-page-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new List<string>();
            using var host = new HeadlessHost(new EngineOptions { DataRoot = root, PackagedContentFolder = content.Packaged, Platform = PlatformKind.Android });
            host.Engine.Log.MessageReceived += e => log.Add(e.Message);
            JavaBridge.Attach(host.Engine, new RecordingJavaBackend());
            LaunchScene.AddToBuild(host.Engine);
            host.Engine.Scenes.LoadScene(LaunchScene.BuildIndex);
            Assert.True(host.WaitFor(() => log.Contains(MainAppLaunchController.AddNetworkCheckLog)));

            var controller = host.Engine.Scenes.ActiveScene.RootObjects.Select(o => o.GetComponent<MainAppLaunchController>()).Single(c => c is not null)!;
            Assert.Equal("bgm1", AudioManager.Instance.BgmAudioSource.clip?.name);
            Assert.NotNull(controller.loadingPro);
            Assert.True(controller.loadingBarGroup!.SceneObject.ActiveSelf);
            // While the answer is pending, the bar must have moved off zero but not beyond 40% of
            // its full travel.
            Assert.InRange(controller.loadingPro!.anchoredPosition.x, 1f, 0.4f * MainAppLaunchController.LOADING_SIZE);
            Assert.False(controller.luaCom!.ActiveSelf);

            // The reachability is set before the callback, so that the state already says "not
            // reachable" when the controller is told the answer is in.
            NetworkStatus.Of(host.Engine).Reachability = InternetReachability.NotReachable;
            PluginManager.Instance.OnNetworkIsReady("");
            // The main script's Main shows the home screen.
            Assert.True(host.WaitFor(() => LuaManager.IsInited && LuaManager.Instance.CallFunction("Home.IsShown") is [true]));

            Assert.True(controller.luaCom.ActiveSelf);
            Assert.True(LuaManager.IsInited);
            host.StepSeconds(1);
            // After one more second the bar must rest at 80% of its travel, to three decimals.
            Assert.Equal(0.8f * MainAppLaunchController.LOADING_SIZE, controller.loadingPro.anchoredPosition.x, 3);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

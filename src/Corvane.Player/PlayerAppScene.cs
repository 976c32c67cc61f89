using Corvane.Device;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Shell.Script;

namespace Corvane.Player;

/// <summary>The app, from its launch scene, over the content and CDN that <see cref="PlayerLaunch"/> prepared.</summary>
internal sealed class PlayerAppScene(PlayerLaunch launch) : PlayerScene
{
    /// <summary>30 s: a headless run of the app ends sooner once its --exec file ran.</summary>
    public override int HeadlessFrames => 30 * PlayerRun.HeadlessFrameRate;

    /// <summary>Transfers and time-outs relate to the frames as they do in a window.</summary>
    public override bool HeadlessPaced => true;

    public override string? DataRoot => launch.DataRoot;

    public override EngineOptions Engine(PlayerOptions options) => base.Engine(options) with
    {
        DataRoot = launch.DataRoot,
        PackagedContentFolder = launch.Content.Packaged,
        LogToFile = true,
    };

    public override bool Start(IEngineHost host, PlayerOptions options) => launch.Start(host.Engine);

    public override DevLoop? StartDevLoop(PlayerOptions options, DeviceProfile? profile, Corvane.Engine.Engine engine, ToastOverlay? toast, TextWriter output) =>
        DevLoop.Start(options, launch, profile, engine, toast, output);

    public override void Summarize(IEngineHost host, PlayerOptions options, SimulatedPhone? phone, TextWriter output)
    {
        output.WriteLine($"  scene '{host.Engine.Scenes.ActiveScene.Name}'; main script {(LuaManager.IsInited && LuaManager.Instance.loop is not null ? "running" : "not running")}");
        if (phone is not null)
        {
            output.WriteLine($"  simulated phone '{phone.Profile.name}': {PlayerRun.Describe(phone.Overlay)}; analytics in {phone.Analytics.FilePath}");
        }
    }
}

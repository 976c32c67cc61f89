/*
 * Runs the demo made in code as a player scene, without built content or a launch. Start reads the
 * options and builds either one of the two painting screens or the demo scene, which it keeps in a
 * field. Summarize reads that field and the engine to report on the last frame, so it depends on
 * Start having taken the demo branch.
 */
using Corvane.Device;
using Corvane.Engine;
using Corvane.Engine.Audio;
using Corvane.Engine.Hosting;
using Corvane.Engine.Render;

namespace Corvane.Player;

/// <summary>The demo made in code (<see cref="DemoScene"/>), or in a window one of the painting screens.</summary>
internal sealed class PlayerDemoScene : PlayerScene
{
    /// <summary>
    /// Set only on the demo branch of Start; it stays null for both painting screens, and Summarize
    /// throws then.
    /// </summary>
    private DemoScene? _scene;

    public override int HeadlessFrames => 3 * PlayerRun.HeadlessFrameRate;

    /// <summary>Nothing in the demo waits for the wall clock.</summary>
    public override bool HeadlessPaced => false;

    /// <summary>
    /// Without --data-root, DataRoot is null and LogToFile false, so a log file needs a folder
    /// named by the user.
    /// </summary>
    public override EngineOptions Engine(PlayerOptions options) => base.Engine(options) with
    {
        DataRoot = options.DataRoot,
        LogToFile = options.DataRoot is not null,
    };

    public override bool Start(IEngineHost host, PlayerOptions options)
    {
        // DemoPaint is tested first, so it wins when both painting switches are given.
        if (options.DemoPaint)
        {
            PaintDemo.Build();
        }
        else if (options.DemoPaint3D)
        {
            Paint3DDemo.Build();
        }
        else
        {
            _scene = PlayerSetup.StartDemo(host.Engine, Render(host), options);
        }
        return true;
    }

    public override void Summarize(IEngineHost host, PlayerOptions options, SimulatedPhone? phone, TextWriter output)
    {
        // The painting screens need a window, so a headless demo is always the demo scene.
        var scene = _scene ?? throw new InvalidOperationException("the demo scene was not started");
        var screen = host.Engine.Screen;
        // A 540x960 screen passes (270, 480, 10); 2f keeps the half pixel of an odd size.
        var world = scene.Camera.ScreenToWorldPoint(new Vector3(screen.Width / 2f, screen.Height / 2f, 10f));
        output.WriteLine($"  screen {screen.Width}x{screen.Height}; its centre is world point {world}");
        output.WriteLine($"  {Render(host).RenderersDrawn} renderers sorted for the camera in the last frame (no GL: nothing drawn)");
        output.WriteLine($"  painter stamped {scene.Painter.Stamps} dots (without GL the stamps have no effect)");
        output.WriteLine($"  music '{scene.Music.clip?.name}' playing: {scene.Music.isPlaying}, at {scene.Music.time:0.00} s of {scene.Music.clip?.length:0.00} s (silent{(AudioListener.pause ? ", paused for an ad" : "")})");
        output.WriteLine(phone is null
            ? $"  platform {options.Platform}: no simulated phone"
            : $"  platform {options.Platform}, simulated phone '{phone.Profile.name}': {PlayerRun.Describe(phone.Overlay)}; rewards {scene.Interface.Rewards}");
    }

    private static RenderSystem Render(IEngineHost host) =>
        host.Render ?? throw new InvalidOperationException("the demo needs a host that renders");
}

using Corvane.Engine;
using Corvane.Engine.Native;
using Corvane.Engine.UI;
using Corvane.Shell.Tests.Update;

namespace Corvane.Shell.Tests.Launch;

/// <summary>
/// A launch controller on a phone whose package store talks to the local CDN: the launch page as the
/// "Launch" template lays it out (canvas, scaler, bar group, bar, inactive "LuaCom"), a loading start time
/// <c>unzipSeconds</c> before now, and the native network answer sent only when the test says so.
/// Its waits step frames with the host's wall clock held, so the clock moves only where a test moves it
/// (<see cref="Stall"/>) and the seconds the launch reports are exact.
/// </summary>
public sealed class LaunchRun : IDisposable
{
    public const string App = "mainapp";
    public static readonly Vector2 TemplateReference = new(750f, 1334f);

    public LaunchRun(int unzipSeconds = 0, int screenWidth = 1080, int screenHeight = 1920)
    {
        Cdn = new UpdateHost();
        Cdn.Ios!.Answers["IsTestMode"] = true;
        Engine.Screen.Resize(screenWidth, screenHeight);
        SQLite.Instance.SetValue(MainAppLaunchPageManager.LoadingTable, MainAppLaunchPageManager.LoadingStartKey,
            Engine.Time.UnixMilliseconds - unzipSeconds * 1000L);

        var page = new SceneObject("Launch");
        page.AddComponent<UIRectangle>();
        page.AddComponent<Canvas>();
        Scaler = page.AddComponent<CanvasScaler>();
        Scaler.referenceResolution = TemplateReference;
        var group = new SceneObject("LoadingBar");
        group.Transform.SetParent(page.Transform, false);
        group.SetActive(false);
        var bar = new SceneObject("Fill");
        bar.Transform.SetParent(group.Transform, false);
        LuaCom = new SceneObject("LuaCom");
        LuaCom.Transform.SetParent(page.Transform, false);
        LuaCom.SetActive(false);
        Controller = page.AddComponent<MainAppLaunchController>();
        Controller.luaCom = LuaCom;
        Controller.loadingBarGroup = group.AddComponent<CanvasGroup>();
        Controller.loadingPro = bar.AddComponent<UIRectangle>();
        Controller.loadingPro.anchoredPosition = new Vector2(300f, 0f);
        Controller.loadingPercent = TextChild(page, "Percent");
        Controller.loadingText = TextChild(page, "Status");
    }

    private static Text TextChild(SceneObject page, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(page.Transform, false);
        return o.AddComponent<Text>();
    }

    public UpdateHost Cdn { get; }
    public Engine.Engine Engine => Cdn.Engine;
    public MainAppLaunchController Controller { get; }
    public CanvasScaler Scaler { get; }
    public SceneObject LuaCom { get; }

    /// <summary>The parameters of every "resource_loading_finish" sent so far.</summary>
    public List<IReadOnlyDictionary<string, string>> Finishes =>
        [.. Cdn.Events.Where(e => e.Name == MainAppLaunchController.LoadingFinishEvent).Select(e => e.Parameters)];

    /// <summary>Steps frames, the wall clock held, until <paramref name="done"/> holds; false after the safety time-out.</summary>
    public bool Wait(Func<bool> done) => Cdn.WaitHeld(done);

    /// <summary>One frame that took <paramref name="seconds"/> of wall-clock time (the frame time the engine counts is capped).</summary>
    public void Stall(double seconds) => Cdn.Host.Step((float)seconds);

    /// <summary>Steps until the controller waits for the network answer (or has already started the script).</summary>
    public void UntilNetworkCheck() =>
        Assert.True(Wait(() => Cdn.Log.Contains(MainAppLaunchController.AddNetworkCheckLog) || LuaCom.ActiveSelf));

    public void AnswerNetwork(bool available = true)
    {
        NetworkStatus.Of(Engine).Reachability = available ? InternetReachability.ViaLocalAreaNetwork : InternetReachability.NotReachable;
        PluginManager.Instance.OnNetworkIsReady("");
    }

    /// <summary>Steps until the main script object is active and the launch analytics went out.</summary>
    public void UntilStarted() => Assert.True(Wait(() => LuaCom.ActiveSelf && Finishes.Count > 0));

    /// <summary>Steps until a file download of an update run is under way, then lets every later answer wait long.</summary>
    public void StallOnceDownloading()
    {
        Assert.True(Wait(() => CustomDownloader.DownloadSingleFiles.IsInited && CustomDownloader.DownloadSingleFiles.Instance.allAssets.Count > 0));
        Cdn.Cdn.Server.Options.DelayMs = 4000;
    }

    /// <summary>Frames past the launch time-out, the wall clock held, with no real time for the network to answer meanwhile.</summary>
    public void PastTimeout()
    {
        for (var i = 0; i < (Controller.timeout + 1) * 20; i++)
        {
            Engine.Step(0.05f);
        }
    }

    public void Dispose() => Cdn.Dispose();
}

using System.Collections;
using System.Globalization;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Engine.Render;
using Corvane.Engine.Tweening;
using Corvane.Engine.UI;
using Corvane.Shell.Audio;
using Corvane.Shell.Content;
using Corvane.Shell.Native;
using Corvane.Shell.Resources;
using SQLiteExtension;

namespace Corvane.Shell.Launch;

/// <summary>
/// Drives the launch page from its appearance until the main script takes over: plays the music, extracts
/// the shipped sub-apps, waits for the native network check, brings the main app up to date, moves the
/// loading bar, reports "resource_loading_finish" and activates <see cref="luaCom"/>. Whatever happens, the
/// main script starts; the time-out bounds the whole launch, counted from the launch page's loading start time.
/// </summary>
public sealed class MainAppLaunchController : Component
{
    public const string LogPrefix = "####Launch: ";
    public const string CopySubFinishLog = "Copy Sub Finish";
    public const string StartTimerLog = LogPrefix + "Start Timer 20s";
    public const string UpdateStartLog = "MainAppLauch 更新开始";
    public const string AddNetworkCheckLog = LogPrefix + "AddNetworkCheckCallBack";
    public const string NetworkOkLog = LogPrefix + "Network is OK";
    public const string NoNetworkLog = LogPrefix + "没有网络,不更新";
    public const string UpdateDoneLog = LogPrefix + "更新完成";
    public const string UpdateFailedLog = LogPrefix + "更新失败";
    public const string TimerElapsedLog = LogPrefix + "OnTimerElapsed";
    public const string StartLuaLog = LogPrefix + "StartLua, isTimeOut: ";
    public const string SpendTimerLog = "^^^Spend Timer:";
    public const string LuaComShowLog = LogPrefix + "luaCom show";

    public const string UnzipFinishEvent = "unzip_finish";
    public const string LoadingFinishEvent = "resource_loading_finish";
    public const string MusicBundle = "mainapp/mainapp_bgm1.vexa";
    public const string MusicClip = "bgm1";
    public const string NeedUpdateKey = "need_update";
    public const float LOADING_SIZE = 640f;

    /// <summary>Screens taller than this (height / width) get the reference resolution <see cref="TallReference"/>.</summary>
    public const float TallScreenRatio = 1.95f;
    public static readonly Vector2 TallReference = new(720f, 1280f);

    public const float StartDelaySeconds = 0.1f;
    public const float BarFadeSeconds = 0.25f;
    public const float ExtractionCrawlSeconds = 10f;
    public const float ProgressMoveSeconds = 0.15f;
    public const float FinalMoveSeconds = 0.5f;

    /// <summary>Made active at the end; its script component starts the main script.</summary>
    public SceneObject? luaCom;

    /// <summary>The loading bar, faded in.</summary>
    public CanvasGroup? loadingBarGroup;

    /// <summary>The moving part of the bar; its anchored x shows the progress.</summary>
    public UIRectangle? loadingPro;

    /// <summary>The bar's percentage, kept current each frame from the bar's position (the end position is 100 %).</summary>
    public Text? loadingPercent;

    /// <summary>The status line: what the launch does.</summary>
    public Text? loadingText;

    /// <summary>Launch time-out in seconds.</summary>
    public int timeout = 20;

    /// <summary>Whole seconds from the loading start time to the end of the sub-app extraction.</summary>
    public long unzipTime = 20;

    /// <summary>Milliseconds since 1970-01-01 UTC, by the engine's clock, when the timer was set up.</summary>
    public long currentTicks;

    public MyTimer? timer;
    public bool isTimeOut;
    public bool hasNetWork = true;

    /// <summary>"none", "yes" (an update was fetched or failed) or "no" (nothing to fetch).</summary>
    public string need_update = "none";

    /// <summary>"success" or "failed".</summary>
    public string update_status = "success";

    protected override void OnFirstFrame() => StartTask(Begin());

    protected override void OnFrame()
    {
        timer?.Update();
        // While files arrive, the status line counts them: the one on its way is file k of n.
        if (_updating && AppUpdateAndDownloader.Instance is { filesToFetch: > 0 } store)
        {
            var k = Math.Min(store.filesFetched + 1, store.filesToFetch);
            Say(string.Format(CultureInfo.InvariantCulture, UpdatingText, k, store.filesToFetch));
        }
        if (loadingPercent is { } percent && loadingPro is { } bar && bar.SceneObject.ActiveInHierarchy)
        {
            var share = Math.Clamp(bar.anchoredPosition.x / (FinalShare * LOADING_SIZE), 0f, 1f);
            percent.text = ((int)(share * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <summary>Where the bar ends, as a share of <see cref="LOADING_SIZE"/>.</summary>
    public const float FinalShare = 0.8f;

    public const string PreparingText = "Preparing…";
    public const string CheckingText = "Checking for updates…";
    public const string UpdatingText = "Updating {0} of {1} files…";
    public const string StartingText = "Starting…";

    private bool _updating;

    private void Say(string text)
    {
        if (loadingText is { } line)
        {
            line.text = text;
        }
    }

    private IEnumerator Begin()
    {
        if (SceneObject.GetComponent<Canvas>() is { } canvas)
        {
            canvas.camera = Camera.main;
        }
        if (loadingBarGroup is { } group)
        {
            group.SceneObject.SetActive(true);
            group.alpha = 0f;
        }
        if (loadingPro is { } bar)
        {
            bar.anchoredPosition = new Vector2(0f, bar.anchoredPosition.y);
        }
        var screen = Engine.Screen;
        if (screen.Width > 0 && (float)screen.Height / screen.Width > TallScreenRatio && SceneObject.GetComponent<CanvasScaler>() is { } scaler)
        {
            scaler.referenceResolution = TallReference;
        }
        yield return new WaitForSeconds(StartDelaySeconds);
        AssetBundleManager.Instance.LoadAsset(MusicBundle, PlayMusic, null);
        InitSubApp();
    }

    private static void PlayMusic(AssetBundle bundle)
    {
        if (bundle.Load<AudioClip>(MusicClip) is { } clip)
        {
            AudioManager.Instance.PlayBgMusic(clip, true);
        }
    }

    private void InitSubApp()
    {
        Say(PreparingText);
        loadingBarGroup?.FadeTo(1f, BarFadeSeconds);
        loadingPro?.MoveAnchoredXTo(0.2f * LOADING_SIZE, ExtractionCrawlSeconds);
        var store = AppUpdateAndDownloader.Instance;
        store.OnProgress = p =>
        {
            Engine.Log.Info(p.ToString(CultureInfo.InvariantCulture));
            MoveBar((0.2f + 0.2f * p) * LOADING_SIZE);
        };
        store.OnComplete = _ =>
        {
            Engine.Log.Info(CopySubFinishLog);
            CreateLaunchLoadingTimer();
        };
        store.InitSubApp();
    }

    private void CreateLaunchLoadingTimer()
    {
        currentTicks = Engine.Time.UnixMilliseconds;
        var start = SQLite.Instance.GetValue(MainAppLaunchPageManager.LoadingTable, MainAppLaunchPageManager.LoadingStartKey, currentTicks);
        unzipTime = (currentTicks - start) / 1000;
        SendEvent(UnzipFinishEvent, new Dictionary<string, string> { ["time_spent"] = Digits(unzipTime) });
        if (unzipTime >= timeout)
        {
            StartLua();
            return;
        }
        Engine.Log.Info(StartTimerLog);
        var t = new MyTimer((timeout - unzipTime) * 1000.0);
        t.callback += OnTimerElapsed;
        t.StartTimer();
        timer = t;
        InitLoad();
    }

    private void InitLoad()
    {
        AppConst.UpdateMode = true;
        AppConst.DebugMode = PluginManager.Instance.internalSDk.isTestMode();
        ClearStoreCallbacks();
        Engine.Log.Info(UpdateStartLog);
        Engine.Log.Info(AddNetworkCheckLog);
        PluginManager.Instance.AddNetworkCheckCallBack(OnNetworkChecked);
    }

    private void OnNetworkChecked(string _)
    {
        Engine.Log.Info(NetworkOkLog);
        if (!PluginManager.netAvailable)
        {
            hasNetWork = false;
            Engine.Log.Info(NoNetworkLog);
            StartLua();
            return;
        }
        var store = AppUpdateAndDownloader.Instance;
        Say(CheckingText);
        store.OnProgress = p => MoveBar((0.2f + 0.6f * p) * LOADING_SIZE);
        (store.filesToFetch, store.filesFetched) = (0, 0);
        _updating = true;
        store.OnComplete = OnUpdateComplete;
        store.OnNoUpdate = OnNoUpdate;
        store.OnFail = OnUpdateFailed;
        SQLite.Instance.SetValue(AppUpdateAndDownloader.MainAppTable, NeedUpdateKey, "none");
        store.UpdateGame(AppUpdateAndDownloader.MAINAPP, -1);
    }

    private void OnUpdateComplete(string _)
    {
        need_update = "yes";
        // The second run normally finds nothing left and ends in the no-update step.
        AppUpdateAndDownloader.Instance.UpdateGame(AppUpdateAndDownloader.MAINAPP, -1);
    }

    private void OnNoUpdate()
    {
        FinalBarMove();
        ClearStoreCallbacks();
        Engine.Log.Info(UpdateDoneLog);
        if (need_update != "yes")
        {
            need_update = "no";
        }
        StartLua();
    }

    private void OnUpdateFailed(string _)
    {
        ClearStoreCallbacks();
        AppUpdateAndDownloader.Instance.CancelDownload();
        Engine.Log.Info(UpdateFailedLog);
        update_status = "failed";
        need_update = "yes";
        StartLua();
    }

    private void OnTimerElapsed()
    {
        Engine.Log.Info(TimerElapsedLog);
        AppUpdateAndDownloader.Instance.CancelDownload();
        // Left set, the launch's steps would answer the scripts' own later store operations (a second launch
        // report, the bar moved); a network answer that still comes sets them afresh.
        ClearStoreCallbacks();
        isTimeOut = true;
        StartLua();
    }

    private void StartLua()
    {
        if (timer is { } t)
        {
            Engine.Log.Info(StartLuaLog + (isTimeOut ? "True" : "False"));
            t.StopTimer();
            timer = null;
        }
        SendEvent(LoadingFinishEvent, LoadingFinishParameters());
        Engine.Log.Info(LuaComShowLog);
        _updating = false;
        Say(StartingText);
        FinalBarMove();
        luaCom?.SetActive(true);
    }

    private Dictionary<string, string> LoadingFinishParameters()
    {
        var parameters = new Dictionary<string, string>();
        if (unzipTime > timeout)
        {
            parameters["unzip"] = "timeout";
            parameters["time_spent"] = Digits(unzipTime);
            return parameters;
        }
        var now = Engine.Time.UnixMilliseconds;
        var start = SQLite.Instance.GetValue(MainAppLaunchPageManager.LoadingTable, MainAppLaunchPageManager.LoadingStartKey, now);
        var seconds = Digits((now - start) / 1000);
        Engine.Log.Info(SpendTimerLog + seconds);
        parameters["unzip"] = "success";
        parameters["time_spent"] = seconds;
        parameters["api_network_status"] = hasNetWork ? "available" : "unavailable";
        if (!hasNetWork)
        {
            return parameters;
        }
        var listing = SQLite.Instance.GetValue(AppUpdateAndDownloader.MainAppTable, AppUpdateAndDownloader.MainAppTxtKey, AppUpdateAndDownloader.MainAppTxtFailed) ?? AppUpdateAndDownloader.MainAppTxtFailed;
        parameters["mainapptxt"] = listing;
        if (listing == AppUpdateAndDownloader.MainAppTxtSuccess)
        {
            if (need_update is "no" or "yes")
            {
                parameters["need_update"] = need_update;
            }
            if (need_update == "yes")
            {
                parameters["update_status"] = isTimeOut ? "timeout" : update_status;
            }
        }
        else if (isTimeOut)
        {
            parameters["mainapptxt"] = "timeout";
        }
        return parameters;
    }

    private static void SendEvent(string name, Dictionary<string, string> parameters) =>
        PluginManager.Instance.analyticsPlugin.SendEvent(name, parameters);

    private static void ClearStoreCallbacks()
    {
        var store = AppUpdateAndDownloader.Instance;
        store.OnProgress = null;
        store.OnComplete = null;
        store.OnFail = null;
        store.OnNoUpdate = null;
    }

    private void MoveBar(float x)
    {
        if (loadingPro is { } bar)
        {
            bar.KillTweens();
            bar.MoveAnchoredXTo(x, ProgressMoveSeconds);
        }
    }

    private void FinalBarMove()
    {
        if (loadingPro is { } bar)
        {
            bar.KillTweens();
            bar.MoveAnchoredXTo(FinalShare * LOADING_SIZE, (LOADING_SIZE - bar.anchoredPosition.x) / LOADING_SIZE * FinalMoveSeconds);
        }
    }

    private static string Digits(long value) => value.ToString(CultureInfo.InvariantCulture);
}

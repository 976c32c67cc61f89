/*
 * Carries calls out to the native services through plugin objects made on first use, and takes the
 * answers back in public callback methods that parse the text, update the state and run script
 * callbacks under Guarded. A reward request passes a shared one-second lock and a network check,
 * asks for an ad and records its kind in _requestingRewardAdStatus; OnRewarded, OnAdsCollapsed or
 * OnAdsFailed later settles it. m_adsShowedKV remembers which ad types are on screen and decides
 * when audio is paused. Dialog texts come from a key=value table that is loaded when first needed.
 */
using System.Collections;
using System.Globalization;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Native;
using Corvane.Engine.Platform;
using Corvane.Engine.Render;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Native;

/// <summary>
/// The one way from the shell and the scripts to the phone's native services, and the scene object
/// "[PluginManager]" the native side answers to. Beyond passing calls on, it runs the rewarded-ad and
/// interstitial-reward flows, keeps track of the ads on screen (pausing audio under full-screen ads), the
/// one-shot network and user-data handshakes, the automatic banner and its own few localised dialog texts.
/// Main thread only.
/// </summary>
public sealed class PluginManager : Component
{
    public const string ObjectName = "[PluginManager]";
    public const string AdUnlockNoNetwork = "Ad_Unlock_NoNetwork";
    public const string AdLoadProblem = "Ads_loading_problem";
    public const string EnglishResource = "pluginmanager_en";
    public const string ChineseResource = "pluginmanager_zh";
    public const string Culture = "en";
    /// <summary>
    /// Item name reported, with amount 1 and not skipped, when an interstitial that stood in for a
    /// failed rewarded ad has been closed.
    /// </summary>
    public const string RewardCrossItem = "RewardCross";
    /// <summary>
    /// This and the next text are compared exactly with error_msg in OnAdsFailed; any other message
    /// leaves the reward state, the audio and the shown flags as they are.
    /// </summary>
    public const string VideoPlaybackError = "VIDEO_PLAYBACK_ERROR";
    public const string InterstitialShowingError = "INTERSTITIAL_SHOWING_ERROR";
    public const int PermissionRequestCode = PERMISSION.RequestCode;
    public const long PermissionCode = PERMISSION.Default;
    public const float BannerCheckSeconds = 0.5f;
    public const float RequestLockSeconds = 1f;
    public const float RetrySeconds = 1f;
    /// <summary>
    /// Counts only the tries of the retry task. With the immediate try before it, one request asks
    /// for an interstitial up to six times, the last about five seconds after the first.
    /// </summary>
    public const int InterstitialTries = 5;

    public const string LogNotifyFailed = "Something is wrong while atempt to notify vexa is ready ";
    public const string LogShowHandlerFailed = "PluginManager>>OnAdsShowHandler 处理有异常:";
    public const string LogRewardHandlerFailed = "PluginManager>>OnAdsRewardHandler 处理中有异常:";
    public const string LogWillRemoveHandlerFailed = "PluginManager>>OnAdsWillRemoveHandler 处理有异常:";
    public const string LogRemoveHandlerFailed = "PluginManager>>OnAdsRemoveHandler 处理有异常:";
    public const string LogTimeoutHandlerFailed = "PluginManager>>OnAdsShowTimeoutHandler 处理有异常:";
    public const string LogInterstitialRewardFailed = "PluginManager>>ShowInterstitialRewardAd 处理有异常:";
    public const string LogRetryCallbackFailed = "PluginManager>>TestShowInterstitialRewardAd 处理有异常:";
    public const string LogWillCollapse = "PluginManager>>OnAdsWillCollapse: ";
    public const string LogCollapsed = "PluginManager>>OnAdsCollapsed: ";
    public const string LogRewarding = "PluginManager>>RequestRewardAdStatusRewarding:";
    public const string LogRewards = "PluginManager>>OnRewards:";
    public const string LogAdsFailed = "PluginManager>>OnAdsFailed: ";
    public const string LogAdsFailedStatus = "   curr_status:";
    public const string LogTimeoutVideo = "PluginManager>>Ad Timeout: VIDEO_PLAYBACK_ERROR";
    public const string LogTimeoutInterstitial = "PluginManager>>Ad Timeout: INTERSTITIAL_SHOWING_ERROR";
    public const string LogAdsLoaded = "PluginManager>>OnAdsLoaded: ";
    public const string LogMicrophone = "PluginManager>>MicrophoneStatusInfo: ";
    public const string LogMicrophoneVolume = "PluginManager>>info.volume: ";
    public const string LogMicrophoneState = "PluginManager>>info.state: ";
    public const string LogMicrophoneError = "PluginManager>>info.error: ";

    /// <summary>The log text when the script callback or event named <paramref name="handler"/> throws inside a native callback.</summary>
    public static string LogHandlerFailed(string handler) => "PluginManager>>" + handler + " 处理有异常:";

    /// <summary>The state of the reward flows; the names appear in log lines.</summary>
    public enum RequestRewardAdStatus
    {
        /// <summary>
        /// No flow is open. An interstitial that closes in this state gives no reward.
        /// </summary>
        RequestRewardAdStatusNone = 0,
        /// <summary>
        /// Set once the native side has accepted a rewarded ad. The reward itself comes through
        /// OnRewarded, which does not look at this state.
        /// </summary>
        RequestRewardAdStatusRewarding = 1,
        /// <summary>
        /// An interstitial is standing in for a rewarded ad that failed to play; closing it pays
        /// RewardCrossItem.
        /// </summary>
        RequestRewardAdStatusCrossing = 2,
        /// <summary>
        /// Set by OnAdsFailed. It pays nothing on close and stays until a later request, reward or
        /// closed full-screen ad replaces it.
        /// </summary>
        RequestRewardAdStatusFailed = 3,
        /// <summary>
        /// An interstitial was asked for by ShowInterstitialRewardAd; closing it calls
        /// OnInterstitialRewardAction with true.
        /// </summary>
        RequestInterstitialReward = 4,
    }

    /// <summary>
    /// When false, GetLocalization loads the English table whatever the device language is; an
    /// explicit SetLanguage call still works.
    /// </summary>
    public bool supportLocalization;
    /// <summary>
    /// When set, this asset and the Chinese one below take the place of the built-in resources.
    /// </summary>
    public TextAsset? english;
    public TextAsset? chinese;
    public bool autoShowBanner = true;
    /// <summary>
    /// Lowest build index at which the automatic banner may appear. With 1, scene 0 stays free of
    /// it.
    /// </summary>
    public int showBannerSceneIdx = 1;

    public Action<string>? OnBlowFailed;
    public Action<int>? OnBlowing;
    public Action? OnBlowSuccessfully;
    public Action<string>? OnRestoreUserSuccess;
    public Action<string>? OnRestoreUserFail;
    /// <summary>
    /// Receives item name, amount and whether the ad was skipped. It stays set after a reward, so a
    /// request made with a null callback reports to the previous one.
    /// </summary>
    public Action<string, int, bool>? OnAdsRewardAction;
    public Action<bool>? OnInterstitialRewardAction;
    public Action<string>? OnPickImageFromAlbum;
    public Action<Texture2D?>? OnPickTextureFromAlbum;
    public Action<bool, string>? OnPermissionAction;
    public Action<bool>? OnUpgradeAction;

    private readonly Dictionary<string, string> _localization = [];
    /// <summary>
    /// Holds an entry only for types the native side has reported on; a missing type counts as not
    /// shown.
    /// </summary>
    private readonly Dictionary<AdType, bool> m_adsShowedKV = [];
    private string _currentLang = "";
    /// <summary>
    /// One-shot, like _OnUserSuccess below: cleared when the answer arrives, and a newer
    /// registration replaces one still waiting.
    /// </summary>
    private Action<string>? _OnNetworkSuccess;
    private Action<string>? _OnUserSuccess;
    private InternalSDKManagerScript? m_internalSDk;
    private AdsManagerScript? m_adsPlugin;
    private AnalyticsSDKScript? m_analyticsPlugin;
    private ShareControllerScript? m_sharePlugin;
    private MoreGameManagerScript? m_moreGamePage;
    private NewsBlastScript? m_newsBlast;
    private RateToolScript? m_rateTool;
    private RuntimePermissionScript? m_permissiom;
    private bool m_newsblastIsShow;
    private bool m_isShowRate;
    /// <summary>
    /// The running interstitial retry, or null when none is waiting. At most one runs, as a new
    /// request stops the old one first.
    /// </summary>
    private CooperativeTask? m_TestShowInterstitial;
    private RequestRewardAdStatus _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
    private bool _isCanRequestingReward = true;

    public event Action<AdType>? OnAdsShowHandler;
    public event Action<AdType, string>? OnAdsShowWithAdIdHandler;
    public event Action<AdType>? OnAdsWillRemoveHandler;
    public event Action<AdType>? OnAdsRemoveHandler;
    public event Action<string, int, bool>? OnAdsRewardHandler;
    public event Action<AdType>? OnAdsShowTimeoutHandler;
    public event Action? OnImageSaveSuccessed;
    public event Action? OnImageSaveFailed;
    public event Action? OnShareDidSuccessed;
    public event Action? OnShareDidFailed;

    /// <summary>The singleton of the current engine, created with its scene object on first use.</summary>
    public static PluginManager Instance =>
        PersistentSingleton.Instance<PluginManager>(ObjectName);

    /// <summary>
    /// The native side is given the scene object's name as the plugin is created, before any caller
    /// can use it, so that its answers have somewhere to go. The other getters that pass ObjectName
    /// on follow the same order.
    /// </summary>
    public InternalSDKManagerScript internalSDk
    {
        get
        {
            if (m_internalSDk is null)
            {
                m_internalSDk = new InternalSDKManagerScript();
                m_internalSDk.setVexaObjectNameForInternal(ObjectName);
            }
            return m_internalSDk;
        }
    }

    public AdsManagerScript adsPlugin
    {
        get
        {
            if (m_adsPlugin is null)
            {
                m_adsPlugin = new AdsManagerScript();
                m_adsPlugin.SetVexaObjectName(ObjectName);
            }
            return m_adsPlugin;
        }
    }

    public AnalyticsSDKScript analyticsPlugin => m_analyticsPlugin ??= new AnalyticsSDKScript();

    public ShareControllerScript sharePlugin
    {
        get
        {
            if (m_sharePlugin is null)
            {
                m_sharePlugin = new ShareControllerScript();
                m_sharePlugin.SetVexaObjectNameForShare(ObjectName);
            }
            return m_sharePlugin;
        }
    }

    public MoreGameManagerScript moreGame => m_moreGamePage ??= new MoreGameManagerScript();

    public NewsBlastScript newsBlast
    {
        get
        {
            if (m_newsBlast is null)
            {
                m_newsBlast = new NewsBlastScript();
                m_newsBlast.SetVexaObjectNameForNB(ObjectName);
            }
            return m_newsBlast;
        }
    }

    public RateToolScript rateTool
    {
        get
        {
            if (m_rateTool is null)
            {
                m_rateTool = new RateToolScript();
                m_rateTool.SetVexaObjectNameForRT(ObjectName);
            }
            return m_rateTool;
        }
    }

    public RuntimePermissionScript permissiom
    {
        get
        {
            if (m_permissiom is null)
            {
                m_permissiom = RuntimePermissionScript.getInstance();
                m_permissiom.setVexaObjectName(ObjectName);
            }
            return m_permissiom;
        }
    }

    /// <summary>The engine reports the internet as reachable by any means.</summary>
    public static bool netAvailable => NetworkStatus.Of(CorvaneEngine.Require()).Reachability != InternetReachability.NotReachable;

    /// <summary>The engine reports the internet as reachable through a local area network.</summary>
    public static bool isWifi => NetworkStatus.Of(CorvaneEngine.Require()).Reachability == InternetReachability.ViaLocalAreaNetwork;

    public bool newsblastIsShow => m_newsblastIsShow;

    public bool isShowRate => m_isShowRate;

    /// <summary>The state of the reward flows.</summary>
    public RequestRewardAdStatus RewardStatus => _requestingRewardAdStatus;

    /// <summary>False during the one-second lock after a reward request.</summary>
    public bool CanRequestReward => _isCanRequestingReward;

    protected override void OnCreated()
    {
        // An instance that fails to claim the singleton stops here, so it starts no second banner
        // task and leaves the culture alone.
        if (!PersistentSingleton.Claim(this, ObjectName))
        {
            return;
        }
        if (autoShowBanner)
        {
            StartTask(BannerCheck());
        }
        if (Engine.Application.IsMobilePlatform)
        {
            // Reading the property is what creates the plugin and registers the object name with
            // the native side at startup.
            _ = internalSDk;
        }
        // Fixes number and date formatting for this thread and for threads without a culture of
        // their own. On a German phone 1.5 would otherwise be written as "1,5".
        var culture = CultureInfo.GetCultureInfo(Culture);
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    protected override void OnDestroyed()
    {
        PersistentSingleton.Release(this);
    }

    // Language and localisation

    /// <summary>Loads the table of <paramref name="lang"/> (Chinese for the three Chinese names, English otherwise); the same name again does nothing.</summary>
    public void SetLanguage(string? lang)
    {
        lang ??= "";
        // An empty name never counts as already loaded, so null or "" reloads the English table
        // each time.
        if (lang.Length > 0 && lang == _currentLang)
        {
            return;
        }
        _currentLang = lang;
        _localization.Clear();
        var isChinese = lang is "ChineseSimplified" or "ChineseTraditional" or "Chinese";
        internalSDk.setLanguage(isChinese ? "zh" : "en");
        // An assigned asset wins over the built-in resource. If neither gives a table, the
        // dictionary stays empty and lookups return an empty string.
        var table = isChinese ? chinese ?? LoadResource(ChineseResource) : english ?? LoadResource(EnglishResource);
        if (table is not null)
        {
            ParseTable(table.Text, _localization);
        }
    }

    /// <summary>The localised text, or an empty string; the first call loads the device's (or the English) table.</summary>
    public string GetLocalization(string key)
    {
        if (_localization.Count == 0)
        {
            // If the load leaves the table empty, later lookups come here again, but SetLanguage
            // returns at once for an unchanged, non-empty name, so the resource is not loaded over
            // and over.
            SetLanguage(supportLocalization ? DeviceLanguage.Name : "English");
        }
        return _localization.TryGetValue(key, out var value) ? value : "";
    }

    /// <summary>Lines split at line feeds; a line longer than one character split at "="; the first two pieces are key and value.</summary>
    internal static void ParseTable(string text, Dictionary<string, string> into)
    {
        foreach (var line in text.Split('\n'))
        {
            // Skips empty lines and lines of a single character, such as the lone carriage return
            // that a blank line leaves in a file with Windows line ends.
            if (line.Length <= 1)
            {
                continue;
            }
            var pieces = line.Split('=');
            if (pieces.Length >= 2)
            {
                // A repeated key keeps its last value, and anything after a second "=" is dropped:
                // "A=B=C" stores "B" under "A".
                into[pieces[0]] = pieces[1];
            }
        }
    }

    private TextAsset? LoadResource(string name)
    {
        try
        {
            return BuiltinResources.Of(Engine).Load<TextAsset>(name);
        }
        catch (AssetLoadException e)
        {
            // A missing table is logged and returned as null, so the dialogs that need its texts
            // still open, only with empty text.
            Engine.Log.Error(e.Message);
            return null;
        }
    }

    // Plain operations

    public bool CanShowAdOnResume() => true;

    public void AddNetworkCheckCallBack(Action<string>? cb)
    {
        // Stored before the native side is told, so that even an immediate answer finds the
        // callback.
        _OnNetworkSuccess = cb;
        NotifyVexaIsReady();
    }

    public void AddUserDataCallBack(Action<string>? cb) => _OnUserSuccess = cb;

    /// <summary>Tells the native side the app is ready; it answers with "OnNetworkIsReady". A failure is logged and the callback never fires.</summary>
    public void NotifyVexaIsReady()
    {
        try
        {
            // Creates the ads plugin if needed, which registers the object name before the native
            // side is told that it may answer.
            _ = adsPlugin;
            using var sdk = new JavaClass(AndroidHelper.QorSdkClassName).GetStatic(AndroidHelper.InstanceField)
                ?? throw new JavaException(AndroidHelper.QorSdkClassName + " has no instance");
            sdk.Call("vexaIsReady");
        }
        catch (Exception e)
        {
            Engine.Log.Warning(LogNotifyFailed + e.Message);
        }
    }

    public bool CheckScreenAdIsShowed()
    {
        foreach (var (type, shown) in m_adsShowedKV)
        {
            // Every type except the banner counts here, including native ads, which IsFullScreen
            // leaves out.
            if (type != AdType.AdTypeBannerAds && shown)
            {
                return true;
            }
        }
        return false;
    }

    public bool CheckAdIsShowed(AdType adType) => m_adsShowedKV.TryGetValue(adType, out var shown) && shown;

    /// <summary>
    /// Only sends the requests. The flags in m_adsShowedKV are not touched here; they fall when
    /// OnAdsCollapsed or OnAdsFailed reports the type.
    /// </summary>
    public void RemoveAllAds()
    {
        adsPlugin.RemoveAd((int)AdType.AdTypeBannerAds);
        adsPlugin.RemoveAd((int)AdType.AdTypeCrossPromoAds);
        adsPlugin.RemoveAd((int)AdType.AdTypeInterstitialAds);
        adsPlugin.RemoveAd((int)AdType.AdTypeNativeAds);
        adsPlugin.RemoveAd((int)AdType.AdTypeRewardedAds);
    }

    public void RateUs() => Instance.internalSDk.rateUs();

    public bool HasRated() => rateTool.HasRated();

    public void StartToCheckMicrophone() => Instance.internalSDk.startToCheckMicrophone();

    public void StopCheckingMicrophone() => Instance.internalSDk.stopCheckingMicrophone();

    /// <summary>
    /// The answer arrives in onPermissionGranted or onPermissionDenied and is passed to
    /// OnPermissionAction.
    /// </summary>
    public void RequestPermission() => permissiom.requestRuntimePermissions(PermissionRequestCode, PermissionCode);

    public void QuitGame()
    {
        if (Engine.Application.Platform == PlatformKind.Android)
        {
            AndroidHelper.getObj().Call("quitGame");
        }
    }

    // Reward flows

    public bool ShowRewardAdOrShowCrossIfRewardNotReady(Action<string, int, bool>? cb) => RequestReward(null, cb);

    /// <summary>
    /// A null info becomes an empty dictionary, because null is what tells RequestReward to use the
    /// call without info.
    /// </summary>
    public bool ShowRewardAd(Dictionary<string, string>? info, Action<string, int, bool>? cb) => RequestReward(info ?? [], cb);

    /// <summary>
    /// Returns true only when the native side accepted the ad, not when a reward was earned. A
    /// false from the lock is silent, while a missing network or a refused ad also opens a dialog.
    /// In none of these cases is the callback called, so the caller has to act on the return value.
    /// </summary>
    private bool RequestReward(Dictionary<string, string>? info, Action<string, int, bool>? cb)
    {
        if (!PassRequestLock())
        {
            return false;
        }
        if (!netAvailable)
        {
            internalSDk.popAlertDialog(GetLocalization(AdUnlockNoNetwork));
            return false;
        }
        // Stored only after the lock and the network check, so a request turned away by them does
        // not replace the callback of an ad that is still running.
        if (cb is not null)
        {
            OnAdsRewardAction = cb;
        }
        var accepted = info is null
            ? adsPlugin.ShowAd((int)AdType.AdTypeRewardedAds)
            : adsPlugin.ShowAdWithInfo((int)AdType.AdTypeRewardedAds, info);
        if (!accepted)
        {
            internalSDk.popAlertDialog(GetLocalization(AdLoadProblem));
            return false;
        }
        _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusRewarding;
        Engine.Log.Info(LogRewarding + _requestingRewardAdStatus);
        return true;
    }

    public void ShowInterstitialRewardAd(Action<bool>? cb)
    {
        if (!PassRequestLock())
        {
            return;
        }
        if (!netAvailable)
        {
            internalSDk.popAlertDialog(GetLocalization(AdUnlockNoNetwork));
            // The callback is not stored yet at this point, so it is called directly; an older
            // OnInterstitialRewardAction hears nothing.
            Guarded(LogInterstitialRewardFailed, () => cb?.Invoke(false));
            return;
        }
        if (cb is not null)
        {
            OnInterstitialRewardAction = cb;
        }
        // Clears what an earlier flow left behind. Otherwise an interstitial closed during the
        // retries could still pay for that flow, for example as RequestRewardAdStatusCrossing.
        _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
        if (adsPlugin.ShowAd((int)AdType.AdTypeInterstitialAds))
        {
            _requestingRewardAdStatus = RequestRewardAdStatus.RequestInterstitialReward;
            return;
        }
        // A retry from an earlier request gives way to the new one. Its loading view is removed
        // here because the new task shows its own.
        if (m_TestShowInterstitial is not null)
        {
            StopTask(m_TestShowInterstitial);
            m_TestShowInterstitial = null;
            internalSDk.removeLoadingView();
        }
        var task = StartTask(TestShowInterstitialRewardAd());
        // The task may already have finished inside StartTask, with its finally block run. Storing
        // it then would leave a dead task in the field that looks like a running retry.
        m_TestShowInterstitial = task.IsDone ? null : task;
    }

    /// <summary>Opens the request lock again; runs one second after each request that passed it.</summary>
    public void RequestRewardBlock() => _isCanRequestingReward = true;

    /// <summary>
    /// One lock serves both reward flows, and a request takes it even if it then fails for lack of
    /// network. A tap at 0 s passes, one at 0.4 s is refused, and one after a full second passes
    /// again.
    /// </summary>
    private bool PassRequestLock()
    {
        if (!_isCanRequestingReward)
        {
            return false;
        }
        _isCanRequestingReward = false;
        StartTask(After(RequestLockSeconds, RequestRewardBlock));
        return true;
    }

    /// <summary>
    /// Waits before each try, since ShowInterstitialRewardAd has just been refused. The tries fall
    /// at about 1, 2, 3, 4 and 5 seconds; the first accepted one ends the task, and after the fifth
    /// refusal the user gets a dialog and the script gets false.
    /// </summary>
    private IEnumerator TestShowInterstitialRewardAd()
    {
        internalSDk.showLoadingView();
        var attempts = 0;
        try
        {
            while (true)
            {
                yield return new WaitForRealSeconds(RetrySeconds);
                if (adsPlugin.ShowAd((int)AdType.AdTypeInterstitialAds))
                {
                    _requestingRewardAdStatus = RequestRewardAdStatus.RequestInterstitialReward;
                    internalSDk.removeLoadingView();
                    yield break;
                }
                attempts++;
                if (attempts >= InterstitialTries)
                {
                    break;
                }
            }
            internalSDk.removeLoadingView();
            internalSDk.popAlertDialog(GetLocalization(AdLoadProblem));
            Guarded(LogRetryCallbackFailed, () => OnInterstitialRewardAction?.Invoke(false));
        }
        finally
        {
            // Runs on success and on giving up alike, so the field does not outlast the task. Code
            // that stops the task from outside clears the field itself.
            m_TestShowInterstitial = null;
        }
    }

    /// <summary>
    /// Looks at the active scene every half second and asks for the banner once, when the build
    /// index reaches showBannerSceneIdx. The result is ignored, so a refused banner is not asked
    /// for again here.
    /// </summary>
    private IEnumerator BannerCheck()
    {
        while (Engine.Scenes.ActiveScene.BuildIndex < showBannerSceneIdx)
        {
            yield return new WaitForSeconds(BannerCheckSeconds);
        }
        adsPlugin.ShowAd((int)AdType.AdTypeBannerAds);
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForRealSeconds(seconds);
        action();
    }

    // Native callbacks

    public void OnAdsLoaded(string? text) => Engine.Log.Info(LogAdsLoaded + text);

    public void OnAdsClicked(string? text)
    {
    }

    public void OnAdsExpanded(string? json)
    {
        var ad = Parse<AdClass>(json);
        var type = (AdType)ad.ad_type;
        if (IsFullScreen(type))
        {
            // A full-screen ad is now visible, so a waiting retry must not open another on top of
            // it. The loading view is left for OnAdsCollapsed to remove.
            if (m_TestShowInterstitial is not null)
            {
                StopTask(m_TestShowInterstitial);
                m_TestShowInterstitial = null;
            }
            // Must come before the flag is set below: a repeated report for a type already on
            // screen then does not ask for the audio pause again.
            if (!CheckAdIsShowed(type))
            {
                AdAudioPause.Of(Engine).Set(true);
            }
        }
        m_adsShowedKV[type] = true;
        Guarded(LogShowHandlerFailed, () =>
        {
            OnAdsShowHandler?.Invoke(type);
            OnAdsShowWithAdIdHandler?.Invoke(type, ad.ad_id ?? "");
        });
    }

    /// <summary>
    /// Only passes the event on; flags, audio and reward state wait for OnAdsCollapsed, which
    /// raises the same event again before OnAdsRemoveHandler.
    /// </summary>
    public void OnAdsWillCollapse(string? json)
    {
        Engine.Log.Info(LogWillCollapse + json);
        var type = (AdType)Parse<AdClass>(json).ad_type;
        Guarded(LogWillRemoveHandlerFailed, () => OnAdsWillRemoveHandler?.Invoke(type));
    }

    public void OnAdsCollapsed(string? json)
    {
        Engine.Log.Info(LogCollapsed + json);
        var type = (AdType)Parse<AdClass>(json).ad_type;
        m_adsShowedKV[type] = false;
        if (type is AdType.AdTypeInterstitialAds or AdType.AdTypeCrossPromoAds)
        {
            internalSDk.removeLoadingView();
            var status = _requestingRewardAdStatus;
            Guarded(LogRewardHandlerFailed, () =>
            {
                if (status == RequestRewardAdStatus.RequestInterstitialReward)
                {
                    OnInterstitialRewardAction?.Invoke(true);
                }
                else if (status == RequestRewardAdStatus.RequestRewardAdStatusCrossing)
                {
                    OnAdsRewardAction?.Invoke(RewardCrossItem, 1, false);
                    OnAdsRewardHandler?.Invoke(RewardCrossItem, 1, false);
                }
            });
            _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
            AdAudioPause.Of(Engine).Set(false);
        }
        else if (type == AdType.AdTypeRewardedAds)
        {
            AdAudioPause.Of(Engine).Set(false);
            _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
        }
        // The two events are guarded separately, so a failing handler of the first does not keep
        // the second from being raised.
        Guarded(LogWillRemoveHandlerFailed, () => OnAdsWillRemoveHandler?.Invoke(type));
        Guarded(LogRemoveHandlerFailed, () => OnAdsRemoveHandler?.Invoke(type));
    }

    public void OnRewarded(string? json)
    {
        // Ends the flow before the callbacks run, so a new request made from inside one of them
        // keeps the state it sets.
        _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
        var reward = Parse<RewardClass>(json);
        Engine.Log.Info(LogRewards + json);
        var item = reward.item_name ?? "";
        // Any positive number means skipped: 1 gives true, 0 gives false.
        var skipped = reward.isskipped > 0;
        Guarded(LogRewardHandlerFailed, () =>
        {
            OnAdsRewardAction?.Invoke(item, reward.amount, skipped);
            OnAdsRewardHandler?.Invoke(item, reward.amount, skipped);
        });
    }

    public void OnAdsFailed(string? json)
    {
        Engine.Log.Info(LogAdsFailed + json + LogAdsFailedStatus + _requestingRewardAdStatus);
        var ad = Parse<AdClass>(json);
        // Without an error text the failure is only logged, and an open flow stays open.
        if (string.IsNullOrEmpty(ad.error_msg))
        {
            return;
        }
        var type = (AdType)ad.ad_type;
        // The rewarded ad broke off during playback, so an interstitial is tried in its place. The
        // state is Failed first and becomes Crossing only if that ad is accepted; its closing then
        // pays RewardCrossItem through OnAdsCollapsed.
        if (type == AdType.AdTypeRewardedAds && ad.error_msg == VideoPlaybackError)
        {
            Engine.Log.Info(LogTimeoutVideo);
            _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusFailed;
            AdAudioPause.Of(Engine).Set(false);
            m_adsShowedKV[type] = false;
            if (adsPlugin.ShowAd((int)AdType.AdTypeInterstitialAds))
            {
                _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusCrossing;
            }
            else
            {
                internalSDk.popAlertDialog(GetLocalization(AdLoadProblem));
            }
            // Raised whether or not an interstitial took over, so it does not mean that the chance
            // of a reward is gone.
            Guarded(LogTimeoutHandlerFailed, () => OnAdsShowTimeoutHandler?.Invoke(AdType.AdTypeRewardedAds));
        }
        else if (type is AdType.AdTypeInterstitialAds or AdType.AdTypeCrossPromoAds && ad.error_msg == InterstitialShowingError)
        {
            Engine.Log.Info(LogTimeoutInterstitial);
            // The dialog appears only when the user was waiting for a reward; an ordinary
            // interstitial fails without one. The check has to come before the state is
            // overwritten below.
            if (_requestingRewardAdStatus is RequestRewardAdStatus.RequestInterstitialReward or RequestRewardAdStatus.RequestRewardAdStatusCrossing)
            {
                internalSDk.popAlertDialog(GetLocalization(AdLoadProblem));
            }
            _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusFailed;
            AdAudioPause.Of(Engine).Set(false);
            m_adsShowedKV[type] = false;
            Guarded(LogTimeoutHandlerFailed, () => OnAdsShowTimeoutHandler?.Invoke(type));
        }
    }

    /// <summary>
    /// The native side answers by this method's name, so renaming it here alone would cut the
    /// answer off.
    /// </summary>
    public void OnNetworkIsReady(string? text)
    {
        var cb = _OnNetworkSuccess;
        // Cleared before the call, so a callback that registers a new one from inside is not wiped
        // out afterwards.
        _OnNetworkSuccess = null;
        Guarded(LogHandlerFailed(nameof(AddNetworkCheckCallBack)), () => cb?.Invoke(text ?? ""));
    }

    public void OnUserDataIsReady(string? text)
    {
        var cb = _OnUserSuccess;
        _OnUserSuccess = null;
        Guarded(LogHandlerFailed(nameof(AddUserDataCallBack)), () => cb?.Invoke(text ?? ""));
    }

    public void OnRestoreUserDataSuccessfully(string? text) =>
        Guarded(LogHandlerFailed(nameof(OnRestoreUserSuccess)), () => OnRestoreUserSuccess?.Invoke(text ?? ""));

    public void OnRestoreUserDataFailed(string? text) =>
        Guarded(LogHandlerFailed(nameof(OnRestoreUserFail)), () => OnRestoreUserFail?.Invoke(text ?? ""));

    public void MicrophoneStatusInfo(string? json)
    {
        Engine.Log.Info(LogMicrophone + json);
        var info = Parse<MicrophoneStatus>(json);
        Engine.Log.Info(LogMicrophoneVolume + info.volume.ToString(CultureInfo.InvariantCulture));
        // A report without a state carries only a volume, which is logged and not passed on.
        if (string.IsNullOrEmpty(info.state))
        {
            return;
        }
        Engine.Log.Info(LogMicrophoneState + info.state);
        switch (info.state)
        {
            case "OK":
                Guarded(LogHandlerFailed(nameof(OnBlowing)), () => OnBlowing?.Invoke(info.volume));
                break;
            case "BLOWED":
                Guarded(LogHandlerFailed(nameof(OnBlowSuccessfully)), () => OnBlowSuccessfully?.Invoke());
                break;
            // Every state other than "OK" and "BLOWED" is an error. Checking stops before the
            // callback runs, so a handler that starts a new check does not have it stopped again.
            default:
                Engine.Log.Info(LogMicrophoneError + info.error);
                StopCheckingMicrophone();
                Guarded(LogHandlerFailed(nameof(OnBlowFailed)), () => OnBlowFailed?.Invoke(info.error ?? ""));
                break;
        }
    }

    public void OnShareSuccessed(string? text) => Guarded(LogHandlerFailed(nameof(OnShareDidSuccessed)), () => OnShareDidSuccessed?.Invoke());

    public void OnShareFailed(string? text) => Guarded(LogHandlerFailed(nameof(OnShareDidFailed)), () => OnShareDidFailed?.Invoke());

    public void OnSaveImageSuccessed(string? text) => Guarded(LogHandlerFailed(nameof(OnImageSaveSuccessed)), () => OnImageSaveSuccessed?.Invoke());

    public void OnSaveImageFailed(string? text) => Guarded(LogHandlerFailed(nameof(OnImageSaveFailed)), () => OnImageSaveFailed?.Invoke());

    /// <summary>The picked picture's path goes to <see cref="OnPickImageFromAlbum"/>, the picture itself to <see cref="OnPickTextureFromAlbum"/> (null when nothing was picked or the file is no picture).</summary>
    public void OnPickImageFinished(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            // Only the texture callback hears of an empty answer; OnPickImageFromAlbum is not
            // called.
            Guarded(LogHandlerFailed(nameof(OnPickTextureFromAlbum)), () => OnPickTextureFromAlbum?.Invoke(null));
            return;
        }
        // Doubled slashes are halved in a single pass: "/a//b.png" becomes "/a/b.png".
        var path = (Parse<PickImageFinished>(json).path ?? "").Replace("//", "/", StringComparison.Ordinal);
        Guarded(LogHandlerFailed(nameof(OnPickImageFromAlbum)), () => OnPickImageFromAlbum?.Invoke(path));
        // Without a listener for the picture, the file is not read or decoded at all.
        if (OnPickTextureFromAlbum is null)
        {
            return;
        }
        var texture = ReadTexture(path);
        Guarded(LogHandlerFailed(nameof(OnPickTextureFromAlbum)), () => OnPickTextureFromAlbum?.Invoke(texture));
    }

    private static Texture2D? ReadTexture(string path)
    {
        try
        {
            var texture = new Texture2D(2, 2, TextureFormat.ARGB32, mipChain: false);
            return texture.LoadImage(File.ReadAllBytes(path)) ? texture : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    public void onPermissionGranted(string? code) =>
        Guarded(LogHandlerFailed(nameof(OnPermissionAction)), () => OnPermissionAction?.Invoke(true, code ?? ""));

    public void onPermissionDenied(string? code) =>
        Guarded(LogHandlerFailed(nameof(OnPermissionAction)), () => OnPermissionAction?.Invoke(false, code ?? ""));

    /// <summary>
    /// Only the exact lower-case text "true" gives true; "True", an empty text and null give false.
    /// </summary>
    public void OnNeedUpgradeVersion(string? text) =>
        Guarded(LogHandlerFailed(nameof(OnUpgradeAction)), () => OnUpgradeAction?.Invoke(text == "true"));

    public void NBViewDidShow() => m_newsblastIsShow = true;

    public void NBViewDidNotShow() => m_newsblastIsShow = false;

    public void NBViewDidClickCancel() => m_newsblastIsShow = false;

    public void viewDidClickOK() => m_newsblastIsShow = false;

    public void willShowStoreProductViewController() => m_isShowRate = true;

    public void dismissedStoreProductViewController() => m_isShowRate = false;

    /// <summary>
    /// The types that pause audio and end a waiting interstitial retry when they appear.
    /// </summary>
    private static bool IsFullScreen(AdType type) =>
        type is AdType.AdTypeInterstitialAds or AdType.AdTypeCrossPromoAds or AdType.AdTypeRewardedAds;

    /// <summary>
    /// An empty answer becomes a record with default fields, so callers need no check for a null
    /// record, only for null text fields.
    /// </summary>
    private static T Parse<T>(string? json) where T : new() =>
        string.IsNullOrEmpty(json) ? new T() : JsonRecords.FromJson<T>(json);

    /// <summary>
    /// Keeps an exception in script code from reaching the native caller. The action stops at the
    /// first exception, so where one action calls two handlers, a failure in the first skips the
    /// second.
    /// </summary>
    private void Guarded(string logText, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Engine.Log.Error(logText + e.Message);
        }
    }
}

/*
 * Runs PluginManager against a simulated phone and checks its ad, reward, language, permission and
 * microphone flows. A test first calls Start, which shapes the device profile, builds the host,
 * installs the text resources and only then reads PluginManager.Instance. From there a test calls
 * the manager as game code would, or feeds it native callbacks as JSON strings, and moves
 * simulated time on with Host.Step or StepSeconds. Results are read from the phone's overlay and
 * request list, the manager's status, the captured log and the two reward lists.
 */
using Corvane.Engine;
using Corvane.Engine.Assets;
using Status = Corvane.Shell.Native.PluginManager.RequestRewardAdStatus;

namespace Corvane.Device.Tests;

/// <summary>The plugin manager's flows against the simulated phone on a headless host.</summary>
public sealed class PluginManagerTests : IDisposable
{
    private const string NoNetworkText = "No network, no ad.";
    private const string LoadProblemText = "The ad did not load.";
    private const string ChineseNoNetworkText = "没有网络";

    private readonly List<LogEntry> _log = [];
    private PhoneTestHost _t = null!;
    private PluginManager _pm = null!;
    private readonly List<(string Item, int Amount, bool Skipped)> _rewards = [];
    private readonly List<(string Item, int Amount, bool Skipped)> _handlerRewards = [];

    /// <summary>
    /// Runs before anything else in a test, since _t and _pm are null until then. The change is
    /// applied before the host is built, because PhoneTestHost takes the platform from the profile
    /// in its constructor.
    /// </summary>
    private void Start(Action<DeviceProfile>? change = null, string preset = "android-test")
    {
        var profile = DeviceProfile.Preset(preset);
        change?.Invoke(profile);
        _t = new PhoneTestHost(profile);
        // PhoneTestHost puts a recorder on an object named "[PluginManager]". It goes before the
        // manager is created, so that callbacks addressed to that name have one receiver.
        SceneObject.DestroyImmediate(_t.Callbacks.SceneObject);
        var folder = Path.Combine(_t.Host.Engine.Paths.DataRoot, "builtin");
        Directory.CreateDirectory(folder);
        // The English table has both keys while the Chinese one lacks AdLoadProblem, which lets
        // TheSameLanguageTwiceLoadsOnce see what a missing translation gives.
        File.WriteAllText(Path.Combine(folder, "en.txt"), $"{PluginManager.AdUnlockNoNetwork}={NoNetworkText}\n{PluginManager.AdLoadProblem}={LoadProblemText}\n");
        File.WriteAllText(Path.Combine(folder, "zh.txt"), $"{PluginManager.AdUnlockNoNetwork}={ChineseNoNetworkText}\n");
        var toc = new BundleTableOfContents
        {
            Assets =
            [
                new BundleAssetEntry { Name = PluginManager.EnglishResource, Kind = AssetKinds.Text, Entry = "en.txt" },
                new BundleAssetEntry { Name = PluginManager.ChineseResource, Kind = AssetKinds.Text, Entry = "zh.txt" },
            ],
        };
        File.WriteAllBytes(Path.Combine(folder, BundleFormat.ResourceIndexFile), toc.ToJsonBytes());
        BuiltinResources.Use(_t.Host.Engine, folder);
        // Subscribed before the first read of Instance, so that messages logged while the manager
        // comes up are captured too.
        _t.Host.Engine.Log.MessageReceived += _log.Add;
        _pm = PluginManager.Instance;
        // The event is recorded apart from the per-request callback Reward, so that tests can
        // check that a grant arrives through both channels.
        _pm.OnAdsRewardHandler += (item, amount, skipped) => _handlerRewards.Add((item, amount, skipped));
    }

    private void Reward(string item, int amount, bool skipped) => _rewards.Add((item, amount, skipped));

    private AdAudioPause Audio => AdAudioPause.Of(_t.Host.Engine);

    private SimulatedPhone Phone => _t.Phone;

    /// <summary>
    /// The null check covers a test that fails inside Start before the host is assigned.
    /// </summary>
    public void Dispose() => _t?.Dispose();

    [Fact]
    public void ARewardedVideoPlaysWithTheAudioPausedAndGrantsItsReward()
    {
        Start();

        Assert.True(_pm.ShowRewardAdOrShowCrossIfRewardNotReady(Reward));
        Assert.Equal(Status.RequestRewardAdStatusRewarding, _pm.RewardStatus);
        Assert.Contains(_log, e => e.Message == PluginManager.LogRewarding + nameof(Status.RequestRewardAdStatusRewarding));
        // The status changes within the call, but the pause is checked only after a frame, when
        // the ad has reported that it opened.
        _t.Host.Step();
        Assert.True(Audio.Paused);
        Assert.True(_pm.CheckScreenAdIsShowed());

        // The extra 0.1 seconds carries the clock past the end of the video, whatever length the
        // profile sets.
        _t.Host.StepSeconds(Phone.Profile.rewardedVideoSeconds + 0.1);

        Assert.Equal([("Reward", 1, false)], _rewards);
        Assert.Equal(_rewards, _handlerRewards);
        Assert.False(Audio.Paused);
        // PauseCount still reads 1 after the audio resumed, so it counts pauses made and not
        // pauses outstanding.
        Assert.Equal(1, Audio.PauseCount);
        Assert.Equal(Status.RequestRewardAdStatusNone, _pm.RewardStatus);
        Assert.False(_pm.CheckScreenAdIsShowed());
    }

    [Fact]
    public void ASecondRequestWithinOneSecondIsRefusedAtOnceWithoutDialogAndKeepsTheFirstCallback()
    {
        Start(p => p.adFill = DeviceProfile.FillNever);
        var second = new List<string>();

        Assert.False(_pm.ShowRewardAdOrShowCrossIfRewardNotReady(Reward));
        Assert.Equal(LoadProblemText, Phone.Overlay.Alert);
        // Clears the first alert, so that the null check further down would catch one raised by
        // the refused requests.
        Phone.Internal.DismissAlert();
        Assert.False(_pm.ShowRewardAdOrShowCrossIfRewardNotReady((item, _, _) => second.Add(item)));
        _pm.ShowInterstitialRewardAd(_ => second.Add("interstitial"));

        Assert.Null(Phone.Overlay.Alert);
        Assert.Single(Phone.Ads.Requests);
        // The gate opens again by simulated time: it is still shut here and open 1.05 seconds
        // later.
        Assert.False(_pm.CanRequestReward);
        _t.Host.StepSeconds(1.05);
        Assert.True(_pm.CanRequestReward);

        // Amount 5 and isskipped 0 become ("coins", 5, false). They reach the callback of the
        // first request, because a refused request must not replace the stored one.
        _pm.OnRewarded("{\"item_name\":\"coins\",\"amount\":5,\"isskipped\":0}");
        Assert.Equal([("coins", 5, false)], _rewards);
        Assert.Empty(second);
    }

    [Fact]
    public void WithoutNetworkTheRequestShowsTheNoNetworkAlertAndLeavesTheStatus()
    {
        Start(preset: "offline");
        var interstitial = new List<bool>();

        Assert.False(_pm.ShowRewardAd(new Dictionary<string, string> { ["scene"] = "shop" }, Reward));
        Assert.Equal(NoNetworkText, Phone.Overlay.Alert);
        Assert.Equal(Status.RequestRewardAdStatusNone, _pm.RewardStatus);
        Assert.Empty(Phone.Ads.Requests);

        // Waits out the one-second gate that the refused video request has started. Without it the
        // interstitial call would be dropped and its callback would stay silent.
        _t.Host.StepSeconds(1.05);
        _pm.ShowInterstitialRewardAd(interstitial.Add);
        Assert.Equal([false], interstitial);
        // This call falls inside the new gate, so it adds no second false: a request refused by
        // the gate does not answer its callback at all.
        _pm.ShowInterstitialRewardAd(interstitial.Add);
        Assert.Equal([false], interstitial);
        Assert.Empty(Phone.Ads.Requests);
    }

    [Fact]
    public void AFailedVideoIsReplacedByAnInterstitialWhoseClosingGrantsTheCrossReward()
    {
        Start(p => p.adFill = DeviceProfile.FailVideoPlayback);
        var timeouts = new List<AdType>();
        _pm.OnAdsShowTimeoutHandler += timeouts.Add;

        Assert.True(_pm.ShowRewardAdOrShowCrossIfRewardNotReady(Reward));
        _t.Host.Step();
        // One frame is enough for the failure to arrive and the replacement to open: the status
        // goes from Rewarding to Crossing and the overlay shows type 2722.
        Assert.Equal(Status.RequestRewardAdStatusCrossing, _pm.RewardStatus);
        Assert.Equal(2722, Phone.Overlay.FullScreenAdType);
        Assert.Contains(_log, e => e.Message == PluginManager.LogTimeoutVideo);
        // The replacement's own opening report needs another frame before the audio pause can be
        // checked.
        _t.Host.Step();
        Assert.True(Audio.Paused);

        Phone.Ads.CloseFullScreenAd();
        _t.Host.Step();

        Assert.Equal([(PluginManager.RewardCrossItem, 1, false)], _rewards);
        Assert.Equal(_rewards, _handlerRewards);
        // The timeout names the rewarded ad that failed, not the interstitial that took its place.
        Assert.Equal([AdType.AdTypeRewardedAds], timeouts);
        Assert.False(Audio.Paused);
        Assert.Equal(Status.RequestRewardAdStatusNone, _pm.RewardStatus);
    }

    [Fact]
    public void FiveRefusedInterstitialsShowTheLoadingViewForAboutFiveSecondsThenTheAlertAndFalse()
    {
        Start(p => p.adFill = DeviceProfile.FillNever);
        var results = new List<bool>();

        _pm.ShowInterstitialRewardAd(results.Add);
        Assert.True(Phone.Overlay.LoadingViewVisible);
        // The window is tight on purpose: at 4.9 seconds the retries are still running, at 5.1
        // they have ended with the alert and a single false.
        _t.Host.StepSeconds(4.9);
        Assert.True(Phone.Overlay.LoadingViewVisible);
        Assert.Empty(results);
        _t.Host.StepSeconds(0.2);

        Assert.Equal([false], results);
        Assert.False(Phone.Overlay.LoadingViewVisible);
        Assert.Equal(LoadProblemText, Phone.Overlay.Alert);
        // Six requests are the first attempt plus five retries. All ask for 2722, so this flow
        // does not fall back to a rewarded video.
        Assert.Equal(6, Phone.Ads.Requests.Count);
        Assert.All(Phone.Ads.Requests, r => Assert.Equal(2722, r.AdType));
    }

    [Fact]
    public void ARetriedInterstitialThatShowsGrantsTheInterstitialRewardWhenClosed()
    {
        Start(p => p.adFill = DeviceProfile.FillNever);
        var results = new List<bool>();
        _pm.ShowInterstitialRewardAd(results.Add);
        _t.Host.StepSeconds(1.5);
        // The profile is changed while the phone runs, so the attempts up to 1.5 seconds fail and
        // a later retry, within the next 1.1 seconds, finds an ad.
        Phone.Profile.adFill = DeviceProfile.FillAlways;

        _t.Host.StepSeconds(1.1);
        Assert.Equal(Status.RequestInterstitialReward, _pm.RewardStatus);
        Assert.False(Phone.Overlay.LoadingViewVisible);
        Phone.Ads.CloseFullScreenAd();
        // Six seconds is longer than the whole retry sequence, so a retry left running after the
        // success would show up as a second result or an alert.
        _t.Host.StepSeconds(6);

        Assert.Equal([true], results);
        Assert.Null(Phone.Overlay.Alert);
    }

    [Fact]
    public void TwoExpansionsPauseTheAudioOnceAndTheCollapseResumesIt()
    {
        Start();
        const string ad = "{\"ad_type\":2722,\"error_msg\":\"\",\"ad_id\":\"x\"}";
        var shown = new List<(AdType, string)>();
        _pm.OnAdsShowWithAdIdHandler += (type, id) => shown.Add((type, id));

        // Sent by method name through the scene object, so renaming OnAdsExpanded breaks this path
        // without a build error.
        _pm.SceneObject.SendMessage("OnAdsExpanded", ad);
        _pm.SceneObject.SendMessage("OnAdsExpanded", ad);
        Assert.Equal(1, Audio.PauseCount);
        Assert.True(Audio.Paused);
        // One collapse undoes both expansions. The pause is a state and not a nested count, while
        // the show event still fires for each expansion.
        _pm.SceneObject.SendMessage("OnAdsCollapsed", ad);

        Assert.False(Audio.Paused);
        Assert.Equal(1, Audio.PauseCount);
        Assert.Equal([(AdType.AdTypeInterstitialAds, "x"), (AdType.AdTypeInterstitialAds, "x")], shown);
    }

    [Fact]
    public void ABannerCollapseRaisesBothRemoveEventsAndTouchesNeitherStatusNorAudio()
    {
        Start();
        var removed = new List<string>();
        _pm.OnAdsWillRemoveHandler += t => removed.Add("will " + t);
        _pm.OnAdsRemoveHandler += t => removed.Add("removed " + t);
        // A rewarded video is put in progress first, so that there is a status and an audio pause
        // for the banner's collapse to disturb.
        Assert.True(_pm.ShowRewardAdOrShowCrossIfRewardNotReady(Reward));
        _t.Host.Step();

        _pm.OnAdsCollapsed("{\"ad_type\":2720}");

        Assert.Equal(["will AdTypeBannerAds", "removed AdTypeBannerAds"], removed);
        Assert.Equal(Status.RequestRewardAdStatusRewarding, _pm.RewardStatus);
        Assert.True(Audio.Paused);
    }

    [Fact]
    public void TheBannerShowsOnceTheActiveSceneReachesTheBannerIndex()
    {
        Start();
        _t.Host.StepSeconds(2);
        Assert.False(Phone.Overlay.BannerVisible);

        // Scenes are numbered in the order they are added, so "launch" is 0 and "home" is 1.
        // Loading "home" moves the active index on to where the banner appears.
        _t.Host.Engine.Scenes.AddToBuild("launch", _ => { });
        _t.Host.Engine.Scenes.AddToBuild("home", _ => { });
        _t.Host.Engine.Scenes.LoadScene("home");
        _t.Host.StepSeconds(0.6);

        Assert.True(Phone.Overlay.BannerVisible);
        Assert.Single(Phone.Ads.Requests, r => r.AdType == 2720);
    }

    [Fact]
    public void TheReadyAnswerReachesTheCallbackOnlyOnce()
    {
        Start();
        var answers = new List<string>();

        _pm.AddNetworkCheckCallBack(answers.Add);
        _t.Host.Step();
        // The callback was already answered with "true" in the step before, so this second message
        // finds nobody to tell.
        _pm.SceneObject.SendMessage("OnNetworkIsReady", "again");

        Assert.Equal(["true"], answers);
    }

    [Fact]
    public void OffThePhoneTheHandshakeFailsIntoTheLogAndTheCallbackNeverFires()
    {
        // With a desktop platform there is no Java side to answer the handshake. The manager has
        // to turn that failure into a log line and not let it reach the caller.
        Start(p => p.platform = "desktop");
        var answers = new List<string>();

        _pm.AddNetworkCheckCallBack(answers.Add);
        _t.Host.StepFrames(3);

        Assert.Empty(answers);
        Assert.Contains(_log, e => e.Message.StartsWith(PluginManager.LogNotifyFailed, StringComparison.Ordinal));
    }

    [Fact]
    public void TheSameLanguageTwiceLoadsOnce()
    {
        Start(preset: "ios");

        _pm.SetLanguage("ChineseTraditional");
        _pm.SetLanguage("ChineseTraditional");

        // The second identical call adds no request, so the list holds one "zh".
        Assert.Equal(["zh"], Phone.Ios.LanguageRequests);
        Assert.Equal(ChineseNoNetworkText, _pm.GetLocalization(PluginManager.AdUnlockNoNetwork));
        // A key missing from the current table gives an empty string and not the English text.
        Assert.Equal("", _pm.GetLocalization(PluginManager.AdLoadProblem));
        // French has no table of its own here and is served by English, so the request sent is
        // "en".
        _pm.SetLanguage("French");
        Assert.Equal(["zh", "en"], Phone.Ios.LanguageRequests);
        Assert.Equal(LoadProblemText, _pm.GetLocalization(PluginManager.AdLoadProblem));
    }

    [Fact]
    public void ASubscriberThatThrowsIsLoggedAndTheCollapseGoesOn()
    {
        Start(p => p.adFill = DeviceProfile.FailVideoPlayback);
        var removed = new List<AdType>();
        // Added after the recorder from Start, and throws on every grant. The request's own
        // callback, the remove event, the audio resume and the status reset must still happen.
        _pm.OnAdsRewardHandler += (_, _, _) => throw new InvalidOperationException("boom");
        _pm.OnAdsRemoveHandler += removed.Add;
        _pm.ShowRewardAdOrShowCrossIfRewardNotReady(Reward);
        _t.Host.StepFrames(2);

        Phone.Ads.CloseFullScreenAd();
        _t.Host.Step();

        Assert.Contains(_log, e => e.Message == PluginManager.LogRewardHandlerFailed + "boom");
        Assert.Equal([(PluginManager.RewardCrossItem, 1, false)], _rewards);
        // The ad that closes is the replacement interstitial, so its type is reported and not that
        // of the failed video.
        Assert.Equal([AdType.AdTypeInterstitialAds], removed);
        Assert.False(Audio.Paused);
        Assert.Equal(Status.RequestRewardAdStatusNone, _pm.RewardStatus);
    }

    [Fact]
    public void ASecondPluginManagerDestroysItsOwnObject()
    {
        Start();

        var second = new SceneObject("other").AddComponent<PluginManager>();
        // The duplicate's destruction is checked after a frame, and the first manager must remain
        // the Instance under its own name.
        _t.Host.Step();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(_pm, PluginManager.Instance);
        Assert.Equal(PluginManager.ObjectName, _pm.SceneObject.Name);
    }

    [Fact]
    public void TheSmallerCallbacksPassTheirValuesOn()
    {
        Start();
        var upgrades = new List<bool>();
        var paths = new List<string>();
        var permissions = new List<(bool, string)>();
        _pm.OnUpgradeAction = upgrades.Add;
        _pm.OnPickImageFromAlbum = paths.Add;
        _pm.OnPermissionAction = (granted, code) => permissions.Add((granted, code));

        _pm.OnNeedUpgradeVersion("true");
        // Only the exact lower-case "true" counts: "True" and an empty string both give false.
        _pm.OnNeedUpgradeVersion("True");
        _pm.OnNeedUpgradeVersion("");
        _pm.OnPickImageFinished("{\"path\":\"/sdcard//DCIM//a.png\"}");
        // An empty payload is dropped without calling the handler, so one path remains, with its
        // doubled slashes reduced to single ones.
        _pm.OnPickImageFinished("");
        _pm.RequestPermission();
        // The permission answer comes back on the next frame, carrying the request code 100 as the
        // string "100".
        _t.Host.Step();
        _pm.OnAdsExpanded("{\"ad_type\":2720}");

        Assert.Equal([true, false, false], upgrades);
        Assert.Equal(["/sdcard/DCIM/a.png"], paths);
        Assert.Equal([(true, "100")], permissions);
        Assert.Equal([(100, 8388608L)], Phone.Permissions.Requests);
        // A banner counts as shown for its own type but not as a screen ad, so the two checks
        // disagree here.
        Assert.True(_pm.CheckAdIsShowed(AdType.AdTypeBannerAds));
        Assert.False(_pm.CheckScreenAdIsShowed());
    }

    /// <summary>
    /// An error text only acts when it belongs to the ad type in the same message. The first two
    /// rows pair a type with the other kind's error, and the third has no error text.
    /// </summary>
    [Theory]
    [InlineData(2722, PluginManager.VideoPlaybackError)]
    [InlineData(2724, PluginManager.InterstitialShowingError)]
    [InlineData(2724, "")]
    public void AFailureOfAnotherKindThanItsAdChangesNothingButTheLog(int adType, string error)
    {
        Start();
        _pm.ShowRewardAdOrShowCrossIfRewardNotReady(Reward);
        _t.Host.Step();
        var timeouts = new List<AdType>();
        _pm.OnAdsShowTimeoutHandler += timeouts.Add;

        _pm.OnAdsFailed($"{{\"ad_type\":{adType},\"error_msg\":\"{error}\"}}");

        Assert.Equal(Status.RequestRewardAdStatusRewarding, _pm.RewardStatus);
        Assert.True(Audio.Paused);
        Assert.Empty(timeouts);
        Assert.Null(Phone.Overlay.Alert);
        Assert.Contains(_log, e => e.Message.StartsWith(PluginManager.LogAdsFailed, StringComparison.Ordinal)
            && e.Message.EndsWith(PluginManager.LogAdsFailedStatus + nameof(Status.RequestRewardAdStatusRewarding), StringComparison.Ordinal));
    }

    [Fact]
    public void AnInterstitialRewardThatFailsToShowAlertsAndGrantsNothing()
    {
        Start(p => p.adFill = DeviceProfile.FailInterstitialShowing);
        var results = new List<bool>();
        var timeouts = new List<AdType>();
        _pm.OnAdsShowTimeoutHandler += timeouts.Add;

        _pm.ShowInterstitialRewardAd(results.Add);
        Assert.Equal(Status.RequestInterstitialReward, _pm.RewardStatus);
        // The showing failure arrives after the call has returned, so the status is
        // RequestInterstitialReward first and Failed only later.
        _t.Host.StepSeconds(2);

        Assert.Equal(Status.RequestRewardAdStatusFailed, _pm.RewardStatus);
        Assert.Equal(LoadProblemText, Phone.Overlay.Alert);
        Assert.Equal([AdType.AdTypeInterstitialAds], timeouts);
        // Unlike the path where the retries run out, the callback is not even told false here.
        Assert.Empty(results);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MicrophoneReportsBecomeLevelsABlowOrAFailureThatStopsTheCheck(bool granted)
    {
        Start(p => p.permissionsGranted = granted);
        var events = new List<string>();
        _pm.OnBlowing = v => events.Add("level " + v);
        _pm.OnBlowSuccessfully = () => events.Add("blow");
        _pm.OnBlowFailed = e => events.Add("failed " + e);

        _pm.StartToCheckMicrophone();
        // Time for exactly one level report before the blow. Without the permission the check has
        // already stopped, so the blow that follows adds no event.
        _t.Host.StepSeconds(0.55);
        Phone.Internal.Blow();
        _t.Host.Step();

        Assert.Equal(granted ? ["level 20", "blow"] : ["failed microphone permission denied"], events);
        Assert.Equal(granted, Phone.Internal.CheckingMicrophone);
    }

    [Fact]
    public void TheLocalisationTableKeepsWhatTheFormatSays()
    {
        Start(p => p.platform = "desktop");
        // Lines are split at the line feed alone, which is why "a" keeps its carriage return. "b"
        // ends with the value of its last line, and the entries "=" and "x" do not stop the lines
        // after them from loading.
        _pm.english = new TextAsset("en", System.Text.Encoding.UTF8.GetBytes("a=1\r\nb=2=3\n=\nx\nb=4\nc=\n"));

        Assert.Equal("1\r", _pm.GetLocalization("a"));
        Assert.Equal("4", _pm.GetLocalization("b"));
        Assert.Equal("", _pm.GetLocalization("c"));
        // A line without an equals sign reads the same as a key that is not there.
        Assert.Equal("", _pm.GetLocalization("x"));
        Assert.Equal("", _pm.GetLocalization("missing"));
    }
}

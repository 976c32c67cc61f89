/*
 * Calls the phone's services the way scripts do, through the Android adapters or the iOS bindings,
 * and checks the simulated phone's state and the messages that come back. State such as overlays
 * changes within the call, whereas messages to the receiver wait for a frame, so tests step the
 * host before reading t.Callbacks. Where a service answers through an adapter, the receiver's name
 * is registered first. Each test owns its host, and the using declaration disposes it at the end.
 */
using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Native;

namespace Corvane.Device.Tests;

public class PhoneServicesTests
{
    /// <summary>
    /// Fetches the adapter anew on each use, so it is first asked for after the test has created
    /// its host.
    /// </summary>
    private static KyxInternalAdapter Internal => KyxInternalAdapter.getInstance();

    [Theory]
    [InlineData("android-test", true)]
    [InlineData("offline", false)]
    public void TheReadyHandshakeAnswersOnTheNextFrameWithTheNetworkState(string preset, bool reachable)
    {
        using var t = new PhoneTestHost(DeviceProfile.Preset(preset));
        KyxAdsVexaAdapter.getInstance().setVexaObjName(PhoneTestHost.Receiver);

        // Goes through the Java class and its static instance field rather than an adapter, so the
        // name lookup is exercised as well.
        new JavaClass(AndroidHelper.QorSdkClassName).GetStatic(AndroidHelper.InstanceField)!.Call("vexaIsReady");
        // The answer must not arrive inside the call that caused it; a script may still be setting
        // itself up at that point.
        Assert.Empty(t.Callbacks.Received);
        t.Host.Step();

        Assert.Equal([reachable ? "true" : "false"], t.Callbacks.TextsOf("OnNetworkIsReady"));
        Assert.Equal(reachable, Internal.checkNetworkAvailable());
    }

    [Fact]
    public void MessagesPostedFromAnotherThreadAreDeliveredOnTheMainThreadDuringTheFrame()
    {
        using var t = new PhoneTestHost();

        var worker = new Thread(() => NativeMessages.Send(t.Host.Engine, PhoneTestHost.Receiver, "OnAdsLoaded", "from worker"));
        worker.Start();
        // Waiting for the worker guarantees that the message is already posted, so the empty list
        // below proves it was queued and not delivered from the worker's thread.
        worker.Join();
        // Nothing is registered under this name in the test; the message has to vanish without an
        // exception and without holding back the one queued before it.
        NativeMessages.Send(t.Host.Engine, "[Nobody]", "OnAdsLoaded", "lost");
        Assert.Empty(t.Callbacks.Received);
        t.Host.Step();

        Assert.Equal([("OnAdsLoaded", "from worker")], t.Callbacks.Received);
        // Compares the thread that ran the receiver with the thread stepping the host, which is
        // this one.
        Assert.Equal([Environment.CurrentManagedThreadId], t.Callbacks.Threads);
    }

    [Fact]
    public void ToastsFadeAlertsQueueUntilDismissedAndTheLoadingViewFollowsTheCalls()
    {
        using var t = new PhoneTestHost();

        Internal.makeToast("saved");
        Internal.popAlertDialog("first");
        // Waits behind the first alert, so Overlay.Alert keeps showing "first" until that one is
        // dismissed.
        Internal.showNetworkAlert();
        Internal.showLoadingView();
        Assert.Equal(["saved"], t.Phone.Overlay.Toasts);
        Assert.Equal("first", t.Phone.Overlay.Alert);
        Assert.True(t.Phone.Overlay.LoadingViewVisible);

        // Steps a tenth of a second past a toast's lifetime. Time alone removes the toast, while
        // the alert and the loading view need the explicit calls that follow.
        t.Host.StepSeconds(SimulatedPhone.ToastSeconds + 0.1);
        t.Phone.Internal.DismissAlert();
        Internal.removeLoadingView();

        Assert.Empty(t.Phone.Overlay.Toasts);
        Assert.Equal(SimulatedInternal.NetworkAlertText, t.Phone.Overlay.Alert);
        Assert.False(t.Phone.Overlay.LoadingViewVisible);
        t.Phone.Internal.DismissAlert();
        Assert.Null(t.Phone.Overlay.Alert);
    }

    [Fact]
    public void AnalyticsCallsAreAppendedAsJsonLinesAndShownWhenThePanelIsOn()
    {
        using var t = new PhoneTestHost();
        var analytics = KyxAnalyticsAdapter.getInstance();

        analytics.sendEventByMap("download_start", new Dictionary<string, string> { ["app"] = "puzzle" });
        analytics.sendEvent("ui", "tap", "play", 2L);
        analytics.sendScreen("home");

        // Read while the host is still running, so each call must have written its line out
        // already and not wait for shutdown.
        var lines = File.ReadAllLines(t.Phone.Analytics.FilePath);
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("sendEventByMap", first.RootElement.GetProperty("call").GetString());
        Assert.Equal("download_start", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("puzzle", first.RootElement.GetProperty("params").GetProperty("app").GetString());
        // A present-day Unix time in milliseconds passes this bound; one in seconds would be about
        // a thousand times too small.
        Assert.True(first.RootElement.GetProperty("time").GetInt64() > 1_600_000_000_000);
        using var second = JsonDocument.Parse(lines[1]);
        // GetInt64 throws on a JSON string, so the value has to be written as a number.
        Assert.Equal(2L, second.RootElement.GetProperty("value").GetInt64());

        // Null means the panel is off, even though three calls are already recorded; once toggled
        // on it shows the same lines as the file, in the same order.
        Assert.Null(t.Phone.Overlay.AnalyticsPanel);
        t.Phone.Analytics.TogglePanel();
        Assert.Equal(lines, t.Phone.Overlay.AnalyticsPanel);
    }

    [Theory]
    [InlineData(true, "onPermissionGranted")]
    [InlineData(false, "onPermissionDenied")]
    public void PermissionRequestsAreAnsweredWithTheRequestCode(bool granted, string answer)
    {
        using var t = new PhoneTestHost(PhoneTestHost.Profile(p => p.permissionsGranted = granted));
        var permissions = KyxPermissionAdapter.getInstance();
        permissions.setVexaObjectName(PhoneTestHost.Receiver);

        permissions.requestRuntimePermissions(100, 8388608L);
        t.Host.Step();

        // The request code comes back as text, and which of the two methods is called carries the
        // decision. The permission value is not sent back, only recorded in Requests.
        Assert.Equal([(answer, "100")], t.Callbacks.Received);
        Assert.Equal([(100, 8388608L)], t.Phone.Permissions.Requests);
    }

    [Fact]
    public void TheInternalCallbacksReachTheRegisteredObject()
    {
        using var t = new PhoneTestHost(PhoneTestHost.Profile(p =>
        {
            p.needUpgrade = true;
            p.accountLoggedIn = true;
            p.userData = "{\"level\":4}";
        }));
        Internal.setVexaObjName(PhoneTestHost.Receiver);

        Internal.checkAppVersion();
        Internal.dataSyncByUserid("u-1");
        Internal.sendEmailAndFilePic("", "look", "/p.png");
        Internal.startToCheckMicrophone();
        t.Host.StepSeconds(0.55);
        t.Phone.Internal.Blow();
        // Checking stops right after the blow, before another frame runs. The BLOWED report must
        // still arrive, and the following second must add no further reports, which leaves exactly
        // one OK and one BLOWED.
        Internal.stopCheckingMicrophone();
        t.Host.StepSeconds(1);

        Assert.Equal(["true"], t.Callbacks.TextsOf("OnNeedUpgradeVersion"));
        Assert.Equal(["{\"level\":4}"], t.Callbacks.TextsOf("OnRestoreUserDataSuccessfully"));
        Assert.Single(t.Callbacks.TextsOf("OnShareSuccessed"));
        var microphone = t.Callbacks.TextsOf("MicrophoneStatusInfo").Select(j => JsonDocument.Parse(j!).RootElement.GetProperty("state").GetString()).ToList();
        Assert.Equal(["OK", "BLOWED"], microphone);
    }

    [Fact]
    public void TheMoreGamesPageShowsUntilClosedAndTellsItsObject()
    {
        using var t = new PhoneTestHost();
        var moreGames = KyxMoreGamesAdapter.getInstance();
        moreGames.setVexaObjectName(PhoneTestHost.Receiver);

        moreGames.refresh();
        moreGames.show(1);
        // The page is visible before any frame is stepped; only the messages about it have to
        // wait.
        Assert.True(t.Phone.Overlay.MoreGamesPageVisible);
        t.Phone.MoreGames.Close();
        t.Host.Step();

        Assert.False(t.Phone.Overlay.MoreGamesPageVisible);
        // One message for each of refresh, show and Close, delivered in the order of the calls
        // although a single frame carries them all.
        Assert.Equal(["OnMoreGameDownloadImagesFinished", "OnMoreGameDidAppear", "OnMoreGameDidDisappear"], t.Callbacks.Methods);
    }

    [Fact]
    public void OnIosTheSameServicesAnswerThroughTheBindings()
    {
        using var t = new PhoneTestHost(DeviceProfile.Preset("ios"));
        var ads = new AdsManagerScript();
        var internalScript = new InternalSDKManagerScript();
        ads.SetVexaObjectName(PhoneTestHost.Receiver);

        // Succeeds at once through the binding, while the matching OnAdsExpanded message reaches
        // the receiver only after the step below.
        Assert.True(ads.ShowAd(2724));
        Assert.Equal("AppStore", internalScript.getAppStoreName());
        internalScript.setLanguage("zh");
        t.Host.Step();

        Assert.Equal(["OnAdsExpanded"], t.Callbacks.Methods);
        Assert.Equal(["zh"], t.Phone.Ios.LanguageRequests);
        // With the iOS profile the Android route must fail loudly, so a script that takes the
        // wrong platform branch is noticed.
        Assert.Throws<JavaException>(() => AndroidHelper.getObj());
    }
}

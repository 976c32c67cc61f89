/*
 * Routes service calls through PlatformDispatch, which takes one delegate for the Android adapter,
 * one for the iOS bridge and, where a value is returned, a fallback for other platforms. The
 * IosOnly group at the end passes an iOS delegate alone, so Android gets the fallback there too.
 * The one piece of changing state is the registered object name: setVexaObjectNameForInternal has
 * to run before saveToAlbum if the save result is to reach an object. hasNotch and the desktop
 * store name are worked out here without a native call.
 */
namespace Corvane.Shell.Native;

/// <summary>
/// The internal services for the shell and the scripts: dialogs, toasts, the loading view, device facts,
/// rating and store pages, user data, notifications, the album, the microphone.
/// </summary>
public sealed class InternalSDKManagerScript
{
    /// <summary>The default store name off the phone platforms.</summary>
    public const string DesktopAppStoreName = "AppStore";

    /// <summary>The stack trace parser, made with the script.</summary>
    public readonly ExceptionParser parser = new();

    /// <summary>
    /// Null until setVexaObjectNameForInternal runs; saveToAlbum hands it to
    /// AlbumSaveMessages.Report as the receiver.
    /// </summary>
    private string? _vexaObjectName;

    /// <summary>
    /// Looked up again on each access, so the adapter belongs to the current engine. It is read
    /// only inside the Android delegates; reading it outside one would reach for the Java side on
    /// iOS and desktop as well.
    /// </summary>
    private static KyxInternalAdapter Android => KyxInternalAdapter.getInstance();

    public string? VexaObjectName => _vexaObjectName;

    public void setVexaObjectNameForInternal(string name)
    {
        // Stored before the dispatch and on every platform, so VexaObjectName reads the name back
        // even where no native call is made.
        _vexaObjectName = name;
        PlatformDispatch.Run(() => Android.setVexaObjName(name), ios => ios.SetInternalObjectName(name));
    }

    public void popAlertDialog(string message) =>
        PlatformDispatch.Run(() => Android.popAlertDialog(message), ios => ios.PopAlertDialog(message));

    public void showNetworkAlert() => PlatformDispatch.Run(() => Android.showNetworkAlert(), ios => ios.ShowNetworkAlert());

    /// <summary>
    /// The fallback is false, so a desktop run reads as offline whatever its connection.
    /// </summary>
    public bool checkNetworkAvailable() =>
        PlatformDispatch.Get(() => Android.checkNetworkAvailable(), ios => ios.CheckNetworkAvailable(), false);

    public bool isTablet() => PlatformDispatch.Get(() => Android.isTablet(), ios => ios.IsTablet(), false);

    public void showMoreGames() => PlatformDispatch.Run(() => Android.showMoreGames(), ios => ios.ShowMoreGames());

    public void doNewsBlast() => PlatformDispatch.Run(() => Android.doNewsBlast(), ios => ios.DoNewsBlast());

    public void refreshDCIM(string path) => PlatformDispatch.Run(() => Android.refreshDCIM(path), ios => ios.RefreshDCIM(path));

    /// <summary>
    /// Off the phones the answer is an empty string, but the Android adapter passes on a null from
    /// the SDK, so callers have to expect both. The other string getters with an empty fallback
    /// work the same way.
    /// </summary>
    public string? getSDCardPath() => PlatformDispatch.Get(() => Android.getSdcardPath(), ios => ios.GetSDCardPath(), "");

    public string? getAppIconPath() => PlatformDispatch.Get(() => Android.getAppIconPath(), ios => ios.GetAppIconPath(), "");

    public string? getAppName() => PlatformDispatch.Get(() => Android.getAppName(), ios => ios.GetAppName(), "");

    public void makeToast(string message) => PlatformDispatch.Run(() => Android.makeToast(message), ios => ios.MakeToast(message));

    public int listAssetFiles(string path) => PlatformDispatch.Get(() => Android.listAssetFiles(path), ios => ios.ListAssetFiles(path), 0);

    /// <summary>
    /// Saves the image to the album and tells the registered object (when it exists) "OnSaveImageSuccessed"
    /// or "OnSaveImageFailed". Nothing happens off the phone platforms.
    /// </summary>
    /// <param name="length">Not used.</param>
    public void saveToAlbum(byte[]? bytes, int length, string folder)
    {
        // Without this return the null fallback of Get would go on to Report, and a desktop run
        // would announce a failed save that was never tried.
        if (!PlatformDispatch.IsPhone)
        {
            return;
        }
        // A null path means failure. The Android adapter checks for null bytes itself and also
        // gives null for a refused folder or a file error; the iOS call is guarded here, so it is
        // not made without bytes.
        var path = PlatformDispatch.Get(
            () => Android.saveImageToAlbum(folder, bytes),
            ios => bytes is null ? null : ios.SaveImageToAlbum(folder, bytes),
            null);
        // Runs for success and failure alike, and reads the name only now, after the save, so the
        // receiver is the one registered last.
        AlbumSaveMessages.Report(_vexaObjectName, path);
    }

    /// <summary>
    /// The fallback is 0, not 1, so code that divides by the density or scales with it must handle
    /// the desktop case itself.
    /// </summary>
    public float densityScale() => PlatformDispatch.Get(() => Android.densityScale(), ios => ios.DensityScale(), 0f);

    public void rateUs() => PlatformDispatch.Run(() => Android.rateUs(), ios => ios.RateUs());

    public void sendEmail(string subject, string body) =>
        PlatformDispatch.Run(() => Android.sendEmail(subject, body), ios => ios.SendEmail(subject, body));

    public void sendEmailAndFilePic(string subject, string message, string path) => PlatformDispatch.Run(
        () => Android.sendEmailAndFilePic(subject, message, path),
        ios => ios.SendEmailAndFilePic(subject, message, path));

    /// <summary>
    /// On Android this ends the session of the internal services object; KyxAnalyticsAdapter has an
    /// endSession of its own, which is not called from here.
    /// </summary>
    public void endSession() => PlatformDispatch.Run(() => Android.endSession(), ios => ios.EndSession());

    public void showLoadingView() => PlatformDispatch.Run(() => Android.showLoadingView(), ios => ios.ShowLoadingView());

    public void removeLoadingView() => PlatformDispatch.Run(() => Android.removeLoadingView(), ios => ios.RemoveLoadingView());

    /// <summary>The user data as JSON.</summary>
    public string? getUserData() => PlatformDispatch.Get(() => Android.getUserData(), ios => ios.GetUserData(), "");

    /// <summary>True on the phone platforms, false elsewhere.</summary>
    public bool setUserData(string json) => PlatformDispatch.Get(
        () => Android.updateUserData(json),
        ios =>
        {
            // True is returned whatever becomes of the data, as in the Android adapter, so it
            // tells that the call was made and not that the data was stored.
            ios.UpdateUserData(json);
            return true;
        },
        false);

    /// <summary>
    /// Has an iOS branch too, despite the name; only desktop runs skip it.
    /// </summary>
    public void dataSyncForAndroid() => PlatformDispatch.Run(() => Android.dataSync(), ios => ios.DataSync());

    /// <summary>
    /// On Android this reaches the SDK method "dataManualRestore", a different one from the
    /// "userDataSync" behind dataSyncForAndroid, so the two are not interchangeable.
    /// </summary>
    public void dataSyncByUserid(string userid) =>
        PlatformDispatch.Run(() => Android.dataSyncByUserid(userid), ios => ios.DataSyncByUserid(userid));

    public bool isAccountAvailable() => PlatformDispatch.Get(() => Android.isAccountAvailable(), ios => ios.IsAccountAvailable(), false);

    public string? getUserID() => PlatformDispatch.Get(() => Android.getUserID(), ios => ios.GetUserID(), "");

    public void goAccountSetting() => PlatformDispatch.Run(() => Android.goAddAccount(), ios => ios.GoAccountSetting());

    public void goNetworkSetting() => PlatformDispatch.Run(() => Android.goNetworkSetting(), ios => ios.GoNetworkSetting());

    /// <summary>
    /// Asks another native method than isUserNotificationEnabled does, so the two answers can
    /// differ and neither stands in for the other.
    /// </summary>
    public bool isSysNotificationEnabled() =>
        PlatformDispatch.Get(() => Android.isSysNotificationEnable(), ios => ios.IsSysNotificationEnabled(), false);

    public bool isUserNotificationEnabled() =>
        PlatformDispatch.Get(() => Android.getUserNotificationStatus(), ios => ios.IsUserNotificationEnabled(), false);

    public void switchNotificationStatus(bool enabled)
    {
        // The native sides offer two calls without arguments, so the flag chooses the call instead
        // of being passed along.
        if (enabled)
        {
            PlatformDispatch.Run(() => Android.enableNotification(), ios => ios.EnableNotification());
        }
        else
        {
            PlatformDispatch.Run(() => Android.disableNotification(), ios => ios.DisableNotification());
        }
    }

    /// <summary>
    /// The number is handed on without any unit conversion. The fallback 0 looks the same as a
    /// device with no space left.
    /// </summary>
    public int getFreeSpaceSize() => PlatformDispatch.Get(() => Android.getFreeSpace(), ios => ios.GetFreeSpace(), 0);

    public void openUrlInApp(string url) => PlatformDispatch.Run(() => Android.openUrlInApp(url), ios => ios.OpenUrlInApp(url));

    /// <summary>The native debug flag; true off the phone platforms, so a desktop preview runs in test mode.</summary>
    public bool isTestMode() => PlatformDispatch.Get(() => Android.isDebug(), ios => ios.IsTestMode(), true);

    /// <summary>
    /// Uses the in-app rating call, while rateUs goes to a separate native method; on Android these
    /// are "rateUsInApp" and "rateUs".
    /// </summary>
    public void startAutoRateUs() => PlatformDispatch.Run(() => Android.rateUsInApp(), ios => ios.RateUsInApp());

    public void goToNotificationSettings() =>
        PlatformDispatch.Run(() => Android.goNotificationSetting(), ios => ios.GoToNotificationSettings());

    public void checkVersion() => PlatformDispatch.Run(() => Android.checkAppVersion(), ios => ios.CheckVersion());

    /// <summary>Opens the app's store page; the answer is always false.</summary>
    public bool goToAppStore()
    {
        PlatformDispatch.Run(() => Android.goAppStore(), ios => ios.GoToAppStore());
        return false;
    }

    /// <summary>False on the phone platforms; elsewhere whether the window is more than twice as long as it is wide.</summary>
    public bool hasNotch()
    {
        if (PlatformDispatch.IsPhone)
        {
            return false;
        }
        // Reached only off the phones, and needs a current engine because the window size comes
        // from its Screen.
        var screen = Engine.Engine.Require().Screen;
        // A size of zero has no ratio: 800 by 0 would divide to infinity, pass the test below and
        // report a notch.
        if (screen.Width <= 0 || screen.Height <= 0)
        {
            return false;
        }
        // Floats keep the fraction: 2340 by 1000 is 2.34 and counts as a notch, while integer
        // division would give 2 and fail the test. Exactly 2, as with 2160 by 1080, does not
        // count. Both quotients are tested so that portrait and landscape give the same answer.
        float width = screen.Width, height = screen.Height;
        return width / height > 2.0f || height / width > 2.0f;
    }

    public void RecordCustomException(string name, string message, string stackTrace) => PlatformDispatch.Run(
        () => Android.recordVexaException(name, message, stackTrace),
        ios => ios.RecordCustomException(name, message, stackTrace));

    public bool isInCN() => PlatformDispatch.Get(() => Android.isCN(), ios => ios.IsInCN(), false);

    public int getAppStoreCode() => PlatformDispatch.Get(() => Android.getAppStoreCode(), ios => ios.GetAppStoreCode(), 0);

    /// <summary>
    /// Unlike the other string getters this one falls back to a real name, so a desktop preview has
    /// a store name to show.
    /// </summary>
    public string? getAppStoreName() =>
        PlatformDispatch.Get(() => Android.getAppStoreName(), ios => ios.GetAppStoreName(), DesktopAppStoreName);

    public string? getPrivacyUrl() => PlatformDispatch.Get(() => Android.getPrivacyUrl(), ios => ios.GetPrivacyUrl(), "");

    public string? getTermOfUseUrl() => PlatformDispatch.Get(() => Android.getTermOfUseUrl(), ios => ios.GetTermOfUseUrl(), "");

    public string? getContactUsUrl() => PlatformDispatch.Get(() => Android.getContactUsUrl(), ios => ios.GetContactUsUrl(), "");

    public void pickImageFromAlbum() => PlatformDispatch.Run(() => Android.pickImageFromAlbum(), ios => ios.PickImageFromAlbum());

    public string? getMainAppUrls() => PlatformDispatch.Get(() => Android.getMainAppUrls(), ios => ios.GetMainAppUrls(), "");

    /// <summary>An empty event name makes no native call.</summary>
    public void messageTriggerEvent(string? eventName)
    {
        // The check sits in front of the dispatch because the Android adapter forwards the name as
        // it is.
        if (string.IsNullOrEmpty(eventName))
        {
            return;
        }
        PlatformDispatch.Run(() => Android.messageTriggerEvent(eventName), ios => ios.MessageTriggerEvent(eventName));
    }

    public string? getCommonValue() => PlatformDispatch.Get(() => Android.getCommonValue(), ios => ios.GetCommonValue(), "");

    /// <summary>
    /// The index goes to the native side unchanged, so the valid range is decided there and not
    /// here.
    /// </summary>
    public string? getCommonValueByIndex(int index) =>
        PlatformDispatch.Get(() => Android.getCommonValueByIndex(index), ios => ios.GetCommonValueByIndex(index), "");

    public string? getCountryCode() => PlatformDispatch.Get(() => Android.getCountryCode(), ios => ios.GetCountryCode(), "");

    public void startToCheckMicrophone() =>
        PlatformDispatch.Run(() => Android.startToCheckMicrophone(), ios => ios.StartToCheckMicrophone());

    public void stopCheckingMicrophone() =>
        PlatformDispatch.Run(() => Android.stopCheckingMicrophone(), ios => ios.StopCheckingMicrophone());

    // Only the iOS side has these; elsewhere they do nothing and give their defaults.

    public void startToCheckNetwork() => PlatformDispatch.IosOnly(ios => ios.StartToCheckNetwork());

    public void registerNotification() => PlatformDispatch.IosOnly(ios => ios.RegisterNotification());

    public void setLanguage(string language) => PlatformDispatch.IosOnly(ios => ios.SetLanguage(language));

    public void SignInWithApple() => PlatformDispatch.IosOnly(ios => ios.SignInWithApple());

    public void SignInWithFacebook() => PlatformDispatch.IosOnly(ios => ios.SignInWithFacebook());

    public void SignInWithWeChat() => PlatformDispatch.IosOnly(ios => ios.SignInWithWeChat());

    /// <summary>
    /// The -1 is the answer on Android as well as on desktop, since no Android delegate is passed.
    /// </summary>
    public int IsSignedIn() => PlatformDispatch.IosOnly(ios => ios.IsSignedIn(), -1);

    public bool IsFinishedSignIn() => PlatformDispatch.IosOnly(ios => ios.IsFinishedSignIn(), false);

    public void OpenStore(string storeId, bool inapp, string ct, string pt, float offsetY) =>
        PlatformDispatch.IosOnly(ios => ios.OpenStore(storeId, inapp, ct, pt, offsetY));

    /// <summary>
    /// Outside iOS false means that nobody asked, not that the app is absent; the same holds for
    /// the false of OpenApp.
    /// </summary>
    public bool HasInstalledApp(string token) => PlatformDispatch.IosOnly(ios => ios.HasInstalledApp(token), false);

    public bool OpenApp(string token) => PlatformDispatch.IosOnly(ios => ios.OpenApp(token), false);
}

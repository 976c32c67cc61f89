/*
 * Answers the native calls of an iOS build by handing them to the simulated phone's shared
 * services: ads, analytics, internal services, more games and permissions. Facts about the device
 * and the account are read from the profile at the moment of the call. The only state kept here is
 * the notification flag, the language list and the sign-in list; what else a call changes lives in
 * the phone. Callbacks travel through the ObjectName of the service concerned, so the matching
 * Set...ObjectName call belongs before the requests that expect an answer.
 */
using Corvane.Engine;
using Corvane.Engine.Native;

namespace Corvane.Device;

/// <summary>The iOS side of the simulated phone: the same services as the Java side, reached through the native bindings.</summary>
public sealed class SimulatedIosBindings : IIosNativeBindings
{
    private readonly SimulatedPhone _phone;

    /// <summary>
    /// Only the reference is stored. Services are looked up through the private properties below on
    /// each call, so nothing of the phone is read during construction.
    /// </summary>
    internal SimulatedIosBindings(SimulatedPhone phone) => _phone = phone;

    /// <summary>Every language the app told the native side ("en", "zh"), in order.</summary>
    public List<string> LanguageRequests { get; } = [];

    /// <summary>
    /// Set by RegisterNotification and not cleared again here. It is independent of the user's own
    /// notification switch, which lives in the internal services.
    /// </summary>
    public bool NotificationsRegistered { get; private set; }

    /// <summary>
    /// Provider names in call order, repeats included. IsFinishedSignIn looks only at whether this
    /// list has entries, so clearing it also resets that answer.
    /// </summary>
    public List<string> SignInRequests { get; } = [];

    private SimulatedAds Ads => _phone.Ads;
    private SimulatedInternal Internal => _phone.Internal;
    private SimulatedAnalytics Analytics => _phone.Analytics;
    private DeviceProfile Profile => _phone.Profile;

    public void SetAdsObjectName(string name) => Ads.ObjectName = name;
    public bool ShowAd(int adType) => Ads.ShowAd(adType);
    /// <summary>
    /// Copies the entries into a new dictionary because the ads service takes nullable values. The
    /// service therefore does not see later changes to the caller's dictionary, and a null info
    /// throws here.
    /// </summary>
    public bool ShowAdWithInfo(int adType, IReadOnlyDictionary<string, string> info) =>
        Ads.ShowAd(adType, info.ToDictionary(p => p.Key, p => (string?)p.Value));
    public void RemoveAd(int adType) => Ads.RemoveAd(adType);
    public void SetBannerPosition(int adType, int position) => Ads.SetBannerPosition(adType, position);
    /// <summary>
    /// The ads service reports width and height separately; they are joined with the width first.
    /// </summary>
    public Vector2 GetBannerSize(int adType) => new(Ads.BannerWidth(adType), Ads.BannerHeight(adType));
    /// <summary>
    /// Starting and stopping requests correspond to the service's RecoveryAds and InterruptAds, the
    /// pair that the Java side reaches as recoveryAds and interruptAds.
    /// </summary>
    public void StartAdsRequests() => Ads.RecoveryAds();
    public void StopAdsRequests() => Ads.InterruptAds();
    public void NotifyToPreloadAds() => Ads.NotifyToPreloadAds();
    public bool IsBannerShowing() => Ads.BannerShowing;
    public void VexaIsReady() => _phone.VexaIsReady();

    /// <summary>
    /// Event names and keys in this group must equal those in SimulatedJavaRuntime, so that one
    /// check of the analytics record fits both platforms. StartSession(3), for example, records
    /// "startSession" with type = 3.
    /// </summary>
    public void StartSession(int types) => Analytics.Record("startSession", new Dictionary<string, object?> { ["type"] = types });
    public void StartAllSessions() => Analytics.Record("startAllSessions", new Dictionary<string, object?>());
    public void EndAnalyticsSession() => Analytics.Record("endSession", new Dictionary<string, object?>());
    public void SendEvent(string action, string label) =>
        Analytics.Record("sendEvent", new Dictionary<string, object?> { ["action"] = action, ["label"] = label });
    /// <summary>
    /// Recorded under the same name as the two-argument overload; a reader tells them apart by the
    /// extra category and value keys.
    /// </summary>
    public void SendEvent(string category, string action, string label, long value) => Analytics.Record("sendEvent", new Dictionary<string, object?>
    {
        ["category"] = category, ["action"] = action, ["label"] = label, ["value"] = value,
    });
    /// <summary>
    /// The parameters are nested whole under "params" instead of being merged, so a parameter
    /// called "name" cannot overwrite the event's own name.
    /// </summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> parameters) =>
        Analytics.Record("sendEventByMap", new Dictionary<string, object?> { ["name"] = eventName, ["params"] = parameters });
    public void SendScreenEvent(string screenName) => Analytics.Record("sendScreenEvent", new Dictionary<string, object?> { ["screen"] = screenName });
    public void SendSubAppName(string name) => Analytics.Record("setSubAppName", new Dictionary<string, object?> { ["name"] = name });
    /// <summary>
    /// Debug mode is a setting of the analytics service and is not recorded as an event.
    /// </summary>
    public void SetAnalyticsDebugMode(bool debug) => Analytics.DebugMode = debug;
    public bool GetAnalyticsDebugMode() => Analytics.DebugMode;
    public void SetUserProperty(string key, string value) =>
        Analytics.Record("setUserProperties", new Dictionary<string, object?> { ["property"] = key, ["value"] = value });

    /// <summary>
    /// Assigns unconditionally, so it replaces a name that the news blast, rate or share setters
    /// put there earlier.
    /// </summary>
    public void SetInternalObjectName(string name) => Internal.ObjectName = name;
    public void PopAlertDialog(string message) => Internal.PopAlertDialog(message);
    public void ShowNetworkAlert() => Internal.ShowNetworkAlert();
    public bool CheckNetworkAvailable() => Profile.networkReachable;
    public bool IsTablet() => Profile.tablet;
    public void ShowMoreGames() => Internal.OpenPage("moregames");
    public void DoNewsBlast() => Internal.DoNewsBlast();
    public void CancelShowNewsBlast() => Internal.OpenPage("newsblast-cancel");
    public void RefreshDCIM(string path) => Internal.RefreshDcim(path);
    /// <summary>
    /// Asking for the path also creates the folder, so the caller can write into it at once.
    /// </summary>
    public string? GetSDCardPath() => Internal.GetSdCardPath();
    public string? GetAppIconPath() => Profile.appIconPath;
    public string? GetAppName() => Profile.appName;
    public void MakeToast(string message) => Internal.MakeToast(message);
    public int ListAssetFiles(string path) => Internal.ListAssetFiles(path);
    /// <summary>
    /// Returns null when there are no bytes, or when the folder is rooted or contains a ".."
    /// segment; otherwise the path of the written picture.
    /// </summary>
    public string? SaveImageToAlbum(string folder, byte[] data) => Internal.SaveImageToAlbum(folder, data);
    public float DensityScale() => Profile.densityScale;
    public void RateUs() => Internal.RateUs();
    public void RateUsInApp() => Internal.RateUsInApp();
    public bool IsRated() => Internal.Rated;
    public void OpenUrl(string url) => Internal.OpenPage(url);
    /// <summary>
    /// A null image path marks a mail without an attachment. The outcome arrives as
    /// OnShareSuccessed or OnShareFailed, depending on whether the profile's network is reachable.
    /// </summary>
    public void SendEmail(string subject, string body) => Internal.SendMail(subject, body, null);
    public void SendEmailAndFilePic(string subject, string message, string imagePath) => Internal.SendMail(subject, message, imagePath);
    public void EndSession() => Internal.EndSession();
    public void ShowLoadingView() => Internal.ShowLoadingView();
    public void RemoveLoadingView() => Internal.CloseLoadingView();
    public string? GetUserData() => Internal.UserData;
    /// <summary>
    /// Text that is not JSON throws JsonException and leaves the stored user data unchanged.
    /// </summary>
    public void UpdateUserData(string json) => Internal.UpdateUserData(json);
    public void DataSync() => Internal.UserDataSync();
    /// <summary>
    /// Succeeds only with a reachable network, a logged-in account and a non-empty id. Success
    /// sends back the user data, failure the id that was passed in.
    /// </summary>
    public void DataSyncByUserid(string userid) => Internal.DataManualRestore(userid);
    public bool IsAccountAvailable() => Profile.accountLoggedIn;
    public string? GetUserID() => Profile.userId;
    public void GoAccountSetting() => Internal.OpenPage("account-settings");
    public void GoNetworkSetting() => Internal.OpenPage("network-settings");
    public bool IsSysNotificationEnabled() => Profile.systemNotifications;
    /// <summary>
    /// Starts from the profile but then follows EnableNotification and DisableNotification, whereas
    /// the system setting above is read straight from the profile.
    /// </summary>
    public bool IsUserNotificationEnabled() => Internal.UserNotificationsEnabled;
    public void EnableNotification() => Internal.EnableNotification();
    public void DisableNotification() => Internal.DisableNotification();
    public int GetFreeSpace() => Profile.freeSpaceMb;
    /// <summary>
    /// Leaves the same entry as OpenUrl, so OpenedPages does not show which of the two was used.
    /// </summary>
    public void OpenUrlInApp(string url) => Internal.OpenPage(url);
    public bool IsTestMode() => Profile.testMode;
    public void GoToNotificationSettings() => Internal.OpenPage("notification-settings");
    public void CheckVersion() => Internal.CheckAppVersion();
    public void GoToAppStore() => Internal.OpenPage("store");
    public void RecordCustomException(string name, string message, string stackTrace) => Internal.RecordException(name, message, stackTrace);
    public bool IsInCN() => Profile.inChina;
    public int GetAppStoreCode() => Profile.storeCode;
    public string? GetAppStoreName() => Profile.storeName;
    public string? GetPrivacyUrl() => Profile.privacyUrl;
    public string? GetTermOfUseUrl() => Profile.termsUrl;
    public string? GetContactUsUrl() => Profile.contactUrl;
    public void PickImageFromAlbum() => Internal.SelectImageFromAlbum();
    public string? GetMainAppUrls() => Profile.addressList;
    public void MessageTriggerEvent(string eventName) => Internal.TriggerMessage(eventName);
    public string? GetCommonValue() => Internal.CommonValue();
    /// <summary>
    /// An index below zero or past the end gives null instead of an exception.
    /// </summary>
    public string? GetCommonValueByIndex(int index) => Internal.CommonValueByIndex(index);
    public string? GetCountryCode() => Profile.country;
    public void StartToCheckMicrophone() => Internal.StartToCheckMicrophone();
    public void StopCheckingMicrophone() => Internal.StopCheckingMicrophone();

    public void StartToCheckNetwork() => _phone.VexaIsReady();
    public void RegisterNotification() => NotificationsRegistered = true;
    public void SetLanguage(string language) => LanguageRequests.Add(language);
    public void SignInWithApple() => SignInRequests.Add("apple");
    public void SignInWithFacebook() => SignInRequests.Add("facebook");
    public void SignInWithWeChat() => SignInRequests.Add("wechat");
    /// <summary>
    /// Comes from the profile as 1 or 0; the sign-in requests do not change it.
    /// </summary>
    public int IsSignedIn() => Profile.accountLoggedIn ? 1 : 0;
    /// <summary>
    /// A request counts as finished as soon as it is recorded. After SignInWithApple this is true,
    /// while IsSignedIn still returns 0 if the profile has no logged-in account.
    /// </summary>
    public bool IsFinishedSignIn() => SignInRequests.Count > 0;
    /// <summary>
    /// Only the id is kept: "42" is recorded as "store:42", distinct from the plain "store" of
    /// GoToAppStore.
    /// </summary>
    public void OpenStore(string storeId, bool inApp, string ct, string pt, float offsetY) => Internal.OpenPage("store:" + storeId);
    public bool HasInstalledApp(string token) => false;
    public bool OpenApp(string token) => false;

    public void SetMoreGamesObjectName(string name) => _phone.MoreGames.ObjectName = name;
    public string? GetMoreGamesIconsPath() => _phone.MoreGames.IconsPath;
    public string? GetButtonImagePath() => _phone.MoreGames.ButtonImagePath;
    public string? GetDefaultAppIconPath() => Profile.appIconPath;
    public string? GetFirstAppIconPath() => _phone.MoreGames.FirstIconPath;
    public string? GetSmallButtonImagePath() => _phone.MoreGames.ButtonImagePath;
    public void RefreshMoreGames() => _phone.MoreGames.Init();
    public void ShowMoreGamesPage(int animation) => _phone.MoreGames.Show(animation);
    public void ClickedMoreGameButton(int index) => _phone.MoreGames.ClickedIcons.Add(index);
    public void MoreGameIconChanged(int index) => _phone.MoreGames.ShownIcons.Add(index);

    /// <summary>
    /// News blast, rating and sharing have no receiver of their own and share the internal
    /// services' one. With ??= the first name wins: setting "A" and then "B" leaves "A", so these
    /// setters cannot redirect callbacks that are already wired.
    /// </summary>
    public void SetNewsBlastObjectName(string name) => Internal.ObjectName ??= name;
    public void SetRateToolObjectName(string name) => Internal.ObjectName ??= name;
    /// <summary>
    /// Same effect as RateUs: Rated becomes true and "rate" is added to the opened pages. The
    /// arguments leave no trace.
    /// </summary>
    public void RateForID(string appId, string alertMessage) => Internal.RateUs();
    public void SetShareObjectName(string name) => Internal.ObjectName ??= name;
    /// <summary>
    /// Shares are recorded as mails. Without a subject it is an empty string, so entries from this
    /// call, Facebook and Twitter look alike in SentMails.
    /// </summary>
    public void ShareToAll(string message, string imagePath) => Internal.SendMail("", message, imagePath);
    public void ShareToEmail(string subject, string message, string imagePath) => Internal.SendMail(subject, message, imagePath);
    public void ShareToFacebook(string message, string imagePath) => Internal.SendMail("", message, imagePath);
    public void ShareToTwitter(string message, string imagePath) => Internal.SendMail("", message, imagePath);

    public void SetPermissionObjectName(string name) => _phone.Permissions.ObjectName = name;
    public void RequestRuntimePermissions(int requestCode, long permission) => _phone.Permissions.Request(requestCode, permission);
}

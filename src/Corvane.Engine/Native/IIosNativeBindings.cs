/*
 * Defines the contract between the shell and the phone's native services, grouped by area such as
 * ads, analytics, sign-in and sharing. Queries return their answer directly, while most void
 * members only start or change something. Later results travel as callbacks to named objects, so
 * each area's name has to be registered before a call whose callback matters. Strings marked
 * nullable can come back as null and need a check before use.
 */
namespace Corvane.Engine.Native;

/// <summary>
/// The native services of an iOS phone, one member per service operation the shell uses. Callbacks come
/// back through <see cref="NativeMessages"/> to the object names registered with the Set...ObjectName members.
/// </summary>
public interface IIosNativeBindings
{
    // Ads
    void SetAdsObjectName(string name);
    /// <summary>
    /// The returned bool is the immediate answer; later ad events can only arrive through the
    /// object named in SetAdsObjectName.
    /// </summary>
    bool ShowAd(int adType);
    bool ShowAdWithInfo(int adType, IReadOnlyDictionary<string, string> info);
    void RemoveAd(int adType);
    void SetBannerPosition(int adType, int position);
    Vector2 GetBannerSize(int adType);
    /// <summary>
    /// Paired with StopAdsRequests; neither returns a status.
    /// </summary>
    void StartAdsRequests();
    void StopAdsRequests();
    void NotifyToPreloadAds();
    bool IsBannerShowing();
    void VexaIsReady();

    // Analytics
    void StartSession(int types);
    void StartAllSessions();
    void EndAnalyticsSession();
    void SendEvent(string action, string label);
    /// <summary>
    /// Category comes first here, while the two-string overload starts with the action, so adding a
    /// category shifts the other arguments along.
    /// </summary>
    void SendEvent(string category, string action, string label, long value);
    /// <summary>
    /// A bare null as second argument does not compile, since it fits both this overload and the
    /// label one; cast it to choose.
    /// </summary>
    void SendEvent(string eventName, IReadOnlyDictionary<string, string> parameters);
    void SendScreenEvent(string screenName);
    void SendSubAppName(string name);
    void SetAnalyticsDebugMode(bool debug);
    bool GetAnalyticsDebugMode();
    void SetUserProperty(string key, string value);

    // Internal services
    void SetInternalObjectName(string name);
    /// <summary>
    /// Returns nothing, so the caller cannot learn from the call itself whether or when the dialog
    /// was closed.
    /// </summary>
    void PopAlertDialog(string message);
    void ShowNetworkAlert();
    bool CheckNetworkAvailable();
    bool IsTablet();
    void ShowMoreGames();
    void DoNewsBlast();
    void CancelShowNewsBlast();
    void RefreshDCIM(string path);
    /// <summary>
    /// Null is a permitted answer for this and the other nullable getters, so test it before
    /// building a path from it.
    /// </summary>
    string? GetSDCardPath();
    string? GetAppIconPath();
    string? GetAppName();
    void MakeToast(string message);
    /// <summary>
    /// Gives back an int only; the file names are not part of the result.
    /// </summary>
    int ListAssetFiles(string path);

    /// <summary>Saves a PNG into the photo library under <paramref name="folder"/>; the saved path, or null on failure.</summary>
    string? SaveImageToAlbum(string folder, byte[] data);

    float DensityScale();
    void RateUs();
    void RateUsInApp();
    bool IsRated();
    void OpenUrl(string url);
    void SendEmail(string subject, string body);
    void SendEmailAndFilePic(string subject, string message, string imagePath);
    void EndSession();
    void ShowLoadingView();
    void RemoveLoadingView();
    string? GetUserData();
    void UpdateUserData(string json);
    void DataSync();
    void DataSyncByUserid(string userid);
    bool IsAccountAvailable();
    string? GetUserID();
    void GoAccountSetting();
    void GoNetworkSetting();
    bool IsSysNotificationEnabled();
    bool IsUserNotificationEnabled();
    void EnableNotification();
    void DisableNotification();
    int GetFreeSpace();
    void OpenUrlInApp(string url);
    bool IsTestMode();
    void GoToNotificationSettings();
    void CheckVersion();
    void GoToAppStore();
    void RecordCustomException(string name, string message, string stackTrace);
    bool IsInCN();
    int GetAppStoreCode();
    string? GetAppStoreName();
    string? GetPrivacyUrl();
    string? GetTermOfUseUrl();
    string? GetContactUsUrl();
    void PickImageFromAlbum();
    string? GetMainAppUrls();
    void MessageTriggerEvent(string eventName);
    string? GetCommonValue();
    /// <summary>
    /// The parameter is a plain int and the result nullable, so handle null for an index that has
    /// no value.
    /// </summary>
    string? GetCommonValueByIndex(int index);
    string? GetCountryCode();
    void StartToCheckMicrophone();
    void StopCheckingMicrophone();

    // Only on iOS
    void StartToCheckNetwork();
    void RegisterNotification();
    void SetLanguage(string language);
    void SignInWithApple();
    void SignInWithFacebook();
    void SignInWithWeChat();
    /// <summary>
    /// An int rather than a bool, so it cannot be used directly as a condition. The sign-in members
    /// return void; this and IsFinishedSignIn are how their state is polled.
    /// </summary>
    int IsSignedIn();
    bool IsFinishedSignIn();
    void OpenStore(string storeId, bool inApp, string ct, string pt, float offsetY);
    bool HasInstalledApp(string token);
    bool OpenApp(string token);

    // More games
    void SetMoreGamesObjectName(string name);
    string? GetMoreGamesIconsPath();
    string? GetButtonImagePath();
    string? GetDefaultAppIconPath();
    string? GetFirstAppIconPath();
    string? GetSmallButtonImagePath();
    void RefreshMoreGames();
    void ShowMoreGamesPage(int animation);
    void ClickedMoreGameButton(int index);
    void MoreGameIconChanged(int index);

    // News pop-up, rating and sharing
    void SetNewsBlastObjectName(string name);
    void SetRateToolObjectName(string name);
    void RateForID(string appId, string alertMessage);
    void SetShareObjectName(string name);
    /// <summary>
    /// The share members return void, so an outcome can reach the shell only through the object
    /// named in SetShareObjectName.
    /// </summary>
    void ShareToAll(string message, string imagePath);
    void ShareToEmail(string subject, string message, string imagePath);
    void ShareToFacebook(string message, string imagePath);
    void ShareToTwitter(string message, string imagePath);

    // Runtime permissions
    void SetPermissionObjectName(string name);
    /// <summary>
    /// The request returns no decision; set the permission object name first so that a callback has
    /// a target.
    /// </summary>
    void RequestRuntimePermissions(int requestCode, long permission);
}

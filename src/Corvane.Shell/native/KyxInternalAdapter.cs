/*
 * Forwards internal-service calls by method name to a Java object that AndroidHelper supplies for
 * each call, with one stateless adapter kept per engine. Most members are a single call whose type
 * argument states the Java return type. The exception is saveImageToAlbum, which does its work in
 * managed code: it asks the SDK for the storage root, has AlbumFolder vet the folder, has
 * UniqueFile choose a free name, writes the bytes and then calls refreshDCIM.
 * InternalSDKManagerScript reaches this adapter from its Android delegates.
 */
using System.Globalization;
using Corvane.Engine.Native;

namespace Corvane.Shell.Native;

/// <summary>
/// Carries the internal-services calls (dialogs, toasts, loading view, rating, store pages, user data,
/// notifications, microphone) to the SDK singleton "com.common.android.InternalInterfaceManager". String
/// answers are passed on as they come, null included.
/// </summary>
public sealed class KyxInternalAdapter
{
    /// <summary>
    /// The constants are Java method names resolved at run time. The C# method that uses one often
    /// has another name, as with setVexaObjName here, so a rename in C# must leave the string
    /// alone.
    /// </summary>
    public const string SetVexaObjectNameMethod = "setVexaObjectName";
    public const string DoNewsBlastMethod = "doNewsBlast";
    public const string RateUsMethod = "rateUs";
    public const string RateUsInAppMethod = "rateUsInApp";
    public const string IsRateMethod = "isRate";
    public const string OpenUrlMethod = "openUrl";
    public const string GetSdCardPathMethod = "getSdCardPath";
    public const string GetAppIconPathMethod = "getAppIconPath";
    public const string GetAppNameMethod = "getAppName";
    public const string GetAppStoreCodeMethod = "getAppStoreCode";
    public const string GetAppStoreNameMethod = "getAppStoreName";
    public const string GetPrivacyUrlMethod = "getPrivacyUrl";
    public const string GetTermOfUseUrlMethod = "getTermOfUseUrl";
    public const string GetContactUsUrlMethod = "getContactUsUrl";
    public const string RefreshDcimMethod = "refreshDCIM";
    public const string SelectImageFromAlbumMethod = "selectImageFromAlbum";
    public const string SendMailByIntentMethod = "sendMailByIntent";
    public const string SendEmailAndFilePicMethod = "sendEmailAndFilePic";
    public const string ShowMoreGameMethod = "showMoreGame";
    public const string MakeToastMethod = "makeToast";
    public const string CheckNetworkAvailableMethod = "checkNetworkAvailable";
    public const string IsTabletMethod = "isTablet";
    public const string DensityScaleMethod = "densityScale";
    public const string ListAssetFilesMethod = "listAssetFiles";
    public const string EndSessionMethod = "endSession";
    public const string PopAlertDialogMethod = "popAlertDialog";
    public const string ShowNetworkAlertDlgMethod = "showNetworkAlertDlg";
    public const string ShowLoadingViewMethod = "showLoadingView";
    public const string CloseLoadingViewMethod = "closeLoadingView";
    public const string UserDataSyncMethod = "userDataSync";
    public const string DataManualRestoreMethod = "dataManualRestore";
    public const string IsAccountLoggedinMethod = "isAccountLoggedin";
    public const string GetUserDataMethod = "getUserData";
    public const string GetUserIdMethod = "getUserId";
    public const string UpdateUserDataMethod = "updateUserData";
    public const string GoAddAccountSettingMethod = "goAddAccountSetting";
    /// <summary>
    /// Java names are case-sensitive, so the capitals at the end are part of the name.
    /// </summary>
    public const string OpenUrlInAppMethod = "openUrlInAPP";
    public const string GetFreeSpaceMethod = "getFreeSpace";
    public const string IsDebugMethod = "isDebug";
    public const string EnableNotificationMethod = "enableNotification";
    /// <summary>
    /// Sent to Java exactly as spelled here; the string has to equal the method name on the SDK
    /// side, whatever the constant is called.
    /// </summary>
    public const string DisableNotificationMethod = "disableNotificaton";
    public const string IsSystemNotificationAvailableMethod = "isSystemNotificationAvailable";
    public const string GetUserNotificationStatusMethod = "getUserNotificationStatus";
    public const string GoNotificationSettingMethod = "goNotificationSetting";
    public const string GoNetworkSettingMethod = "goNetworkSetting";
    public const string CheckAppVersionMethod = "checkAppVersion";
    public const string GoToMarketDetailMethod = "go2MarketDetail";
    public const string RecordVexaExceptionMethod = "recordVexaException";
    public const string GetMainAppDynamicUrlsMethod = "getMainAppDynamicUrls";
    public const string IsCnMethod = "isCN";
    public const string InAppMsgTriggerEventMethod = "inAppMsgTriggerEvent";
    public const string GetCommonKeyValueMethod = "getCommonKeyValue";
    public const string GetCommonKeyValueByIndexMethod = "getCommonKeyValueByIndex";
    public const string GetCountryCodeMethod = "getCountryCode";
    public const string StartToCheckMicrophoneMethod = "startToCheckMicrophone";
    public const string StopCheckingMicrophoneMethod = "stopCheckingMicrophone";

    private KyxInternalAdapter()
    {
    }

    /// <summary>
    /// The constructor is private, so the service is made by this factory, once per engine; without
    /// a current engine there is nothing to hold it.
    /// </summary>
    public static KyxInternalAdapter getInstance() => Engine.Engine.Require().GetOrAddService(static _ => new KyxInternalAdapter());

    /// <summary>
    /// Fetched for each call and not stored in the adapter, so a caller making several calls goes
    /// through AndroidHelper each time.
    /// </summary>
    private static JavaObject Sdk => AndroidHelper.getInstance().getInternalAndroidObject();

    public void setVexaObjName(string name) => Sdk.Call(SetVexaObjectNameMethod, name);

    public void doNewsBlast() => Sdk.Call(DoNewsBlastMethod);

    /// <summary>The SDK has no such call on Android.</summary>
    public void cancelShowNewsBlast()
    {
    }

    public void rateUs() => Sdk.Call(RateUsMethod);

    public void rateUsInApp() => Sdk.Call(RateUsInAppMethod);

    public bool isRated() => Sdk.Call<bool>(IsRateMethod);

    public void openUrl(string url) => Sdk.Call(OpenUrlMethod, url);

    /// <summary>
    /// Also the base of saveImageToAlbum, which treats null and an empty string alike as having no
    /// storage.
    /// </summary>
    public string? getSdcardPath() => Sdk.Call<string>(GetSdCardPathMethod);

    public string? getAppIconPath() => Sdk.Call<string>(GetAppIconPathMethod);

    public string? getAppName() => Sdk.Call<string>(GetAppNameMethod);

    public int getAppStoreCode() => Sdk.Call<int>(GetAppStoreCodeMethod);

    public string? getAppStoreName() => Sdk.Call<string>(GetAppStoreNameMethod);

    public string? getPrivacyUrl() => Sdk.Call<string>(GetPrivacyUrlMethod);

    public string? getTermOfUseUrl() => Sdk.Call<string>(GetTermOfUseUrlMethod);

    public string? getContactUsUrl() => Sdk.Call<string>(GetContactUsUrlMethod);

    /// <summary>
    /// Takes the path of the file itself; saveImageToAlbum calls it with the image it has just
    /// written.
    /// </summary>
    public void refreshDCIM(string filePath) => Sdk.Call(RefreshDcimMethod, filePath);

    /// <summary>
    /// Only starts the selection: nothing is returned, so the chosen image cannot be had from this
    /// call.
    /// </summary>
    public void pickImageFromAlbum() => Sdk.Call(SelectImageFromAlbumMethod);

    public void sendEmail(string subject, string message) => Sdk.Call(SendMailByIntentMethod, subject, message);

    public void sendEmailAndFilePic(string subject, string message, string imageFilePath) =>
        Sdk.Call(SendEmailAndFilePicMethod, subject, message, imageFilePath);

    public void showMoreGames() => Sdk.Call(ShowMoreGameMethod);

    public void makeToast(string message) => Sdk.Call(MakeToastMethod, message);

    public bool checkNetworkAvailable() => Sdk.Call<bool>(CheckNetworkAvailableMethod);

    public bool isTablet() => Sdk.Call<bool>(IsTabletMethod);

    public float densityScale() => Sdk.Call<float>(DensityScaleMethod);

    public int listAssetFiles(string path) => Sdk.Call<int>(ListAssetFilesMethod, path);

    public void endSession() => Sdk.Call(EndSessionMethod);

    public void popAlertDialog(string message) => Sdk.Call(PopAlertDialogMethod, message);

    public void showNetworkAlert() => Sdk.Call(ShowNetworkAlertDlgMethod);

    public void showLoadingView() => Sdk.Call(ShowLoadingViewMethod);

    public void removeLoadingView() => Sdk.Call(CloseLoadingViewMethod);

    public void dataSync() => Sdk.Call(UserDataSyncMethod);

    /// <summary>
    /// The user id goes to the SDK's manual restore, whereas dataSync takes no id and uses another
    /// method.
    /// </summary>
    public void dataSyncByUserid(string userid) => Sdk.Call(DataManualRestoreMethod, userid);

    public bool isAccountAvailable() => Sdk.Call<bool>(IsAccountLoggedinMethod);

    public string? getUserData() => Sdk.Call<string>(GetUserDataMethod);

    public string? getUserID() => Sdk.Call<string>(GetUserIdMethod);

    public bool updateUserData(string json)
    {
        // Called without a result type, so the true below says only that the call came back
        // without an exception. The bool lets the caller tell it from the desktop fallback false.
        Sdk.Call(UpdateUserDataMethod, json);
        return true;
    }

    public void goAddAccount() => Sdk.Call(GoAddAccountSettingMethod);

    public void openUrlInApp(string url) => Sdk.Call(OpenUrlInAppMethod, url);

    public int getFreeSpace() => Sdk.Call<int>(GetFreeSpaceMethod);

    public bool isDebug() => Sdk.Call<bool>(IsDebugMethod);

    public void enableNotification() => Sdk.Call(EnableNotificationMethod);

    public void disableNotification() => Sdk.Call(DisableNotificationMethod);

    public bool isSysNotificationEnable() => Sdk.Call<bool>(IsSystemNotificationAvailableMethod);

    public bool getUserNotificationStatus() => Sdk.Call<bool>(GetUserNotificationStatusMethod);

    public void goNotificationSetting() => Sdk.Call(GoNotificationSettingMethod);

    public void goNetworkSetting() => Sdk.Call(GoNetworkSettingMethod);

    public void checkAppVersion() => Sdk.Call(CheckAppVersionMethod);

    public void goAppStore() => Sdk.Call(GoToMarketDetailMethod);

    /// <summary>
    /// Three strings in a row: the order name, message, stack trace is all that tells them apart on
    /// the Java side.
    /// </summary>
    public void recordVexaException(string name, string message, string stackTrace) =>
        Sdk.Call(RecordVexaExceptionMethod, name, message, stackTrace);

    public string? getMainAppUrls() => Sdk.Call<string>(GetMainAppDynamicUrlsMethod);

    public bool isCN() => Sdk.Call<bool>(IsCnMethod);

    public void messageTriggerEvent(string eventName) => Sdk.Call(InAppMsgTriggerEventMethod, eventName);

    public string? getCommonValue() => Sdk.Call<string>(GetCommonKeyValueMethod);

    /// <summary>
    /// Has a Java name of its own instead of overloading the one of getCommonValue, so the two
    /// constants must not be merged.
    /// </summary>
    public string? getCommonValueByIndex(int index) => Sdk.Call<string>(GetCommonKeyValueByIndexMethod, index);

    public string? getCountryCode() => Sdk.Call<string>(GetCountryCodeMethod);

    public void startToCheckMicrophone() => Sdk.Call(StartToCheckMicrophoneMethod);

    public void stopCheckingMicrophone() => Sdk.Call(StopCheckingMicrophoneMethod);

    /// <summary>
    /// Writes <paramref name="data"/> as a PNG under the shared storage root in the folder <paramref name="dir"/>
    /// and has the gallery index it. Null when there are no bytes, no storage root, a folder that would leave
    /// the storage root, or an input/output error on the way.
    /// </summary>
    public string? saveImageToAlbum(string? dir, byte[]? data)
    {
        // Asked for before the bytes are checked, so the SDK is called even when data is null.
        var root = getSdcardPath();
        if (data is null || string.IsNullOrEmpty(root))
        {
            return null;
        }
        // A null folder counts as empty, which means the storage root itself.
        var folder = AlbumFolder(root, dir ?? "");
        if (folder is null)
        {
            return null;
        }
        // The folder has been vetted by now, so nothing is created on disk for a refused one.
        try
        {
            // Creates missing parent folders too and does nothing when the folder exists, so
            // repeated saves need no check.
            Directory.CreateDirectory(folder);
            // The invariant culture keeps the digits and the calendar the same on every device, so
            // names sort by time; a save at 14:07:09 gets a stamp ending in 140709. The clock is
            // local time, so a stamp can come round again when it is set back, which UniqueFile
            // also copes with.
            var file = UniqueFile(folder, DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
            // The bytes are written unchanged, so they must already be encoded as PNG; the
            // extension converts nothing.
            File.WriteAllBytes(file, data);
            // Must follow the write, because the gallery can only index a file that is there.
            refreshDCIM(file);
            return file;
        }
        catch (IOException)
        {
            // Includes a missing directory or a path that is too long, whose exceptions derive
            // from IOException. Other kinds, such as an ArgumentException for a malformed path, go
            // on to the caller.
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            // Needs its own catch because this exception, raised when access to the storage is
            // denied, does not derive from IOException.
            return null;
        }
    }

    /// <summary>root + "/" + dir, or null when dir is rooted or climbs out of the root (it comes from scripts).</summary>
    internal static string? AlbumFolder(string root, string dir)
    {
        // Path.Combine drops its first part when the second is rooted, so such a dir is refused up
        // front. That includes one that points inside the root, since the result below would put
        // the root in front of it a second time.
        if (Path.IsPathRooted(dir))
        {
            return null;
        }
        // Both paths are made absolute first, so that ".." segments are resolved before the
        // comparison.
        var fullRoot = Path.GetFullPath(root);
        // With root "/sdcard", the dir "a/../b" resolves to "/sdcard/b" and is accepted, while
        // "a/../../data" resolves to "/data" and is refused.
        var folder = Path.GetFullPath(Path.Combine(fullRoot, dir));
        // The closing separator matters: without it "../sdcard2" would resolve to "/sdcard2" and
        // pass as starting with "/sdcard".
        var prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        // The equality lets an empty dir through, which resolves to the root without the added
        // separator. The comparison is ordinal, so case counts. The path returned is built from
        // the texts as given, not from the resolved form, so "a/../b" keeps its dots.
        return folder == fullRoot || folder.StartsWith(prefix, StringComparison.Ordinal)
            ? root + "/" + dir
            : null;
    }

    /// <summary>The file of this second's stamp; a second save within the same second gets "_1", "_2", ... instead of overwriting.</summary>
    private static string UniqueFile(string folder, string stamp)
    {
        var file = folder + "/" + stamp + ".png";
        // Stops at the first free name: with S.png and S_1.png present, n = 1 tries S_1.png, which
        // exists, and n = 2 gives S_2.png, which is returned. The file is not created here, so the
        // caller should write it straight away.
        for (var n = 1; File.Exists(file); n++)
        {
            file = folder + "/" + stamp + "_" + n.ToString(CultureInfo.InvariantCulture) + ".png";
        }
        return file;
    }
}

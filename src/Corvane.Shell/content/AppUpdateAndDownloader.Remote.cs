using System.Collections;
using System.Text;
using System.Text.Json;
using Corvane.ContentFormats;
using Corvane.Engine;
using Corvane.Engine.Net;
using Corvane.Engine.Platform;
using Corvane.Shell.Native;
using SQLiteExtension;

namespace Corvane.Shell.Content;

// The CDN address list, the content paths on the CDN and the address check.
public sealed partial class AppUpdateAndDownloader
{
    public const string RootPathLog = "GetResRootPath:";
    public const string CheckUrlLog = "CheckURL:";
    public const string DownloadFromText = "Download From:";
    public const string RemoteConfigErrorLog = "============RemoteConfig Error==============";
    public const string MainAppTable = "mainapp";
    public const string MainAppTxtKey = "mainapptxt";
    public const string MainAppTxtFailed = "failed";
    public const string MainAppTxtSuccess = "success";
    public const int CheckTimeoutSeconds = 5;
    public const int CheckTries = 3;
    public const float CheckPauseSeconds = 1f;

    /// <summary>The address lists in force.</summary>
    public RemoteConfig currRemote = new();

    /// <summary>The base address chosen by the last successful check; the first built-in entry before any.</summary>
    public ConfigUrls currUrls = new();

    /// <summary>Scratch buffer in which addresses are put together.</summary>
    public StringBuilder WebURL = new();

    /// <summary>The plain request in flight, kept so that it can be aborted.</summary>
    public WebRequest? request;

    partial void SetUpRemoteConfig()
    {
        var addresses = CdnAddresses.Of(Engine);
        List<ConfigUrls?> list = InternalSdk.isInCN()
            ? [new ConfigUrls(addresses.china), null]
            : [new ConfigUrls(addresses.storage), new ConfigUrls(addresses.main)];
        currRemote = new RemoteConfig { urls = list, test_urls = list };
        currUrls = list[0]!;
    }

    /// <summary>The folder of an app version on the CDN: platform, mode, store prefix (Android main app only), version, "/".</summary>
    public string GetResRootPath(int version)
    {
        var android = Engine.Application.Platform == PlatformKind.Android;
        var store = android && currentSonApp == MAINAPP ? InternalSdk.getAppStoreName() ?? "" : null;
        var root = CdnLayout.Root(android ? CdnLayout.Android : CdnLayout.Ios, AppConst.DebugMode ? CdnLayout.Test : CdnLayout.Production, version, store);
        WebURL.Clear().Append(root);
        Engine.Log.Info(RootPathLog + root);
        return root;
    }

    /// <summary>The path part of an address as the chosen host wants it: "//" made "/", then "/" made <see cref="ConfigUrls.slash"/>.</summary>
    public string EncodeURL(string url)
    {
        var path = url.Replace("//", "/", StringComparison.Ordinal);
        var slash = currUrls.slash;
        // A host record without a separator (a list from the native side may omit it) keeps "/".
        return string.IsNullOrEmpty(slash) || slash == "/" ? path : path.Replace("/", slash, StringComparison.Ordinal);
    }

    /// <summary>
    /// Finds a base address that answers for the current app: each candidate in turn, up to
    /// <see cref="CheckTries"/> probes of its package metadata file, each limited to
    /// <see cref="CheckTimeoutSeconds"/> seconds and followed by a pause of <see cref="CheckPauseSeconds"/>
    /// when it failed. On success <see cref="currUrls"/> is the candidate; when none answers, everything
    /// of the component is cancelled (the task that waits for this check too) and <see cref="OnFail"/> fires.
    /// </summary>
    public IEnumerator CheckURL()
    {
        var version = currentSonApp == MAINAPP ? AppConst.wrapVersion : currentVersion;
        var root = GetResRootPath(version);
        SQLite.Instance.SetValue(MainAppTable, MainAppTxtKey, MainAppTxtFailed);
        var sdk = InternalSdk;
        if (!AppConst.config.testLocalUrl && !sdk.isInCN())
        {
            var text = sdk.getMainAppUrls();
            if (!string.IsNullOrEmpty(text))
            {
                try
                {
                    currRemote = RemoteConfig.FromJson(text);
                }
                catch (JsonException e)
                {
                    Engine.Log.Info(RemoteConfigErrorLog);
                    Engine.Log.Info(text);
                    Engine.Log.Info(e.Message);
                    Engine.Log.Info(RemoteConfigErrorLog);
                }
            }
        }
        var candidates = (AppConst.DebugMode ? currRemote.test_urls : currRemote.urls) ?? [];
        foreach (var candidate in candidates.ToArray())
        {
            if (candidate is null || string.IsNullOrEmpty(candidate.url))
            {
                continue;
            }
            var encodedRoot = root;
            if (!string.IsNullOrEmpty(candidate.slash))
            {
                encodedRoot = encodedRoot.Replace("//", "/", StringComparison.Ordinal).Replace("/", candidate.slash, StringComparison.Ordinal);
            }
            for (var attempt = 0; attempt < CheckTries; attempt++)
            {
                var probe = candidate.url + encodedRoot + PackageMetadata.FileOf(PackageNames.PackageOf(currentSonApp)) +
                    (string.IsNullOrEmpty(candidate.suffix) ? "" : "?" + candidate.suffix);
                Engine.Log.Info(CheckUrlLog + probe);
                var answered = false;
                if (Send(probe, CheckTimeoutSeconds) is { } probing)
                {
                    yield return probing;
                    answered = probing.Result == RequestResult.Success && probing.StatusCode == 200;
                    probing.Dispose();
                    request = null;
                }
                if (answered)
                {
                    currUrls = candidate;
                    ToastServer();
                    yield break;
                }
                yield return new WaitForSeconds(CheckPauseSeconds);
            }
        }
        CancelDownload();
        OnFail?.Invoke(currentSonApp);
    }

    /// <summary>Says which base address the downloads use: a toast in debug mode, a log line always.</summary>
    public void ToastServer()
    {
        var text = DownloadFromText + currUrls.url;
        if (AppConst.DebugMode)
        {
            InternalSdk.makeToast(text);
        }
        Engine.Log.Info(text);
    }

    /// <summary>
    /// The native internal services: the plugin manager's when it exists; otherwise a script of its own, so
    /// that creating the store does not create the plugin manager (and its tasks) as a side effect.
    /// </summary>
    private InternalSDKManagerScript InternalSdk =>
        Engine.GetService<PluginManager>() is { IsDestroyed: false } plugins ? plugins.internalSDk : new InternalSDKManagerScript();

    /// <summary>
    /// Sends a GET into memory kept in <see cref="request"/>, limited as every text the store reads (at most
    /// <see cref="TransferLimits.MaxTextBytes"/>, failing when it stalls or runs too long; <paramref name="timeoutSeconds"/>
    /// replaces the overall limit when given); null (logged) when the address is not a usable URL.
    /// </summary>
    private WebRequest? Send(string url, int timeoutSeconds = 0)
    {
        var limits = TransferLimits.Of(Engine);
        var sent = new WebRequest(url, new MemoryReceiver { MaxLength = limits.MaxTextBytes })
        {
            TimeoutSeconds = timeoutSeconds > 0 ? timeoutSeconds : limits.TimeoutFor(limits.MaxTextBytes),
            TimeoutForLength = timeoutSeconds > 0 ? null : limits.TimeoutFor,
            StallTimeoutSeconds = limits.StallSeconds,
        };
        try
        {
            sent.Send();
        }
        catch (UriFormatException e)
        {
            Engine.Log.Error(LogPrefix + url + ": " + e.Message);
            sent.Dispose();
            return null;
        }
        request = sent;
        return sent;
    }
}

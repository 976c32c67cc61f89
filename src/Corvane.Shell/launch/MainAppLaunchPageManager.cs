using System.Collections;
using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Net;
using Corvane.Shell.Content;
using Corvane.Shell.Native;
using Corvane.Shell.Resources;
using Corvane.Shell.Script;
using SQLiteExtension;

namespace Corvane.Shell.Launch;

/// <summary>
/// The entry component of the launch scene: reads the packaged "config.json", records when loading
/// started, has the package store put the main app in place and then shows the launch page (the template
/// "Launch" of the launch-page bundle), whose controller takes over.
/// </summary>
public sealed class MainAppLaunchPageManager : Component
{
    public const string ConfigFile = "config.json";
    public const string EnterGameLog = "======Enter Game========";
    public const string ConfigUnreadableLog = "####Launch: config.json is not readable, the defaults stay: ";
    public const string LaunchPageBundle = "mainapp/mainapp_launchpage_assets.vexa";
    public const string LaunchTemplate = "Launch";
    public const string LoadingTable = "mainapp";
    public const string LoadingStartKey = "home_loading_start_time";

    /// <summary>The logo animation of the launch page, switched on at start and again once the page is shown.</summary>
    public Component? logoAnim;

    protected override void OnFirstFrame() => StartTask(Launch());

    private IEnumerator Launch()
    {
        EnableLogo();
        _ = PluginManager.Instance;
        var body = new MemoryReceiver();
        using (var request = new WebRequest(PackagedFolder.Path + ConfigFile, body) { DisposeReceiverWithRequest = false }.Send())
        {
            yield return request;
            if (!request.IsError)
            {
                ApplyConfig(body.Text);
            }
        }
        var store = AppUpdateAndDownloader.Instance;
        store.OnComplete = EnterGame;
        // Before the extraction starts, so that a long first extraction counts against the launch time-out.
        SQLite.Instance.SetValue(LoadingTable, LoadingStartKey, Engine.Time.UnixMilliseconds);
        store.InitGame();
    }

    private void ApplyConfig(string text)
    {
        try
        {
            AppConst.SetConfig(text);
        }
        catch (JsonException e)
        {
            // A damaged file must not stop the launch: it goes on with the defaults, as with a missing one.
            Engine.Log.Error(ConfigUnreadableLog + e.Message);
        }
    }

    private void EnterGame(string app)
    {
        Engine.Log.Info(EnterGameLog);
        try
        {
            // The launch page starts the scripts afresh: a runtime left from before goes. None is made just to
            // be closed: making one runs the main script, whose pending callbacks would then call into the closed runtime.
            GlobalManager.Instance.onAppResume.Clear();
            if (LuaManager.IsInited)
            {
                var scripts = LuaManager.Instance;
                scripts.Close();
                SceneObject.Destroy(scripts.SceneObject);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Error(e.ToString());
        }
        AppUpdateAndDownloader.Instance.OnComplete = null;
        AssetBundleManager.Instance.LoadAsset(LaunchPageBundle, ShowLaunchPage, null);
    }

    private void ShowLaunchPage(AssetBundle bundle)
    {
        if (bundle.Load<SceneObject>(LaunchTemplate) is { } template)
        {
            SceneObject.Instantiate(template);
        }
        EnableLogo();
    }

    private void EnableLogo()
    {
        if (logoAnim is { IsDestroyed: false } logo)
        {
            logo.Enabled = true;
        }
    }
}

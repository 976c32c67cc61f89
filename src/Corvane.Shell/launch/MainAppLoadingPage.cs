using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Tweening;
using Corvane.Engine.UI;
using Corvane.Lua;
using Corvane.Shell.Native;
using Corvane.Shell.Resources;
using Corvane.Shell.Script;

namespace Corvane.Shell.Launch;

/// <summary>
/// The page shown on return to the main app from a sub-app. Before its first frame it releases what the
/// sub-app left (resume listeners, ads, asset bundles except the main app's shared and music ones, loaded
/// assets, messenger listeners), then shows the loading canvas "[MainAppLoading]": its "Block" fades out and
/// then its "Script" child is activated, whose script component restarts the main app's script.
/// </summary>
public sealed class MainAppLoadingPage : Component
{
    public const string LoadingPageBundle = "mainapp/mainapp_loadingpage_assets.vexa";
    public const string LoadingTemplate = "LoadingCanvas";
    public const string LoadingObjectName = "[MainAppLoading]";
    public const string BlockChild = "Block";
    public const string ScriptChild = "Script";
    public const float FadeDelaySeconds = 0.1f;
    public const float FadeSeconds = 0.3f;

    /// <summary>The main app's bundles that stay open through the clean-up.</summary>
    public static readonly string[] KeptBundles =
    [
        "mainapp/mainapp_comm.vexa",
        "mainapp/mainapp_bgm1.vexa",
        "mainapp/mainapp_bgm2.vexa",
        "mainapp/mainapp_bgm3.vexa",
    ];

    protected override void OnFirstFrame()
    {
        CleanUp();
        AssetBundleManager.Instance.LoadAsset(LoadingPageBundle, ShowCanvas, null);
    }

    private void CleanUp()
    {
        var global = GlobalManager.Instance;
        global.onAppResume.Clear();
        global.onInterstitialWillShow.Clear();
        PluginManager.Instance.RemoveAllAds();
        Util.SendCanShowInterstitialAd(false);
        if (AssetBundleManager.IsInited)
        {
            AssetBundleManager.Instance.DisposeAll(KeptBundles);
        }
        if (ResManager.IsInited)
        {
            ResManager.Instance.DisposeAll(false);
        }
        // Without a script runtime there is no messenger and so no listener to drop.
        if (LuaManager.IsInited)
        {
            LuaManager.Instance.CallFunction(LuaBaseLibrary.MessengerCleanupFunction);
        }
    }

    private void ShowCanvas(AssetBundle bundle)
    {
        if (bundle.Load<SceneObject>(LoadingTemplate) is not { } template)
        {
            return;
        }
        var canvas = SceneObject.Instantiate(template);
        canvas.MarkPersistent();
        canvas.Name = LoadingObjectName;
        if (canvas.Transform.Find(BlockChild)?.SceneObject is not { } blockObject || blockObject.GetComponent<Image>() is not { } block)
        {
            return;
        }
        blockObject.SetActive(true);
        block.FadeTo(0f, FadeSeconds).WithDelay(FadeDelaySeconds).OnComplete(() => Reveal(canvas, block));
    }

    private void Reveal(SceneObject canvas, Image block)
    {
        block.raycastTarget = false;
        BuiltinResources.Of(canvas.Engine).UnloadUnused();
        if (!canvas.IsDestroyed)
        {
            canvas.Transform.Find(ScriptChild)?.SceneObject.SetActive(true);
        }
    }
}

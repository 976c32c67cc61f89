/*
 * Checks that CameraBannerAdjust squeezes a camera's picture into the space above a banner and
 * covers the freed strip with a bar. Start builds the phone and the real PluginManager, MakeCamera
 * adds an adjusted camera, and SetBanner shows or removes the banner through the ads plugin. The
 * tests then step time, because the scale glides to its target, and compare projection matrices
 * with the one the camera had before. The bar and the Enable and Disable switches are static and
 * so shared by all cameras.
 */
using Corvane.Engine;
using Corvane.Engine.Render;

namespace Corvane.Device.Tests;

/// <summary>The banner-aware camera on a simulated phone 1000 pixels high with a banner 100 pixels high.</summary>
public sealed class CameraBannerAdjustTests : IDisposable
{
    /// <summary>
    /// Set by Start and not by a constructor, because each test picks its platform; Dispose
    /// therefore allows for null.
    /// </summary>
    private PhoneTestHost _t = null!;

    public void Dispose() => _t?.Dispose();

    private void Start(string platform = "android")
    {
        _t = new PhoneTestHost(PhoneTestHost.Profile(p => (p.platform, p.bannerWidth, p.bannerHeight) = (platform, 500, 100)), 500, 1000);
        // The recorder stands in the plugin manager's place, so it has to go before Instance is
        // read; that read is made only for its effect of bringing the real manager up.
        _t.DropReceiver();
        _ = PluginManager.Instance;
    }

    private static CameraBannerAdjust MakeCamera(bool orthographic = true, bool debug = false)
    {
        var o = new SceneObject("camera");
        o.AddComponent<Camera>().orthographic = orthographic;
        var adjust = o.AddComponent<CameraBannerAdjust>();
        adjust.debug = debug;
        return adjust;
    }

    private static Camera CameraOf(CameraBannerAdjust a) => a.GetComponent<Camera>()!;

    /// <summary>The device height of a point in camera space (y, z) under the projection.</summary>
    private static float DeviceY(Matrix4x4 projection, float y, float z)
    {
        // The division by w below matters for the perspective camera, where w changes with depth;
        // for an orthographic one w stays 1.
        var clip = projection.MultiplyPoint4(new Vector4(0f, y, z, 1f));
        return clip.y / clip.w;
    }

    private void SetBanner(bool shown)
    {
        var ads = PluginManager.Instance.adsPlugin;
        if (shown)
        {
            ads.ShowAd((int)AdType.AdTypeBannerAds);
        }
        else
        {
            ads.RemoveAd((int)AdType.AdTypeBannerAds);
        }
        // The ad answers reach the plugin manager only on the next frame, so without this step the
        // target scale wouldn't have changed yet.
        _t.Host.Step();
    }

    /// <summary>
    /// The target is the share of the screen height left over: (1000 - 100) / 1000 = 0.9 and (1920
    /// - 168) / 1920 = 0.9125. A notch takes a further 34 of 1000, giving 0.866, but only when
    /// there is a banner.
    /// </summary>
    [Theory]
    [InlineData(100f, false, 1000f, 0.9f)]
    [InlineData(100f, true, 1000f, 0.866f)]
    [InlineData(0f, true, 1000f, 1f)]
    [InlineData(168f, false, 1920f, 0.9125f)]
    public void TheTargetLeavesTheHeightAboveTheBannerAndANotch(float banner, bool notch, float screen, float expected) =>
        Assert.Equal(expected, CameraBannerAdjust.TargetHeightScale(banner, notch, screen), 5);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBannerSqueezesThePictureIntoTheTopAndTheBarCoversTheStripUntilItGoes(bool orthographic)
    {
        Start();
        var adjust = MakeCamera(orthographic);
        var camera = CameraOf(adjust);
        _t.Host.Step();
        // Taken before the banner appears; it is the reference for both the squeezed and the
        // restored projection.
        var own = camera.projectionMatrix;

        SetBanner(true);
        // HeightScale is the target and jumps at once, while CurrentHeightScale follows over
        // several frames.
        Assert.Equal(0.9f, adjust.HeightScale, 5);
        _t.Host.Step();
        Assert.InRange(adjust.CurrentHeightScale, 0.9f, 0.9999f);
        Assert.InRange(CameraBannerAdjust.Bottom!.rect.height, 0.001f, 99.9f);
        _t.Host.StepSeconds(6);

        Assert.Equal(0.9f, adjust.CurrentHeightScale);
        Assert.Equal(100f, CameraBannerAdjust.Bottom!.rect.height, 2);
        Assert.Equal(500f, CameraBannerAdjust.Bottom!.rect.width, 2);
        foreach (var (y, z) in new[] { (0f, -5f), (2f, -5f), (-3f, -20f), (1f, -50f) })
        {
            // Device height runs from -1 at the bottom to 1 at the top. Under 0.9 * y + 0.1 the
            // top stays at 1 and the bottom rises to -0.8, which is a tenth of the screen, or 100
            // of 1000 pixels. Points at different depths show that this holds after the
            // perspective division as well.
            Assert.Equal(0.9f * DeviceY(own, y, z) + 0.1f, DeviceY(camera.projectionMatrix, y, z), 4);
        }

        SetBanner(false);
        Assert.Equal(1f, adjust.HeightScale);
        _t.Host.StepSeconds(6);

        Assert.Equal(1f, adjust.CurrentHeightScale);
        Assert.Equal(0f, CameraBannerAdjust.Bottom!.rect.height, 2);
        // Exact equality: once the glide ends, the camera has its own matrix back and not a near
        // copy with rounding errors.
        Assert.Equal(own, camera.projectionMatrix);
    }

    [Fact]
    public void DisableRestoresEveryCamerasProjectionAtOnceAndEnableBringsTheSqueezeBack()
    {
        Start();
        var cameras = new[] { MakeCamera(), MakeCamera(orthographic: false) };
        _t.Host.Step();
        var own = cameras.Select(c => CameraOf(c).projectionMatrix).ToArray();
        SetBanner(true);
        _t.Host.StepSeconds(6);
        var squeezed = cameras.Select(c => CameraOf(c).projectionMatrix).ToArray();

        CameraBannerAdjust.Disable();

        // No frame is stepped between Disable and this check, so the restoring can't be left to a
        // later update.
        Assert.Equal(own, cameras.Select(c => CameraOf(c).projectionMatrix));
        Assert.All(cameras, c => Assert.False(c.Enabled));
        Assert.False(CameraBannerAdjust.Bottom!.SceneObject.ActiveSelf);
        // A disabled adjuster must not squeeze the picture again when frames go on.
        _t.Host.StepSeconds(1);
        Assert.Equal(own, cameras.Select(c => CameraOf(c).projectionMatrix));

        CameraBannerAdjust.Enable();

        // Also checked without a step: the full squeeze returns at once instead of gliding in from
        // 1.
        Assert.Equal(squeezed, cameras.Select(c => CameraOf(c).projectionMatrix));
        Assert.All(cameras, c => Assert.True(c.Enabled));
        Assert.True(CameraBannerAdjust.Bottom!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OnADesktopPreviewWithoutDebugNothingChangesAndNoBarIsMade()
    {
        Start("desktop");
        var adjust = MakeCamera();
        _t.Host.Step();
        var own = CameraOf(adjust).projectionMatrix;

        // Handed straight to the manager, so the banner message arrives even though the platform
        // is a desktop.
        PluginManager.Instance.OnAdsExpanded("{\"ad_type\":2720}");
        _t.Host.StepSeconds(2);
        CameraBannerAdjust.Enable();

        // The component never took hold of its camera, which is why even Enable leaves the
        // projection alone.
        Assert.Null(adjust.cam);
        Assert.Equal(own, CameraOf(adjust).projectionMatrix);
        Assert.Null(CameraBannerAdjust.Bottom);
        Assert.Null(SceneObject.Find(CameraBannerAdjust.BottomCanvasName));
    }

    [Fact]
    public void ADestroyedCameraLeavesTheRegistryAndALaterSceneMakesANewBar()
    {
        Start();
        var first = MakeCamera();
        _t.Host.Step();
        SetBanner(true);
        _t.Host.StepSeconds(1);
        var bar = CameraBannerAdjust.Bottom!;
        SceneObject.DestroyImmediate(first.SceneObject);
        // The bar is held in a static member, so destroying its object imitates a scene change
        // that leaves a dead reference behind.
        SceneObject.DestroyImmediate(bar.SceneObject);

        var second = MakeCamera();
        _t.Host.StepSeconds(1);
        // Goes over the registered cameras; the destroyed one must no longer be among them, while
        // the second must be.
        CameraBannerAdjust.Disable();

        Assert.NotSame(bar, CameraBannerAdjust.Bottom);
        Assert.False(second.Enabled);
        Assert.Equal(CameraBannerAdjust.BottomSortingOrder, CameraBannerAdjust.Bottom!.Parent!.SceneObject.GetComponent<Engine.UI.Canvas>()!.sortingOrder);
    }
}

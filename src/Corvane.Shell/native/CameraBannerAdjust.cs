using Corvane.Engine;
using Corvane.Engine.Render;
using Corvane.Engine.UI;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Native;

/// <summary>
/// Squeezes the picture of the camera on the same object into the part of the screen above the banner ad
/// while the banner shows, easing in and out, and covers the strip below with an opaque black bar that
/// also swallows taps. Works on the phone platforms, or anywhere with <see cref="debug"/> set.
/// </summary>
public sealed class CameraBannerAdjust : Component
{
    public const string BottomCanvasName = "__BottomCanvas__";
    public const string BottomImageName = "__Img__";
    public const int BottomSortingOrder = 9999;
    public const float NotchPixels = 34f;
    public const float EaseRate = 3f;

    /// <summary>Closer than this to the target the easing stops on it, so that it ends instead of creeping for ever.</summary>
    public const float SnapDistance = 1e-4f;

    public bool debug;

    private Camera? m_Camera;
    private float m_HeightScale = 1f;
    private float m_CurrHeightScale = 1f;
    private float m_OffsetY;

    public Camera? cam => m_Camera;

    /// <summary>The target fraction of the screen height left to the picture.</summary>
    public float HeightScale => m_HeightScale;

    /// <summary>The fraction the picture has now.</summary>
    public float CurrentHeightScale => m_CurrHeightScale;

    /// <summary>The black bar under the banner in the current engine, or null before the first squeeze.</summary>
    public static UIRectangle? Bottom => Shared.Of(CorvaneEngine.Require()).LiveBottom;

    /// <summary>
    /// The fraction of a screen <paramref name="screenHeight"/> pixels high left above a banner
    /// <paramref name="bannerHeight"/> pixels high, with <see cref="NotchPixels"/> more for a notch; 1 without a banner.
    /// </summary>
    public static float TargetHeightScale(float bannerHeight, bool notch, float screenHeight)
    {
        if (bannerHeight <= 0f || screenHeight <= 0f)
        {
            return 1f;
        }
        return 1f - (bannerHeight + (notch ? NotchPixels : 0f)) / screenHeight;
    }

    /// <summary>Shows the bar again and lets every registered camera follow the banner once more.</summary>
    public static void Enable()
    {
        var shared = Shared.Of(CorvaneEngine.Require());
        shared.LiveBottom?.SceneObject.SetActive(true);
        foreach (var adjust in shared.Instances.ToArray())
        {
            if (adjust.m_Camera is { IsDestroyed: false })
            {
                adjust.Enabled = true;
                adjust.ApplyCameraMatrix();
            }
        }
    }

    /// <summary>Gives every registered camera its own projection back at once and hides the bar; the cameras stay registered.</summary>
    public static void Disable()
    {
        var shared = Shared.Of(CorvaneEngine.Require());
        foreach (var adjust in shared.Instances.ToArray())
        {
            if (adjust.m_Camera is { IsDestroyed: false } camera)
            {
                adjust.Enabled = false;
                camera.ResetProjectionMatrix();
            }
        }
        shared.LiveBottom?.SceneObject.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        if (debug || Engine.Application.IsMobilePlatform)
        {
            m_Camera = GetComponent<Camera>();
            Shared.Of(Engine).Instances.Add(this);
        }
    }

    protected override void OnFrame()
    {
        if (m_Camera is not { IsDestroyed: false })
        {
            return;
        }
        var plugins = PluginManager.Instance;
        if (!plugins.CheckAdIsShowed(AdType.AdTypeBannerAds))
        {
            m_HeightScale = 1f;
        }
        else if (m_HeightScale == 1f)
        {
            var banner = plugins.adsPlugin.GetBannerSize().y;
            m_HeightScale = TargetHeightScale(banner, banner > 0f && plugins.internalSDk.hasNotch(), Engine.Screen.Height);
        }
        if (m_CurrHeightScale == m_HeightScale)
        {
            return;
        }
        var next = m_CurrHeightScale + (m_HeightScale - m_CurrHeightScale) * Math.Clamp(EaseRate * Engine.Time.DeltaTime, 0f, 1f);
        m_CurrHeightScale = MathF.Abs(m_HeightScale - next) < SnapDistance ? m_HeightScale : next;
        ApplyCameraMatrix();
    }

    protected override void OnDestroyed()
    {
        Shared.Of(Engine).Instances.RemoveAll(a => a == this || a.IsDestroyed);
    }

    /// <summary>
    /// Maps the camera's own projection into the top fraction s of the screen: every clip-space height y
    /// becomes s·y + (1 − s)·w, so the picture spans 1 − 2s to 1 in device coordinates for perspective
    /// cameras as well as orthographic ones (for those w is 1 and this is a scale and an offset).
    /// </summary>
    private void ApplyCameraMatrix()
    {
        if (m_Camera is not { IsDestroyed: false } camera)
        {
            return;
        }
        var s = m_CurrHeightScale;
        camera.ResetProjectionMatrix();
        var m = camera.projectionMatrix;
        m_OffsetY = 1f - s;
        for (var column = 0; column < 4; column++)
        {
            m[1, column] = s * m[1, column] + m_OffsetY * m[3, column];
        }
        camera.projectionMatrix = m;
        var bar = Shared.Of(Engine).RequireBottom();
        bar.SetSize(0, Engine.Screen.Width);
        bar.SetSize(1, m_OffsetY * Engine.Screen.Height);
    }

    /// <summary>The registry of instances and the bar, one per engine.</summary>
    private sealed class Shared
    {
        public readonly List<CameraBannerAdjust> Instances = [];
        private UIRectangle? _bottom;

        public static Shared Of(CorvaneEngine engine) => engine.GetOrAddService<Shared>();

        public UIRectangle? LiveBottom => _bottom is { IsDestroyed: false } ? _bottom : null;

        /// <summary>The bar, made when there is none (the one of an unloaded scene is gone with it).</summary>
        public UIRectangle RequireBottom()
        {
            if (LiveBottom is { } live)
            {
                return live;
            }
            var root = new SceneObject(BottomCanvasName);
            var canvas = root.AddComponent<Canvas>();
            canvas.mode = CanvasRenderMode.ScreenSpaceOverlay;
            canvas.sortingOrder = BottomSortingOrder;
            root.AddComponent<UIRaycaster>();
            root.Transform.localPosition = Vector3.zero;
            root.Transform.localScale = Vector3.one;
            var rect = new SceneObject(BottomImageName).AddComponent<UIRectangle>();
            rect.SetParent(root.Transform, worldPositionStays: false);
            rect.localPosition = Vector3.zero;
            rect.localScale = Vector3.one;
            (rect.anchorMin, rect.anchorMax, rect.pivot) = (new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f));
            rect.anchoredPosition = Vector2.zero;
            rect.lowerLeftOffset = Vector2.zero;
            rect.SceneObject.AddComponent<Image>().color = Color.black;
            _bottom = rect;
            return rect;
        }
    }
}

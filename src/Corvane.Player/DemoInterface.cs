/*
 * Builds the overlay as scene objects and keeps two pieces of it, the panel's canvas group and the
 * reward label, for later changes. Build lays everything out, creates the instance, then hooks its
 * methods to the two buttons. From there control comes from clicks: one flips PanelShown and
 * starts a tween, the other hands the plugin manager a callback that updates Rewards and rewrites
 * the label. Box and Label are the shared helpers that place each rectangle under its parent.
 */
using Corvane.Engine;
using Corvane.Engine.Tweening;
using Corvane.Engine.UI;
using Corvane.Shell.Native;

namespace Corvane.Player;

/// <summary>
/// The demo's UI, on one overlay canvas authored for 720×1280: a title banner, a panel that fades in at the
/// start and out and back in when "Fade" is clicked, and a "Watch ad" button that asks the plugin manager for a rewarded
/// video and counts the rewards it grants.
/// </summary>
internal sealed class DemoInterface
{
    /// <summary>
    /// Length of a fade started by a click; the opening fade takes twice this, 1.2 seconds, after a
    /// 0.3 second delay.
    /// </summary>
    public const float FadeSeconds = 0.6f;

    private DemoInterface(CanvasGroup panel, Text rewards)
    {
        Panel = panel;
        RewardsLabel = rewards;
    }

    public CanvasGroup Panel { get; }
    public Text RewardsLabel { get; }
    public int Rewards { get; private set; }
    /// <summary>
    /// Holds the state the panel is heading for, not its current alpha. It starts true while alpha
    /// is still 0, because the opening fade already aims at 1, so the first click fades out.
    /// </summary>
    public bool PanelShown { get; private set; } = true;

    public static DemoInterface Build(string title)
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<UIRaycaster>();
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        var canvas = canvasObject.Transform;

        // Anchors at both top corners stretch the banner with the canvas, so the -48 is a margin:
        // on a 720-wide canvas it is 672 wide.
        var banner = Box(canvas, "Banner", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(-48f, 110f), new Color(0f, 0f, 0f, 0.45f));
        Label(banner, "Title", title, 64f);

        var panelRect = Box(canvas, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 330f), new Vector2(560f, 120f), new Color(0.12f, 0.55f, 0.45f, 0.9f));
        panelRect.SceneObject.GetComponent<Image>()!.raycastTarget = false;
        var panel = panelRect.SceneObject.AddComponent<CanvasGroup>();
        panel.alpha = 0f;
        panel.FadeTo(1f, FadeSeconds * 2f).WithDelay(0.3f);
        Label(panelRect, "Message", "A panel that fades", 36f);

        var rewardsRect = Box(canvas, "Rewards", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(360f, 50f), new Color(0f, 0f, 0f, 0.35f));
        var rewards = Label(rewardsRect, "Count", "Rewards: 0", 30f);
        var fade = MakeButton(canvas, "Fade", new Vector2(-140f, 280f), new Color(0.95f, 0.62f, 0.2f));
        var watchAd = MakeButton(canvas, "Watch ad", new Vector2(140f, 280f), new Color(0.25f, 0.55f, 0.95f));

        var ui = new DemoInterface(panel, rewards);
        // The handlers need the instance, so they are hooked up last; the lambda drops the bool
        // that WatchAd returns.
        fade.clicked.Add(ui.TogglePanel);
        watchAd.clicked.Add(() => ui.WatchAd());
        return ui;
    }

    /// <summary>Fades the panel out when it is showing, in when it is not.</summary>
    public void TogglePanel()
    {
        // The flag flips first so that it names the new target, and the running tween is killed so
        // that two fades don't drive the same alpha.
        PanelShown = !PanelShown;
        Tweens.Kill(Panel);
        Panel.FadeTo(PanelShown ? 1f : 0f, FadeSeconds);
    }

    /// <summary>Asks for a rewarded video (a cross-promotion when none is ready); false when refused.</summary>
    public bool WatchAd() => PluginManager.Instance.ShowRewardAdOrShowCrossIfRewardNotReady((item, amount, skipped) =>
    {
        // A skipped video adds nothing but still rewrites the label, for example "Rewards: 2
        // (skipped)".
        if (!skipped)
        {
            Rewards += amount;
        }
        RewardsLabel.text = $"Rewards: {Rewards}" + (skipped ? " (skipped)" : "");
    });

    private static Button MakeButton(Transform canvas, string text, Vector2 position, Color color)
    {
        var r = Box(canvas, text, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), position, new Vector2(250f, 80f), color);
        // The text is taken out of raycasts so that it doesn't cover the box's image, which is the
        // button's hit area.
        Label(r, "Label", text, 34f).raycastTarget = false;
        return r.SceneObject.AddComponent<Button>();
    }

    private static UIRectangle Box(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Color color)
    {
        var r = new SceneObject(name).AddComponent<UIRectangle>();
        r.SetParent(parent, worldPositionStays: false);
        (r.anchorMin, r.anchorMax, r.pivot) = (anchorMin, anchorMax, pivot);
        (r.anchoredPosition, r.sizeDelta) = (position, size);
        r.SceneObject.AddComponent<Image>().color = color;
        return r;
    }

    private static Text Label(UIRectangle parent, string name, string text, float size)
    {
        // Anchors from zero to one with a zero size delta make the text fill its parent, so
        // centring follows the box's size.
        var r = new SceneObject(name).AddComponent<UIRectangle>();
        r.SetParent(parent, worldPositionStays: false);
        (r.anchorMin, r.anchorMax, r.sizeDelta) = (Vector2.zero, Vector2.one, Vector2.zero);
        var label = r.SceneObject.AddComponent<Text>();
        (label.text, label.fontSize, label.alignment, label.color) = (text, size, UIAlignment.MiddleCenter, Color.white);
        return label;
    }
}

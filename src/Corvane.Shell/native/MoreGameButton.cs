using System.Collections;
using System.Globalization;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Engine.Net;
using Corvane.Engine.Platform;
using Corvane.Engine.Render;
using Corvane.Engine.Tweening;
using Corvane.Engine.UI;

namespace Corvane.Shell.Native;

/// <summary>
/// The cross-promotion button of the home screen: a face image from the native more-games service and, in
/// its middle, the icon of one promoted app, changing every <see cref="IconSeconds"/> seconds with a short
/// fade. Icons are files the service downloaded; each is decoded once and kept. Off the phone platforms
/// (a desktop preview) it shows the built-in pictures named by <see cref="configFile"/> instead. It expects
/// the children "BgImage", "FrontImage" and "IconButton"; the service's callbacks arrive as by-name messages.
/// </summary>
public sealed class MoreGameButton : Component
{
    public const string ObjectName = "[MoreGameButton]";
    public const string TemplateName = "[MoreGameButton]";
    public const string BgImageName = "BgImage";
    public const string FrontImageName = "FrontImage";
    public const string IconButtonName = "IconButton";
    public const string ShowEvent = "moregame_show";
    public const float IconSeconds = 5f;
    public const float FadeSeconds = 0.3f;
    public const float PreviewIconDelaySeconds = 0.1f;
    public const float PixelsPerUnit = 100f;

    public const string LogStart = ">>>>>>Start";
    public const string LogShow = ">>>>>>Show More Games";
    public const string LogEnable = "===MoreGameButton: OnEnable===";
    public const string LogDisable = "===MoreGameButton: OnDisable===";
    public const string LogImagesFinished = ">>>>>>OnMoreGameDownloadImagesFinished";
    public const string LogDidAppear = ">>>>>>OnMoreGameDidAppear";
    public const string LogDidDisappear = ">>>>>>OnMoreGameDidDisappear";
    public const string LogFileExists = ">>>>>>File.Exists:";
    public const string LogFileLoaded = ">>>>>>File.isLoaded:";
    public const string LogFileSprite = ">>>>>>File.sprite:";
    public const string LogLocal0 = ">>>>>>LoadFromLocal----0";
    public const string LogLocal1 = ">>>>>>LoadFromLocal----1";
    public const string LogLocal2 = ">>>>>>LoadFromLocal----2";
    public const string LogLocal3 = ">>>>>>LoadFromLocal----3";
    public const string LogLocalFace = ">>>>>>LoadFromLocal----: ";
    public const string LogRandomIndex = ">>>>>>The random index is: ";
    public const string LogLoadIcon = "####LoadIconByWWW:";
    public const string LogLoadIconError = "####LoadIconByWWW, error:";
    public const string LogLoadIconDone = "####LoadIconByWWW: 成功加载Icon精灵";
    public const string LogClickedPreview = ">>>>>>>>>>>>>>Clicked More Game Button, index:";
    public const string LogClicked = ">>>>>>>>>>>>>>Clicked More Game Button, index2:";
    public const string LogPreview1 = ">>>>>>UpdateAppLocalIcons----1";
    public const string LogPreview2 = ">>>>>>UpdateAppLocalIcons----2";
    public const string LogPreview3 = ">>>>>>UpdateAppLocalIcons----3";
    public const string LogPreviewCount = ">>>>>>icons.Count2: ";

    private static readonly Vector2 FilePivot = new(0.285f, 0.285f);
    private static readonly Vector2 CentrePivot = new(0.5f, 0.5f);
    private static readonly Vector2 BuiltinIconPivot = new(1f, 1f);

    /// <summary>The preview configuration (<see cref="AppClass"/> JSON).</summary>
    public TextAsset? configFile;

    /// <summary>Played at the main camera on a tap.</summary>
    public AudioClip? clickSound;

    /// <summary>Given to the backdrop and the icon.</summary>
    public Material? material;

    private Image? m_bgImage;
    private Image? m_Image;
    private Image? m_childImage;
    private int m_iconIndex;
    private int m_showingIconIndex = -1;
    private List<string>? _icons;
    private Sprite? _currentIconSprite;
    private readonly List<IconSprite> _iconSprites = [];
    // The face read from the service's file; the button owns it (and the cached icons' textures) and
    // releases them, since a home screen makes a new button every time it is shown.
    private Texture2D? _fileFace;
    private CooperativeTask? _rotation;
    private CooperativeTask? _previewRotation;
    private AppClass? m_AppClass;
    private readonly Random _random = new();

    public event Action? OnMoreGameAppear;
    public event Action? OnMoreGameDisappear;
    public event Action? OnMoreGameButtonClicked;
    public event Action<int>? OnMoreGameButtonClickedWithIndex;

    /// <summary>The index of the icon showing; -1 before the first.</summary>
    public int ShowingIconIndex => m_showingIconIndex;

    /// <summary>The icon paths of the last <see cref="Show"/>.</summary>
    public IReadOnlyList<string>? Icons => _icons;

    /// <summary>The icons loaded from files so far, in loading order.</summary>
    public IReadOnlyList<IconSprite> IconSprites => _iconSprites;

    private bool IsPreview => !Engine.Application.IsMobilePlatform;

    private MoreGameManagerScript Service => PluginManager.Instance.moreGame;

    /// <summary>A new button from the built-in template "[MoreGameButton]", at the local origin with scale one.</summary>
    /// <exception cref="InvalidOperationException">The built-in resources have no such template.</exception>
    public static SceneObject ShowMoreGameBtn()
    {
        var engine = Corvane.Engine.Engine.Require();
        var template = BuiltinResources.Of(engine).Load<SceneObject>(TemplateName)
            ?? throw new InvalidOperationException($"{nameof(ShowMoreGameBtn)}: the built-in resources have no template '{TemplateName}'");
        var button = SceneObject.Instantiate(template);
        button.Transform.localPosition = Vector3.zero;
        button.Transform.localScale = Vector3.one;
        return button;
    }

    protected override void OnCreated()
    {
        SceneObject.Name = ObjectName;
    }

    protected override void OnEnabled()
    {
        Engine.Log.Info(LogEnable);
        if (m_Image is not null || m_bgImage is not null)
        {
            Show();
        }
    }

    protected override void OnFirstFrame()
    {
        Engine.Log.Info(LogStart);
        PluginManager.Instance.analyticsPlugin.SendEvent(ShowEvent, new Dictionary<string, string> { ["show"] = "yes" });

        m_bgImage = ChildImage(BgImageName);
        if (m_bgImage is not null)
        {
            m_bgImage.material = material;
            m_bgImage.color = new Color(1f, 1f, 1f, 0f);
        }
        m_Image = ChildImage(FrontImageName);
        if (m_Image is not null)
        {
            m_Image.raycastTarget = false;
            m_Image.color = new Color(1f, 1f, 1f, 0f);
            m_Image.SceneObject.SetActive(false);
        }
        Service.setVexaObjectNameForMGM(SceneObject.Name);
        m_childImage = ChildImage(IconButtonName);
        if (m_childImage is not null)
        {
            m_childImage.raycastTarget = false;
            // Clear until an icon is put on it: an image without a sprite would show as a white square.
            m_childImage.color = new Color(1f, 1f, 1f, 0f);
            m_childImage.material = material;
            m_childImage.Transform.localScale = Vector3.one;
            m_childImage.Transform.localPosition = Vector3.zero;
            m_childImage.GetComponent<Button>()?.clicked.Add(OnClickButton);
            m_childImage.rectangle.anchoredPosition = Vector2.zero;
        }
        Show();
    }

    protected override void OnDisabled()
    {
        Engine.Log.Info(LogDisable);
        StopTask(_rotation);
        StopTask(_previewRotation);
        _rotation = null;
        _previewRotation = null;
        m_iconIndex = 0;
        m_showingIconIndex = -1;
    }

    protected override void OnDestroyed()
    {
        StopAllTasks();
        m_AppClass = null;
        _fileFace?.Release();
        _fileFace = null;
        foreach (var icon in _iconSprites)
        {
            (icon.sprite.texture as Texture2D)?.Release();
        }
        _iconSprites.Clear();
        _currentIconSprite = null;
    }

    /// <summary>(Re)starts the display: the face, then the icon rotation from a fresh list (or the preview).</summary>
    public void Show()
    {
        Engine.Log.Info(LogShow);
        LoadButtonFace();
        if (IsPreview)
        {
            LoadPreviewConfig();
            return;
        }
        StopTask(_rotation);
        m_iconIndex = 0;
        m_showingIconIndex = -1;
        _icons = Service.getIconsPath();
        _rotation = Running(StartTask(RotateIcons()));
    }

    // Native callbacks

    public void OnMoreGameDownloadImagesFinished(string? text)
    {
        Engine.Log.Info(LogImagesFinished);
        Show();
    }

    public void OnMoreGameDidAppear(string? text)
    {
        Engine.Log.Info(LogDidAppear);
        Guarded(nameof(OnMoreGameAppear), OnMoreGameAppear);
    }

    public void OnMoreGameDidDisappear(string? text)
    {
        Engine.Log.Info(LogDidDisappear);
        Guarded(nameof(OnMoreGameDisappear), OnMoreGameDisappear);
    }

    // The face

    private void LoadButtonFace()
    {
        var path = Service.getButtonImagePath() ?? "";
        if (File.Exists(path))
        {
            Engine.Log.Info(LogFileExists + path);
            var texture = new Texture2D(2, 2);
            if (!TryLoadImage(texture, path))
            {
                return;
            }
            Engine.Log.Info(LogFileLoaded + path);
            var fromFile = MakeSprite(texture, FilePivot);
            Engine.Log.Info(LogFileSprite + path);
            ShowFace(fromFile);
            _fileFace?.Release();
            _fileFace = texture;
            return;
        }
        Engine.Log.Info(LogLocalFace + path);
        if (LoadBuiltinTexture(path) is not { } builtin)
        {
            return;
        }
        var face = MakeSprite(builtin, CentrePivot);
        Engine.Log.Info(LogLocal3);
        ShowFace(face);
    }

    private void ShowFace(Sprite face)
    {
        if (m_Image is not null)
        {
            m_Image.sprite = face;
            m_Image.SceneObject.SetActive(true);
            m_Image.color = Color.white;
        }
        if (m_bgImage is not null)
        {
            m_bgImage.color = Color.white;
        }
    }

    // The rotation of downloaded icons

    /// <summary>One pass per icon shown, every <see cref="IconSeconds"/> seconds while there are two or more; the passes follow each other in a loop rather than each nesting the next, which would deepen for as long as the button shows.</summary>
    private IEnumerator RotateIcons()
    {
        while (_icons is { Count: > 0 } icons)
        {
            ChooseNextIcon(icons.Count);
            Service.moreGameIconChanged(m_showingIconIndex);
            var path = icons[m_showingIconIndex];
            var fading = icons.Count > 1;
            if (m_Image?.sprite is not null && fading && m_childImage is not null)
            {
                m_childImage.FadeTo(0f, FadeSeconds).WithUnscaledTime();
                yield return new WaitForSeconds(FadeSeconds);
            }
            Sprite? next = null;
            if (File.Exists(path))
            {
                var cached = _iconSprites.Find(s => s.path == path);
                if (cached is not null)
                {
                    _currentIconSprite = cached.sprite;
                }
                else
                {
                    yield return LoadIconByWWW(path);
                }
                next = _currentIconSprite;
            }
            else if (LoadBuiltinTexture(path) is { } texture)
            {
                next = MakeSprite(texture, BuiltinIconPivot);
            }
            // A pass with nothing new to show brings the icon it faded out back.
            if ((next ?? m_childImage?.sprite) is { } shown)
            {
                ShowIcon(shown, fading);
            }
            yield return new WaitForSeconds(IconSeconds);
            if (icons.Count < 2)
            {
                yield break;
            }
        }
    }

    /// <summary>
    /// Draws from the service's fresh list until the draw differs from the icon showing. The draw is wrapped
    /// into the list the rotation shows (which may be shorter), and an empty fresh list keeps the icon, or
    /// takes the first one before any was shown.
    /// </summary>
    private void ChooseNextIcon(int shownCount)
    {
        var fresh = Service.getIconsPath();
        var index = m_showingIconIndex;
        if (fresh is { Count: > 0 })
        {
            index = 0;
            if (fresh.Count > 1)
            {
                do
                {
                    index = _random.Next(fresh.Count);
                }
                while (index == m_showingIconIndex);
            }
            Engine.Log.Info(LogRandomIndex + index.ToString(CultureInfo.InvariantCulture));
        }
        m_showingIconIndex = Math.Max(index, 0) % shownCount;
    }

    /// <summary>Loads the icon file into <c>_currentIconSprite</c> and the cache; on failure the previous icon stays.</summary>
    private IEnumerator LoadIconByWWW(string path)
    {
        var url = "file://" + path;
        using var request = new WebRequest(url, new TextureReceiver()).Send();
        Engine.Log.Info(LogLoadIcon + url);
        yield return request;
        if (request.IsError || request.Receiver is not TextureReceiver { Texture: { } texture })
        {
            Engine.Log.Error(LogLoadIconError + (request.Error ?? "not a picture"));
            yield break;
        }
        var sprite = MakeSprite(texture, CentrePivot);
        yield return WaitForFrame.Instance;
        Engine.Log.Info(LogLoadIconDone);
        _currentIconSprite = sprite;
        _iconSprites.Add(new IconSprite(path, sprite));
    }

    /// <summary>
    /// Puts the icon on the button and lets it catch taps. With more than one icon it fades in from the
    /// transparent state the fade-out left (setting it opaque first would leave nothing to fade).
    /// </summary>
    private void ShowIcon(Sprite sprite, bool fade)
    {
        if (m_childImage is null)
        {
            return;
        }
        m_childImage.KillTweens();
        m_childImage.sprite = sprite;
        if (fade)
        {
            m_childImage.color = new Color(1f, 1f, 1f, m_childImage.color.a);
            m_childImage.FadeTo(1f, FadeSeconds);
        }
        else
        {
            m_childImage.color = Color.white;
        }
        m_childImage.raycastTarget = true;
    }

    // The tap

    private void OnClickButton()
    {
        if (IsPreview)
        {
            Engine.Log.Info(LogClickedPreview + Math.Max(m_iconIndex - 1, 0).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            var index = Math.Max(m_showingIconIndex, 0);
            Engine.Log.Info(LogClicked + index.ToString(CultureInfo.InvariantCulture));
            if (OnMoreGameButtonClickedWithIndex is { } withIndex)
            {
                withIndex(index);
                return;
            }
            OnMoreGameButtonClicked?.Invoke();
            Service.clickedMoreGameButton(index);
        }
        if (clickSound is not null && Camera.main is { } camera)
        {
            OneShotAudio.Play(clickSound, camera.Transform.position);
        }
    }

    // The preview

    private void LoadPreviewConfig()
    {
        Engine.Log.Info(LogLocal0);
        if (configFile is null)
        {
            return;
        }
        Engine.Log.Info(LogLocal1);
        if (string.IsNullOrEmpty(configFile.Text))
        {
            return;
        }
        try
        {
            m_AppClass = JsonRecords.FromJson<AppClass>(configFile.Text);
        }
        catch (System.Text.Json.JsonException e)
        {
            Engine.Log.Error($"{nameof(MoreGameButton)}: {nameof(configFile)} '{configFile.Name}' is not a preview configuration: {e.Message}");
            return;
        }
        Engine.Log.Info(LogLocal2);
        if (!string.IsNullOrEmpty(m_AppClass.btn_img) && LoadBuiltinTexture(m_AppClass.btn_img) is { } texture)
        {
            var face = MakeSprite(texture, FilePivot);
            Engine.Log.Info(LogLocal3);
            if (m_Image is not null)
            {
                m_Image.sprite = face;
                m_Image.SceneObject.SetActive(true);
                m_Image.color = Color.white;
            }
        }
        StopTask(_previewRotation);
        m_iconIndex = 0;
        m_showingIconIndex = -1;
        _previewRotation = Running(StartTask(RotatePreviewIcons()));
    }

    /// <summary>The preview's passes through the configured apps in order, looped like <see cref="RotateIcons"/>.</summary>
    private IEnumerator RotatePreviewIcons()
    {
        while (true)
        {
            Engine.Log.Info(LogPreview1);
            if (m_AppClass?.apps is not { Count: > 0 } apps)
            {
                yield break;
            }
            if (m_iconIndex >= apps.Count)
            {
                m_iconIndex = 0;
            }
            Engine.Log.Info(LogPreviewCount + apps.Count.ToString(CultureInfo.InvariantCulture) + " m_iconIndex: " + m_iconIndex.ToString(CultureInfo.InvariantCulture));
            var path = apps[m_iconIndex].icon ?? "";
            var fading = apps.Count > 1;
            if (m_childImage?.sprite is not null && fading)
            {
                m_childImage.FadeTo(0f, FadeSeconds);
                yield return new WaitForSeconds(FadeSeconds);
            }
            if (LoadBuiltinTexture(path) is { } texture)
            {
                var sprite = MakeSprite(texture, BuiltinIconPivot);
                yield return new WaitForSeconds(PreviewIconDelaySeconds);
                Engine.Log.Info(LogPreview2);
                ShowIcon(sprite, fading);
            }
            m_iconIndex++;
            Engine.Log.Info(LogPreview3);
            yield return new WaitForSeconds(IconSeconds);
            if (apps.Count < 2)
            {
                yield break;
            }
        }
    }

    // Helpers

    /// <summary>The log text when the script listener of <paramref name="handler"/> throws inside a native callback.</summary>
    public static string LogHandlerFailed(string handler) => "MoreGameButton>>" + handler + " 处理有异常:";

    private void Guarded(string handler, Action? listeners)
    {
        try
        {
            listeners?.Invoke();
        }
        catch (Exception e)
        {
            Engine.Log.Error(LogHandlerFailed(handler) + e.Message);
        }
    }

    private Image? ChildImage(string name) => Transform.Find(name)?.SceneObject.GetComponent<Image>();

    private static CooperativeTask? Running(CooperativeTask task) => task.IsDone ? null : task;

    private Texture2D? LoadBuiltinTexture(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        try
        {
            return BuiltinResources.Of(Engine).Load<Texture2D>(path);
        }
        catch (AssetLoadException e)
        {
            Engine.Log.Error(e.Message);
            return null;
        }
    }

    private bool TryLoadImage(Texture2D texture, string path)
    {
        try
        {
            return texture.LoadImage(File.ReadAllBytes(path));
        }
        catch (IOException e)
        {
            Engine.Log.Error(LogLoadIconError + e.Message);
            return false;
        }
    }

    private static Sprite MakeSprite(Texture texture, Vector2 pivot) =>
        Sprite.Create(texture, new Rect(0f, 0f, texture.width, texture.height), pivot, PixelsPerUnit);
}

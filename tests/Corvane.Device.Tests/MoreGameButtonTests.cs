/*
 * Checks the more-games button: which icon it shows, when it changes, and whom it tells about taps
 * and pages. Start builds a phone and a folder of built-in pictures, MakeButton then builds the
 * object tree the button expects, and Watch steps frames while noting each icon change reported to
 * the service. Start must come first, since the other helpers use its host. Icons come from the
 * service on a phone and from a configuration file in the desktop preview. The first icon isn't
 * fixed on a phone, so those tests compare indexes with each other and not with set values.
 */
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Engine.Render;
using Corvane.Engine.UI;

namespace Corvane.Device.Tests;

/// <summary>The more-games button against the simulated phone's more-games service.</summary>
public sealed class MoreGameButtonTests : IDisposable
{
    private const string IconA = "Test/icon_a";
    private const string IconB = "Test/icon_b";
    private const string Face = "Test/face";
    private const string Preview = "Test/preview";

    private PhoneTestHost _t = null!;
    /// <summary>
    /// Filled from the engine's log once Start has subscribed; messages logged while the host is
    /// being built aren't in it.
    /// </summary>
    private readonly List<LogEntry> _log = [];

    public void Dispose() => _t?.Dispose();

    private SimulatedMoreGames Service => _t.Phone.MoreGames;

    /// <summary>A phone whose more-games service offers <paramref name="icons"/> (comma-separated), with built-in pictures under "Test/".</summary>
    private void Start(string icons, Action<DeviceProfile>? change = null)
    {
        // The change runs after the icon list is set, so a test can override that as well.
        _t = new PhoneTestHost(PhoneTestHost.Profile(p =>
        {
            p.moreGamesIcons = icons;
            change?.Invoke(p);
        }));
        // Removes the callback recorder, so that messages go to the button under test.
        _t.DropReceiver();
        _t.Host.Engine.Log.MessageReceived += _log.Add;
        var folder = Path.Combine(_t.Host.Engine.Paths.DataRoot, "builtin");
        Directory.CreateDirectory(folder);
        var entries = new List<BundleAssetEntry>();
        // Writes the file and its index entry together, so that no entry can point at a missing
        // picture.
        void Add(string name, string kind, string file, byte[] data)
        {
            File.WriteAllBytes(Path.Combine(folder, file), data);
            entries.Add(new BundleAssetEntry { Name = name, Kind = kind, Entry = file });
        }
        Add(IconA, AssetKinds.Texture, "a.png", GeneratedPictures.Icon(0));
        Add(IconB, AssetKinds.Texture, "b.png", GeneratedPictures.Icon(1));
        Add(Face, AssetKinds.Texture, "face.png", GeneratedPictures.Button());
        Add(Preview, AssetKinds.Text, "preview.json", System.Text.Encoding.UTF8.GetBytes(
            $$"""{ "btn_img": "{{Face}}", "apps": [ { "icon": "{{IconA}}" }, { "icon": "{{IconB}}" } ] }"""));
        // Written after the last Add, because it stores the entries gathered so far, and before
        // Use, which is given the finished folder.
        File.WriteAllBytes(Path.Combine(folder, BundleFormat.ResourceIndexFile), new BundleTableOfContents { Assets = entries }.ToJsonBytes());
        BuiltinResources.Use(_t.Host.Engine, folder);
    }

    /// <summary>A button laid out as its template: "BgImage", "FrontImage" and "IconButton" (with a button) under the root.</summary>
    private static MoreGameButton MakeButton(Action<MoreGameButton>? settings = null)
    {
        var root = new SceneObject("button");
        // The button finds its children by these names, so they must exist before it becomes
        // active.
        foreach (var name in new[] { MoreGameButton.BgImageName, MoreGameButton.FrontImageName, MoreGameButton.IconButtonName })
        {
            var child = new SceneObject(name);
            child.AddComponent<UIRectangle>().SetParent(root.Transform, false);
            child.AddComponent<Image>();
            if (name == MoreGameButton.IconButtonName)
            {
                child.AddComponent<Button>();
            }
        }
        // Kept inactive while the component is added, so that the settings are in place before the
        // button is first enabled. Activating earlier would start it without its sound or
        // configuration file.
        root.SetActive(false);
        var button = root.AddComponent<MoreGameButton>();
        settings?.Invoke(button);
        root.SetActive(true);
        return button;
    }

    private static Image Icon(MoreGameButton b) => b.Transform.Find(MoreGameButton.IconButtonName)!.SceneObject.GetComponent<Image>()!;

    private static Image FaceImage(MoreGameButton b) => b.Transform.Find(MoreGameButton.FrontImageName)!.SceneObject.GetComponent<Image>()!;

    /// <summary>The pivot as a fraction of the sprite's size.</summary>
    private static Vector2 Pivot(Sprite s) => new(s.pivot.x / s.rect.width, s.pivot.y / s.rect.height);

    /// <summary>
    /// Fires the click event directly, without going through touch input or hit testing.
    /// </summary>
    private static void Tap(MoreGameButton b) => Icon(b).GetComponent<Button>()!.clicked.Invoke();

    /// <summary>Steps <paramref name="seconds"/> and gives the time of each icon change the service was told, from the start of the run.</summary>
    private List<(double Time, int Index)> Watch(double seconds, Action<double>? eachFrame = null)
    {
        // Times are measured after each step, so a change can be noted up to one frame late. Icons
        // reported before the call aren't included, because the count starts from what the service
        // already has.
        var changes = new List<(double, int)>();
        var start = _t.Host.Clock.Seconds;
        var seen = Service.ShownIcons.Count;
        while (_t.Host.Clock.Seconds - start < seconds)
        {
            _t.Host.Step();
            var now = _t.Host.Clock.Seconds - start;
            // A loop and not a single test, so that several reports within one frame are all kept,
            // each with the same time.
            for (; seen < Service.ShownIcons.Count; seen++)
            {
                changes.Add((now, Service.ShownIcons[seen]));
            }
            eachFrame?.Invoke(now);
        }
        return changes;
    }

    [Fact]
    public void ASingleIconShowsOnceWithoutFadingAndTheRotationEnds()
    {
        Start(IconA);
        var button = MakeButton();
        var alphas = new List<float>();

        // Twelve seconds would cover two more changes if a single icon were rotated like several.
        var changes = Watch(12, _ => alphas.Add(Icon(button).color.a));

        Assert.Equal([0], changes.Select(c => c.Index));
        Assert.Equal(MoreGameButton.ObjectName, button.SceneObject.Name);
        Assert.Equal(MoreGameButton.ObjectName, Service.ObjectName);
        Assert.NotNull(Icon(button).sprite);
        // Sampled on each frame, so even a short fade would be caught.
        Assert.All(alphas, a => Assert.Equal(1f, a));
        Assert.True(Icon(button).raycastTarget);
        Assert.Contains(_t.Phone.Analytics.Recent, line => line.Contains("moregame_show") && line.Contains("\"show\":\"yes\""));
    }

    [Fact]
    public void TwoIconsAlternateAboutEveryFiveAndAThirdSecondsWithAFadeOutAndIn()
    {
        Start(IconA + "," + IconB);
        var button = MakeButton();
        var lowest = new List<(double Time, float Alpha)>();

        // Changes fall near 0, 5.33, 10.67, 16 and 21.33 seconds, so 22 seconds hold five of them
        // and the next would come at about 26.67.
        var changes = Watch(22, now => lowest.Add((now, Icon(button).color.a)));

        Assert.Equal(5, changes.Count);
        for (var i = 1; i < changes.Count; i++)
        {
            Assert.NotEqual(changes[i - 1].Index, changes[i].Index);
            Assert.InRange(changes[i].Time - changes[i - 1].Time, 5.25, 5.4);
        }
        var second = changes[1].Time;
        // The change is reported when the fade begins. The alpha then falls to about 0 and climbs
        // back to 1 within the 0.7 seconds looked at, with 0.15 caught on the way down and 0.45 on
        // the way up.
        var around = lowest.Where(l => l.Time > second && l.Time < second + 0.7).ToList();
        Assert.InRange(around.Min(l => l.Alpha), 0f, 0.05f);
        Assert.InRange(around.First(l => l.Time > second + 0.15).Alpha, 0.1f, 0.9f);
        Assert.InRange(around.First(l => l.Time > second + 0.45).Alpha, 0.1f, 0.9f);
        Assert.Equal(1f, around[^1].Alpha, 3);
    }

    [Fact]
    public void ATapBeforeAnyIconReportsIndexZeroAndPlaysTheSoundAtTheMainCamera()
    {
        // Both sources of icons are empty, the list and the generated count, so the button never
        // gets anything to show.
        Start("", change: p => p.moreGamesIconCount = 0);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.position = new Vector3(3f, 4f, -10f);
        // 800 samples at 8000 per second last 0.1 seconds, so the half second stepped below
        // outlasts the sound and its object must be gone.
        var clip = AudioClip.Decode(WavEncoder.Encode(new float[800], 8000))!;
        var button = MakeButton(b => b.clickSound = clip);
        var plain = 0;
        button.OnMoreGameButtonClicked += () => plain++;
        _t.Host.Step();

        Tap(button);

        Assert.Equal(-1, button.ShowingIconIndex);
        // No icon is showing, so the index is -1, but the service is told 0 and not a negative
        // index.
        Assert.Equal([0], Service.ClickedIcons);
        Assert.Equal(1, plain);
        var sound = SceneObject.Find(OneShotAudioName)!;
        Assert.Equal(camera.Transform.position, sound.Transform.position);
        Assert.Same(clip, sound.GetComponent<AudioSource>()!.clip);
        _t.Host.StepSeconds(0.5);
        Assert.Null(SceneObject.Find(OneShotAudioName));
    }

    private const string OneShotAudioName = "One shot audio";

    [Fact]
    public void AnIndexedListenerTakesTheTapWithoutSoundOrServiceCall()
    {
        Start(IconA + "," + IconB);
        // A camera and a click sound are both present, so the silence checked below comes from the
        // indexed listener and not from missing parts.
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var button = MakeButton(b => b.clickSound = AudioClip.Decode(WavEncoder.Encode(new float[800], 8000)));
        var indexed = new List<int>();
        var plain = 0;
        // Having a listener here is enough to replace the default handling: the plain event, the
        // sound and the service call are all left out.
        button.OnMoreGameButtonClickedWithIndex += indexed.Add;
        button.OnMoreGameButtonClicked += () => plain++;
        _t.Host.Step();

        Tap(button);

        Assert.Equal([button.ShowingIconIndex], indexed);
        Assert.InRange(button.ShowingIconIndex, 0, 1);
        Assert.Equal(0, plain);
        Assert.Empty(Service.ClickedIcons);
        Assert.Null(SceneObject.Find(OneShotAudioName));
    }

    [Fact]
    public void DisablingAndEnablingRestartsTheRotationFromAFreshChoice()
    {
        Start(IconA + "," + IconB);
        var button = MakeButton();
        Watch(2);
        Assert.Single(Service.ShownIcons);

        button.Enabled = false;
        // Disabling forgets the icon at once, without waiting for a frame.
        Assert.Equal(-1, button.ShowingIconIndex);
        // Longer than one interval of about 5.33 seconds, so a rotation still running would have
        // reported another icon.
        Watch(6);
        Assert.Single(Service.ShownIcons);
        button.Enabled = true;

        // Enabling picks an icon immediately, so this report precedes the Watch below, which sees
        // only the change one full interval later.
        Assert.Equal(2, Service.ShownIcons.Count);
        var changes = Watch(6);
        Assert.Single(changes);
        Assert.InRange(changes[0].Time, 5.25, 5.4);
    }

    [Fact]
    public void TheDownloadedPicturesArriveWithTheFinishedMessageAndEachIconFileIsReadOnce()
    {
        // No ready icons are listed; the service makes two pictures available after one simulated
        // second.
        Start("", change: p => (p.moreGamesIconCount, p.moreGamesDownloadSeconds) = (2, 1f));
        var button = MakeButton();
        _t.Host.Step();
        // Until the pictures arrive the face stays hidden and no icon is reported.
        Assert.False(FaceImage(button).SceneObject.ActiveSelf);
        Assert.Empty(Service.ShownIcons);

        Assert.True(_t.Host.WaitFor(() => Icon(button).sprite is not null));

        Assert.Contains(_log, e => e.Message == MoreGameButton.LogImagesFinished);
        Assert.True(FaceImage(button).SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(0.285f, 0.285f), Pivot(FaceImage(button).sprite!));
        Assert.Equal(GeneratedPictures.ButtonSize, FaceImage(button).sprite!.texture.width);
        Assert.Equal(new Vector2(0.5f, 0.5f), Pivot(Icon(button).sprite!));
        // Five reports from two icons mean that pictures are shown again, which is what tests the
        // cache. Steps of 0.1 seconds keep the number of frames low.
        Assert.True(_t.Host.WaitFor(() => Service.ShownIcons.Count >= 5, TimeSpan.FromSeconds(60), frameTime: 0.1f));
        Assert.Equal(2, button.IconSprites.Count);
        // Both sides are sorted, because sprites are stored in the order they were first shown,
        // which can differ from the list.
        Assert.Equal(button.Icons!.Order(), button.IconSprites.Select(s => s.path).Order());
        // One message per file despite five showings: a repeated icon comes from IconSprites and
        // isn't read again.
        Assert.Equal(2, _log.Count(e => e.Message == MoreGameButton.LogLoadIconDone));
    }

    [Fact]
    public void AnUnreadableIconFileIsLoggedAndThePreviousIconStays()
    {
        var broken = Path.Combine(Path.GetTempPath(), "corvane-broken-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllText(broken, "not a picture");
        try
        {
            Start(IconA + "," + broken);
            var button = MakeButton();
            Sprite? first = null;
            // The broken file may be picked first and log errors before any picture is up. The
            // count is therefore taken when the first sprite appears, and only a later error
            // proves a failed change from a good icon.
            var errorsBefore = 0;

            Assert.True(_t.Host.WaitFor(() =>
            {
                var errors = _log.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith(MoreGameButton.LogLoadIconError, StringComparison.Ordinal));
                if (first is null && Icon(button).sprite is { } s)
                {
                    (first, errorsBefore) = (s, errors);
                }
                return first is not null && errors > errorsBefore;
            }, TimeSpan.FromSeconds(60), frameTime: 0.1f));
            // Gives a fade that was under way time to end, so that the alpha checked below is the
            // resting one.
            _t.Host.StepSeconds(1);

            Assert.Same(first, Icon(button).sprite);
            Assert.Equal(1f, Icon(button).color.a);
        }
        finally
        {
            File.Delete(broken);
        }
    }

    [Fact]
    public void AFreshListLongerThanTheShownOneNeverReadsBeyondIt()
    {
        Start(IconA + "," + IconB);
        var button = MakeButton();
        _t.Host.Step();
        // The service's list grows from 2 to 6 while the button still holds its own 2. An index
        // drawn from the longer list would run past the button's, and the four added names aren't
        // pictures.
        _t.Phone.Profile.moreGamesIcons = IconA + "," + IconB + ",x,y,z,w";

        var changes = Watch(60);

        Assert.NotEmpty(changes);
        Assert.All(changes, c => Assert.InRange(c.Index, 0, 1));
        Assert.DoesNotContain(_log, e => e.Level is LogLevel.Exception or LogLevel.Error);
        // The button keeps the list it started with; a longer one at the service doesn't replace
        // it during the rotation.
        Assert.Equal(2, button.Icons!.Count);
    }

    [Fact]
    public void TheFinishedMessageRestartsTheDisplayWithTheNewList()
    {
        Start(IconA);
        var button = MakeButton();
        // With one icon the rotation has ended by now, so any later report must come from the
        // message.
        Watch(6);
        _t.Phone.Profile.moreGamesIcons = IconA + "," + IconB;
        // Counted before the message is sent, because the restart may report its first icon at
        // once.
        var before = Service.ShownIcons.Count;

        button.SceneObject.SendMessage(nameof(MoreGameButton.OnMoreGameDownloadImagesFinished), "");
        Watch(6);

        Assert.Equal(2, button.Icons!.Count);
        // One report at the restart and one about 5.33 seconds later; the next would fall beyond
        // the six seconds.
        Assert.Equal(2, Service.ShownIcons.Count - before);
    }

    [Fact]
    public void OnADesktopPreviewTheConfigurationsPicturesRotateInOrder()
    {
        Start("", p => p.platform = "desktop");
        // Loaded through the built-in resources, as its picture names are, so Start has to have
        // set up the folder.
        var config = BuiltinResources.Of(_t.Host.Engine).Load<TextAsset>(Preview)!;
        var button = MakeButton(b => b.configFile = config);
        var textures = new List<int>();

        // Notes a texture only when it differs from the last one. In 17 seconds the pictures start
        // near 0, 5.33, 10.67 and 16, which makes four entries.
        Watch(17, _ =>
        {
            if (Icon(button).sprite?.texture is Texture2D t && (textures.Count == 0 || textures[^1] != t.GetHashCode()))
            {
                textures.Add(t.GetHashCode());
            }
        });
        Tap(button);

        Assert.Equal(new Vector2(0.285f, 0.285f), Pivot(FaceImage(button).sprite!));
        // The preview places the icon's pivot at the corner, unlike the phone, where it is the
        // centre.
        Assert.Equal(new Vector2(1f, 1f), Pivot(Icon(button).sprite!));
        Assert.Equal(4, textures.Count);
        Assert.Equal(textures[0], textures[2]);
        Assert.NotEqual(textures[0], textures[1]);
        // Four pictures in the order 0, 1, 0, 1 leave index 1 showing when the button is tapped;
        // the preview only logs it and doesn't call the service.
        Assert.Contains(_log, e => e.Message == MoreGameButton.LogClickedPreview + "1");
        Assert.Empty(Service.ClickedIcons);
    }

    [Fact]
    public void ThePageCallbacksRaiseTheirEvents()
    {
        Start(IconA);
        var button = MakeButton();
        var seen = new List<string>();
        button.OnMoreGameAppear += () => seen.Add("appear");
        button.OnMoreGameDisappear += () => seen.Add("disappear");
        _t.Host.Step();

        new MoreGameManagerScript().show(1);
        // The page callback is delivered on a frame, so opening and closing each need their own
        // step before the events can be seen.
        _t.Host.Step();
        Service.Close();
        _t.Host.Step();

        Assert.Equal(["appear", "disappear"], seen);
    }

    [Fact]
    public void AThrowingPageListenerIsLoggedWithItsEventsName()
    {
        Start(IconA);
        var button = MakeButton();
        button.OnMoreGameAppear += () => throw new InvalidOperationException("boom");
        _t.Host.Step();

        // Called directly, so an exception that escaped the button would fail the test here; it
        // must be caught and logged instead.
        button.OnMoreGameDidAppear("");

        Assert.Contains(_log, e => e.Level == LogLevel.Error && e.Message == MoreGameButton.LogHandlerFailed(nameof(MoreGameButton.OnMoreGameAppear)) + "boom");
    }
}

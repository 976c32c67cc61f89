/*
 * Tests AudioManager on a headless engine with silent WAV files whose only useful property is
 * their length. The constructor writes four clips and their index as built-in resources and then
 * takes the manager, so each test starts with clips that load by name. Tests start sounds, step
 * the engine's clock and look at the manager's live child objects, one for each music channel or
 * effect, or at the sources themselves. Background music is checked through BgmAudioSource, as it
 * has no such child.
 */
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Shell.Tests.resources;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    private readonly ContentFolders _folders = new();
    private readonly AudioManager _audio;

    public AudioManagerTests()
    {
        // The clip files and the index are written before BuiltinResources is pointed at the
        // folder, and the audio importer is registered before any clip is loaded.
        var folder = Path.Combine(_folders.Engine.Paths.DataRoot, "builtin");
        Directory.CreateDirectory(folder);
        var entries = new List<BundleAssetEntry>();
        foreach (var (name, seconds) in new[] { ("beep", 0.25), ("boop", 0.25), ("song", 1.0), ("sfx/jingle", 0.5) })
        {
            // The slash is replaced so that all files lie in one folder: "sfx/jingle" is stored as
            // sfx_jingle.wav, while the index entry keeps the name with the slash for loading.
            var file = name.Replace('/', '_') + ".wav";
            File.WriteAllBytes(Path.Combine(folder, file), Wav.Silence(seconds));
            entries.Add(new BundleAssetEntry { Name = name, Kind = AssetKinds.Audio, Entry = file });
        }
        File.WriteAllBytes(Path.Combine(folder, BundleFormat.ResourceIndexFile), new BundleTableOfContents { Assets = entries }.ToJsonBytes());
        AudioAssetImporters.Register(AssetImporterRegistry.Of(_folders.Engine));
        BuiltinResources.Use(_folders.Engine, folder);
        _audio = AudioManager.Instance;
    }

    public void Dispose() => _folders.Dispose();

    private AudioClip Clip(string name) => BuiltinResources.Of(_folders.Engine).Load<AudioClip>(name)!;

    /// <summary>
    /// Names of the live children in child order. Destroyed objects are left out, so an effect that
    /// has ended doesn't count.
    /// </summary>
    private List<string> Children() => _audio.Transform.Children.Where(c => !c.SceneObject.IsDestroyed).Select(c => c.Name).ToList();

    [Theory]
    [InlineData(0.005f, AudioManager.LoadPath.Resources, 0)]
    [InlineData(0.01f, AudioManager.LoadPath.Resources, 1)]
    [InlineData(0.005f, AudioManager.LoadPath.StreamingAssets, 0)]
    [InlineData(0.01f, AudioManager.LoadPath.StreamingAssets, 1)]
    public void Effects_need_a_global_volume_of_at_least_one_hundredth(float volume, AudioManager.LoadPath from, int effects)
    {
        // The jingle is also shipped as a packaged file, so the same path can be found under
        // either load path.
        _folders.Packaged("sfx/jingle", Wav.Silence(0.5));
        _audio.loadPath = from;
        _audio.volume = volume;

        _audio.PlaySoundEffect("sfx/jingle");
        _audio.PlaySoundEffect(Clip("beep"));
        // Two calls are made, one by path and one by clip, so the expected count is 0 or 2. For 0
        // the wait ends at once, and the three extra frames give an unwanted effect time to
        // appear.
        _folders.WaitFor(() => Children().Count == 2 * effects);
        _folders.Host.StepFrames(3);

        Assert.Equal(Enumerable.Repeat("sfx/jingle", effects).Concat(Enumerable.Repeat("beep", effects)).Order(), Children().Order());
        Assert.DoesNotContain(_folders.Log, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void An_effect_plays_after_its_delay_and_goes_when_its_clip_has_played()
    {
        _audio.PlaySoundEffect(Clip("beep"), 0.5f, delay: 0.5f);
        // The clip lasts 0.25 s after a delay of 0.5 s, so it sounds from 0.5 to 0.75 s. The
        // checks fall at 0.3 s (waiting), 0.6 s (playing) and 1.0 s (gone).
        var source = _audio.Transform.GetChild(0).GetComponent<AudioSource>()!;

        _folders.Host.StepSeconds(0.3);
        Assert.False(source.isPlaying);
        Assert.Equal(0.5f, source.volume);
        _folders.Host.StepSeconds(0.3);
        Assert.True(source.isPlaying);
        _folders.Host.StepSeconds(0.4);
        Assert.True(source.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Music_by_path_is_started_once_and_found_by_guid_and_path()
    {
        var first = _audio.PlayMusic("song", 0.4f);
        // The path is already playing, so this call returns the first GUID and its volume of 1 is
        // ignored: the channel stays at 0.4.
        var second = _audio.PlayMusic("song", 1f);

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);
        Assert.Equal(first, second);
        Assert.Equal(["Music_" + first], Children());
        Assert.Same(_audio.GetMusicByGUID(first!), _audio.GetMusicByPath("song"));
        Assert.Equal(0.4f, _audio.GetMusicByPath("song")!.volume);
        Assert.Null(_audio.PlayMusic("missing"));
        Assert.Null(_audio.PlayMusic(""));
        Assert.True(_folders.Logged(LogLevel.Warning, AudioManager.EmptyMusicPathLog));
    }

    [Fact]
    public void A_channel_that_does_not_loop_is_gone_within_one_physics_step_after_its_clip_ends()
    {
        var once = _audio.PlayMusic("beep", loop: false)!;
        var looping = _audio.PlayMusic(Clip("boop"))!;
        var source = _audio.GetMusicByGUID(once)!;

        // When the source falls silent the channel is still registered; the manager drops it, its
        // path entry and its object within the next fixed step. The looping channel shows that
        // this clean-up leaves others alone.
        Assert.True(_folders.Host.StepUntil(() => !source.isPlaying));
        Assert.NotNull(_audio.GetMusicByGUID(once));
        _folders.Host.Step(_folders.Engine.Time.FixedDeltaTime);

        Assert.Null(_audio.GetMusicByGUID(once));
        Assert.Null(_audio.GetMusicByPath("beep"));
        Assert.True(source.SceneObject.IsDestroyed);
        Assert.NotNull(_audio.GetMusicByGUID(looping));
        _audio.StopMusicByGUID(looping);
        Assert.Null(_audio.GetMusicByGUID(looping));
    }

    [Fact]
    public void Stopping_by_path_forgets_both_entries()
    {
        var guid = _audio.PlayMusic("song")!;

        _audio.StopMusicByPath("song");
        _folders.Host.Step();

        Assert.Equal((null, null), (_audio.GetMusicByGUID(guid), _audio.GetMusicByPath("song")));
        Assert.Empty(Children());
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0f)]
    public void Background_music_with_continue_keeps_its_position(bool @continue, float time)
    {
        _audio.PlayBgMusic("song");
        _folders.Host.StepSeconds(0.5);

        // Half of the one-second song has played. With continue the position stays near 0.5 s,
        // without it the song starts again at 0; the tolerance is 0.02 s.
        _audio.PlayBgMusic("song", @continue);

        Assert.True(_audio.BgmAudioSource.isPlaying);
        Assert.Equal(time, _audio.BgmAudioSource.time, 0.02f);
        Assert.True(_audio.BgmAudioSource.loop);
    }

    [Fact]
    public void Stopping_an_effect_ends_the_first_matching_one_only()
    {
        var beep = Clip("beep");
        _audio.PlaySoundEffect(beep);
        _audio.PlaySoundEffect(Clip("boop"));
        _audio.PlaySoundEffect(beep);
        _audio.PlaySoundEffect(beep);
        // Taken before the stop, so that this very object can be asked afterwards whether it was
        // destroyed.
        var firstBeep = _audio.Transform.GetChild(0);

        _audio.StopSoundEffect("beep");
        _audio.StopSoundEffect("bee");
        _folders.Host.Step();

        Assert.True(firstBeep.SceneObject.IsDestroyed);
        Assert.Equal(["boop", "beep"], Children());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StopAll_ends_channels_and_effects_and_the_background_only_when_asked(bool stopBg)
    {
        _audio.PlayBgMusic(Clip("song"));
        _audio.PlayMusic("boop");
        // This effect is still waiting out its delay when StopAll is called, while the one after
        // it has none.
        _audio.PlaySoundEffect(Clip("beep"), delay: 0.2f);
        _audio.PlaySoundEffect(Clip("beep"));

        _audio.StopAll(stopBg);
        _folders.Host.StepSeconds(0.5);

        // Holds for both rows, though with stopBg false the background music still plays: its
        // source is not on a child of the manager.
        Assert.Empty(Children());
        Assert.Null(_audio.GetMusicByPath("boop"));
        Assert.Equal(!stopBg, _audio.BgmAudioSource.isPlaying);
    }

    [Fact]
    public void Clips_from_files_come_from_the_persistent_folder_under_the_search_path_first()
    {
        _audio.loadPath = AudioManager.LoadPath.StreamingAssets;
        _audio.searchPath = "game/";
        // The two copies of m.wav differ in length, so the clip's length tells which folder it
        // came from: 0.75 s is the persistent one.
        _folders.Persistent("game/m.wav", Wav.Silence(0.75));
        _folders.Packaged("game/m.wav", Wav.Silence(0.25));
        _folders.Packaged("n.wav", Wav.Silence(0.25));

        // A file clip is loaded over later frames, so the first call has no GUID to return and the
        // channel appears only once loading is done.
        Assert.Null(_audio.PlayMusic("m.wav"));
        Assert.True(_folders.WaitFor(() => _audio.GetMusicByPath("m.wav") is not null));
        // n.wav lies outside "game/" and is found only because the search path is switched off.
        // x.wav is looked up as game/x.wav, which exists nowhere, and gives the warning.
        _audio.PlayMusic("n.wav", useSearchPath: false);
        _audio.PlayMusic("x.wav");

        Assert.True(_folders.WaitFor(() => _audio.GetMusicByPath("n.wav") is not null));
        Assert.True(_folders.WaitFor(() => _folders.Log.Any(l => l.Text.StartsWith(AudioManager.SoundNotFoundLog, StringComparison.Ordinal))));
        Assert.Equal(("m.wav", 0.75f), (_audio.GetMusicByPath("m.wav")!.clip!.name, _audio.GetMusicByPath("m.wav")!.clip!.length));
        Assert.Equal(0.25f, _audio.GetMusicByPath("n.wav")!.clip!.length);
        Assert.Contains(_folders.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("game/x.wav", StringComparison.Ordinal));
        // With the channel running, the same call returns its GUID at once.
        Assert.Equal(_audio.GetMusicByPath("m.wav"), _audio.GetMusicByGUID(_audio.PlayMusic("m.wav")!));
    }

    [Fact]
    public void The_content_background_source_is_kept_and_the_ad_pause_holds_the_listener()
    {
        // The constructor has already made a manager on its own engine, so that engine is ended
        // and a new one started where the placed manager comes first. The class's Dispose runs
        // again after the test, so ContentFolders has to bear a second call.
        _folders.Dispose();
        using var folders = new ContentFolders();
        var obj = new SceneObject("placed");
        // Inactive until the source is set up and the manager added, so the manager becomes active
        // with a configured AudioSource beside it.
        obj.SetActive(false);
        var placed = obj.AddComponent<AudioSource>();
        placed.loop = false;
        placed.volume = 0.3f;
        obj.AddComponent<AudioManager>();
        obj.SetActive(true);
        var audio = AudioManager.Instance;

        AdAudioPause.Of(folders.Engine).Set(true);
        Assert.True(AudioListener.pause);
        AdAudioPause.Of(folders.Engine).Set(false);

        Assert.Same(placed, audio.BgmAudioSource);
        // The manager renames the object it was placed on and takes over the source's volume and
        // its loop setting; a source it uses without such a placement loops, as the background
        // test above shows.
        Assert.Equal((AudioManager.ObjectName, 0.3f, false), (audio.Name, audio.bgMusicVolume, audio.BgmAudioSource.loop));
        Assert.False(AudioListener.pause);
        var second = new SceneObject("second").AddComponent<AudioManager>();
        folders.Host.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(audio, AudioManager.Instance);
    }
}

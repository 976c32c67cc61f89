/*
 * Exercises the static Util helpers: number conversion, hashing, files, textures, scene lookup,
 * paths, events, logging and the bridges to Lua and native code. Util is never handed an engine,
 * so the tests create a host first and Util then works on the current one. Most tests use the
 * shared headless host; those that need another platform, a Lua runtime or native recording build
 * their own host and dispose it at the end. Marker and Publisher at the bottom are small fixtures
 * for component lookup and event clearing.
 */
using System.Text.RegularExpressions;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Platform;
using Corvane.Engine.Render;
using Corvane.Shell.Tests.Native;
using Corvane.Shell.Tests.Script;

namespace Corvane.Shell.Tests.Resources;

public sealed class UtilTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each case starts with its
    /// own host and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("a_b_c", "c")]
    [InlineData("plain", "plain")]
    [InlineData("ends_", "")]
    [InlineData("_lead", "lead")]
    public void Uid_is_the_text_after_the_last_underscore(string text, string uid) => Assert.Equal(uid, Util.Uid(text));

    /// <summary>
    /// Ties go to the even neighbour: 2.5 gives 2, 3.5 gives 4 and -2.5 gives -2. The 2.4999 and
    /// 7.6f rows are ordinary rounding, and the rest cover text, long and bool input.
    /// </summary>
    public static TheoryData<object, int> IntCases => new()
    {
        { 2.5, 2 }, { 3.5, 4 }, { -2.5, -2 }, { 2.4999, 2 }, { 7.6f, 8 }, { "42", 42 }, { 9L, 9 }, { true, 1 },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void Int_rounds_fractions_to_the_nearest_integer_with_ties_to_even(object value, int expected) =>
        Assert.Equal(expected, Util.Int(value));

    /// <summary>
    /// The tie rows are exact in binary, so they are real ties: 1.125 is 112.5 hundredths and goes
    /// to 112, while 1.375 is 137.5 and goes to 138. A value such as 1.005 would not do, because
    /// its stored form is not exactly halfway.
    /// </summary>
    public static TheoryData<object, float> FloatCases => new()
    {
        { 1.125, 1.12f }, { 1.375, 1.38f }, { 0.125f, 0.12f }, { 2.5, 2.5f }, { "3.14159", 3.14f }, { 7, 7f }, { -1.625, -1.62f },
    };

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void Float_rounds_to_two_decimals_with_ties_to_even(object value, float expected) =>
        Assert.Equal(expected, Util.Float(value));

    [Fact]
    public void Long_parses_text_and_keeps_64_bits() => Assert.Equal(9_000_000_000L, Util.Long("9000000000"));

    /// <summary>
    /// The hash of "168" begins with two zeros, so formatting bytes without padding would fail
    /// here. The accented row pins the text encoding.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("168", "006f52e9102a8d3be2fe5614f42ba989")]
    [InlineData("héllo", "be50e8478cf24ff3595bc7307fb91b50")]
    public void Md5_of_text_and_file_is_lower_case_hex_with_leading_zeros(string text, string hash)
    {
        var file = Path.Combine(_host.Engine.Paths.TemporaryCacheFolder, "hash.txt");
        // WriteAllText writes UTF-8 without a byte order mark, so the file holds just the bytes of
        // the text and both helpers must give the same hash.
        File.WriteAllText(file, text);

        Assert.Equal(hash, Util.md5(text));
        Assert.Equal(hash, Util.md5file(file));
    }

    [Fact]
    public void Md5file_of_a_missing_file_reaches_the_caller() =>
        Assert.Throws<FileNotFoundException>(() => Util.md5file(Path.Combine(_host.Engine.Paths.TemporaryCacheFolder, "none")));

    [Fact]
    public void Identifiers_and_time_stamps_have_their_formats()
    {
        // Taken before the clock is moved, so that the later stamp can be compared with it. The
        // exact difference of 2500 ms relies on the host's clock moving only when told to.
        var stamp = long.Parse(Util.GetTimeString());
        _host.AdvanceRealTime(2.5);

        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), Util.GUID());
        Assert.NotEqual(Util.GUID(), Util.GUID());
        Assert.Equal(stamp + 2500, long.Parse(Util.GetTimeString()));
        // The clock is now 2500 ms past the stamp; the range leaves one millisecond for rounding.
        Assert.InRange(stamp, _host.Engine.Time.UnixMilliseconds - 2500, _host.Engine.Time.UnixMilliseconds - 2499);
        // The upper bound of RandomInt is exclusive, so (3, 5) may give only 3 or 4. The float
        // version below is allowed to reach both ends.
        Assert.All(Enumerable.Range(0, 200).Select(_ => Util.RandomInt(3, 5)), v => Assert.InRange(v, 3, 4));
        Assert.All(Enumerable.Range(0, 200).Select(_ => Util.Random(1f, 2f)), v => Assert.InRange(v, 1f, 2f));
    }

    [Fact]
    public void Child_Peer_Get_and_Add_find_objects_by_path()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform);
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        var first = b.AddComponent<Marker>();

        Assert.Same(b, Util.Child(root, "a/b"));
        Assert.Same(b, Util.Child(root.Transform, "a/b"));
        Assert.Null(Util.Child(root, "a/x"));
        // The first child of a is b itself, so Peer goes up to a and finds b again by name. The
        // root has no parent to search, which is why the next call throws.
        Assert.Same(b, Util.Peer(a.Transform.GetChild(0).SceneObject, "b"));
        Assert.Throws<InvalidOperationException>(() => Util.Peer(root, "a"));
        Assert.Same(first, Util.Get<Marker>(root, "a/b"));
        Assert.Same(first, Util.Get<Marker>(root.Transform.GetComponent<Transform>()!, "a/b"));
        // The cast chooses the SceneObject overload, as a bare null would also fit the one that
        // takes a Transform.
        Assert.Null(Util.Get<Marker>((SceneObject?)null, "a/b"));
        Assert.Null(Util.Add<Marker>((SceneObject?)null));

        // b already carries the first Marker. Add replaces it, so after a step only the second may
        // be left; the step gives the removal of the old one time to take effect.
        var second = Util.Add<Marker>(b)!;
        _host.Step();

        Assert.Equal([second], b.GetComponents<Marker>());
        // Removing a takes b with it, and the child count is read only after another step.
        Util.ClearChild(root.Transform);
        _host.Step();
        Assert.Equal(0, root.Transform.ChildCount);
    }

    [Fact]
    public void WriteBytes_creates_the_folder_and_replaces_the_file()
    {
        var file = Path.Combine(_host.Engine.Paths.TemporaryCacheFolder, "deep", "er", "f.bin");

        Util.WriteBytes(file, [1, 2, 3]);
        // The second content is shorter on purpose: writing over the old bytes without truncating
        // would leave 9, 2, 3.
        Util.WriteBytes(file, [9]);

        Assert.Equal([9], File.ReadAllBytes(file));
        Assert.True(Util.HaveDirectory(Path.GetDirectoryName(file)!));
        Util.DeleteFile(file);
        // Must be recursive, because "deep" still holds the folder "er" after the file is gone.
        Util.DeleteDirectory(Path.Combine(_host.Engine.Paths.TemporaryCacheFolder, "deep"), recursive: true);
        Assert.False(Util.HaveDirectory(Path.GetDirectoryName(file)!));
    }

    [Fact]
    public void GetFileText_honours_a_byte_order_mark()
    {
        var file = Path.Combine(_host.Engine.Paths.TemporaryCacheFolder, "u16.txt");
        // Encoding.Unicode makes WriteAllText put a UTF-16 byte order mark first. Reading the file
        // as plain UTF-8 would garble the text.
        File.WriteAllText(file, "grüße", System.Text.Encoding.Unicode);

        Assert.Equal("grüße", Util.GetFileText(file));
    }

    [Fact]
    public void LoadTexture2D_prefers_the_persistent_folder_over_the_packaged_one()
    {
        var paths = _host.Engine.Paths;
        // Each picture has its own size, so the size of a loaded texture tells which file it came
        // from: 1x1 is persistent, 2x2 is the packaged copy that must lose, and 3x1 exists only in
        // the package.
        Util.WriteBytes(Path.Combine(paths.PersistentDataFolder, "art", "pic.png"), new Texture2D(1, 1).EncodeToPNG());
        Util.WriteBytes(Path.Combine(paths.PackagedContentFolder, "art", "pic.png"), new Texture2D(2, 2).EncodeToPNG());
        Util.WriteBytes(Path.Combine(paths.PackagedContentFolder, "art", "only.png"), new Texture2D(3, 1).EncodeToPNG());

        // With readOnly left at its default the texture comes back unreadable; passing false below
        // keeps its pixels readable.
        var persistent = Util.LoadTexture2D("art/pic.png")!;
        var packaged = Util.LoadTexture2D("art/only.png", readOnly: false)!;

        Assert.Equal((1, 1, false), (persistent.width, persistent.height, persistent.isReadable));
        Assert.Equal((3, 1, true), (packaged.width, packaged.height, packaged.isReadable));
        Assert.Null(Util.LoadTexture2D("art/none.png"));
    }

    [Fact]
    public void SaveTexture2D_writes_a_png_that_decodes_to_the_same_pixels()
    {
        var texture = new Texture2D(2, 1);
        // Two different colours make a swapped or mirrored row show up.
        texture.SetPixel(0, 0, Color.red);
        texture.SetPixel(1, 0, Color.blue);
        var file = Path.Combine(_host.Engine.Paths.TemporaryCacheFolder, "out", "t.png");

        Util.SaveTexture2D(file, texture);
        // A null texture is accepted and must leave no file behind, which is checked below.
        Util.SaveTexture2D(file + ".none", null);
        Util.SaveRenderTexture(file + ".none", null);

        var back = new Texture2D(2, 2);
        Assert.True(back.LoadImage(File.ReadAllBytes(file)));
        Assert.Equal([Color.red, Color.blue], new[] { back.GetPixel(0, 0), back.GetPixel(1, 0) });
        Assert.False(File.Exists(file + ".none"));
        Assert.Null(Util.RenderTextureToTexture2D(null, new Rect(0, 0, 1, 1)));
    }

    [Theory]
    [InlineData(PlatformKind.Desktop, false, false, false)]
    [InlineData(PlatformKind.Android, true, true, false)]
    [InlineData(PlatformKind.IOS, true, false, true)]
    public void Platform_tests_and_paths_follow_the_platform(PlatformKind platform, bool mobile, bool android, bool ios)
    {
        // This host replaces the shared one as the current engine, so Util answers for the
        // platform of the row.
        using var host = new HeadlessHost(new EngineOptions { Platform = platform });
        var paths = host.Engine.Paths;
        var data = (mobile ? paths.PersistentDataFolder : paths.PackagedContentFolder) + "/";

        Assert.Equal((mobile, android, ios, false), (Util.IsMobile, Util.IsAndroid, Util.IsIOS, Util.IsEditor));
        Assert.Equal(data, Util.DataPath);
        Assert.Equal(mobile ? "file:///" + data : "file://" + paths.PackagedContentFolder + "/", Util.GetRelativePath());
        Assert.Equal(platform switch
        {
            PlatformKind.IOS => paths.DataRoot + "/Raw/",
            PlatformKind.Android => "jar:file://" + paths.DataRoot + "!/assets/",
            _ => paths.DataRoot + "/",
        }, Util.AppContentPath());
    }

    [Fact]
    public void ClearEvents_removes_every_subscriber_and_ignores_unknown_names()
    {
        var source = new Publisher();
        var heard = 0;
        source.Changed += () => heard++;
        source.Changed += () => heard++;
        Publisher.Global += () => heard++;
        source.Hidden += () => heard++;

        // Neither an unknown event name nor a null target may throw or remove anything, so the
        // first Raise still reaches all four handlers.
        Util.ClearEvents(source, "NoSuchEvent");
        Util.ClearEvents(null, "Changed");
        source.Raise();
        Assert.Equal(4, heard);

        Util.ClearEvents(source, nameof(Publisher.Changed));
        source.Raise();
        // Only the two Changed handlers are gone; Global and Hidden add one each, taking the count
        // from 4 to 6.
        Assert.Equal(6, heard);

        // Also clears the static event and the one with custom accessors, so the count stays at 6.
        // Without that, the handler on Global would outlive this test.
        Util.ClearAllEvents(source);
        source.Raise();
        Assert.Equal(6, heard);
    }

    [Fact]
    public void Logging_goes_to_the_engine_log_at_its_level()
    {
        var log = new List<LogEntry>();
        _host.Engine.Log.MessageReceived += log.Add;

        Util.Log("i");
        Util.LogWarning("w");
        Util.LogError("e");

        Assert.Equal([(LogLevel.Info, "i"), (LogLevel.Warning, "w"), (LogLevel.Error, "e")], log.Select(e => (e.Level, e.Message)));
    }

    [Fact]
    public void CallMethod_answers_null_while_no_runtime_is_live()
    {
        // The plain host starts no Lua runtime. IsInited is checked after each call to show that
        // neither CallMethod nor ClearMemory brings one up.
        Assert.Null(Util.CallMethod("Shop", "Price", 1));
        Assert.False(LuaManager.IsInited);
        Util.ClearMemory();
        Assert.False(LuaManager.IsInited);
    }

    [Fact]
    public void Tables_become_dictionaries_of_text()
    {
        using var script = new ScriptHost();
        script.WriteStartBundles(ScriptHost.CountingMain);
        var table = (NLua.LuaTable)script.Eval("return { level = 3, name = 'boss', ratio = 0.5, [7] = true }")!;

        // Keys and values become .NET text: the number key 7 turns into "7" and Lua's true into
        // "True" with a capital.
        Assert.Equal(new Dictionary<string, string> { ["level"] = "3", ["name"] = "boss", ["ratio"] = "0.5", ["7"] = "True" },
            Util.ConvertTableToDic(table));
        Assert.Empty(Util.ConvertTableToDic(null));
    }

    [Fact]
    public void SendEventMap_sends_the_tables_pairs_or_an_empty_label_without_a_table()
    {
        using var script = new ScriptHost(PlatformKind.IOS);
        var (ios, recorder) = RecordingIosBindings.Create();
        // The recorder has to be attached before the first event is sent, or the calls would not
        // be captured.
        Corvane.Engine.Native.IosNative.Attach(script.Engine, ios);
        script.WriteStartBundles(ScriptHost.CountingMain);
        var table = (NLua.LuaTable)script.Eval("return { level = 3 }")!;

        Util.SendEventMap("level_done", table);
        Util.SendEventMap("menu_open", null);

        // Both forms go through a native member of the same name; the second argument is the pairs
        // when there is a table and a string when there is none.
        var sent = recorder.Calls.Where(c => c.Member == nameof(Corvane.Engine.Native.IIosNativeBindings.SendEvent)).ToArray();
        Assert.Equal("level_done", sent[0].Args[0]);
        Assert.Equal(new Dictionary<string, string> { ["level"] = "3" }, (IEnumerable<KeyValuePair<string, string>>)sent[0].Args[1]!);
        Assert.Equal(["menu_open", ""], sent[1].Args);
    }

    [Fact]
    public void The_event_map_is_one_per_engine_and_goes_with_it()
    {
        var map = Util.map;
        map["level"] = "3";
        Assert.Same(map, Util.map);
        // A new host becomes current when it is built, so Util.map now belongs to the other engine
        // and starts empty.
        using (var other = new HeadlessHost())
        {
            Assert.Empty(Util.map);
        }
        // The first engine is made current again explicitly; its map must be the same instance as
        // before, not a new one with equal content.
        _host.Engine.MakeCurrent();
        Assert.Same(map, Util.map);
    }

    [Theory]
    [InlineData(PlatformKind.Android, true)]
    [InlineData(PlatformKind.IOS, false)]
    [InlineData(PlatformKind.Desktop, false)]
    public void The_interstitial_switch_reaches_the_activity_on_Android_only(PlatformKind platform, bool called)
    {
        using var phone = new NativeTestHost(platform);

        Util.SendCanShowInterstitialAd(false);

        // Filtered by method name, so other Java calls made by the host do not disturb the count.
        var calls = phone.Java.Calls.Where(c => c.Method == Util.CanShowAdMethod).ToArray();
        Assert.Equal(called ? 1 : 0, calls.Length);
        if (called)
        {
            Assert.Equal([false], calls[0].Args);
        }
    }

    private sealed class Marker : Component;

    /// <summary>
    /// Offers three kinds of event: an ordinary one, a static one, and Hidden, whose accessors
    /// store handlers in a private event of a different name. Clearing by looking for a field named
    /// after the event would miss the last.
    /// </summary>
    private sealed class Publisher
    {
        public event Action? Changed;
        public static event Action? Global;
        private event Action? HiddenEvent;

        public event Action? Hidden
        {
            add => HiddenEvent += value;
            remove => HiddenEvent -= value;
        }

        public void Raise()
        {
            Changed?.Invoke();
            Global?.Invoke();
            HiddenEvent?.Invoke();
        }
    }
}

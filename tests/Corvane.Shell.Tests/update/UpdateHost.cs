using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Corvane.Content.Signing;
using Corvane.ContentFormats;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Native;
using Corvane.Engine.Platform;
using Corvane.Shell.Tests.Native;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Update;

/// <summary>
/// A phone (iOS by default, recording its native calls) whose package store talks to a local CDN on
/// 127.0.0.1. Content is published signed with a key made for the test; the packaged settings carry its
/// public key. Callbacks of the store are recorded in order.
/// </summary>
public sealed class UpdateHost : IDisposable
{
    private readonly string _keyFile = Path.Combine(Path.GetTempPath(), "corvane-key-" + Guid.NewGuid().ToString("N") + ".pem");

    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "corvane-update-" + Guid.NewGuid().ToString("N"));
    private readonly PlatformKind _platform;

    public UpdateHost(PlatformKind platform = PlatformKind.IOS, Action<UpdateHost>? beforeStore = null)
    {
        _platform = platform;
        Cdn = new LocalCdn();
        Signer = ContentSigner.LoadOrCreate(_keyFile, _ => { });
        Start(beforeStore);
    }

    /// <summary>Ends the app (its engine, as a kill would) and launches it again on the same data root.</summary>
    public void Restart()
    {
        Host.Dispose();
        Start(null);
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Host), nameof(Store))]
    private void Start(Action<UpdateHost>? beforeStore)
    {
        Host = new HeadlessHost(new EngineOptions { Platform = _platform, DataRoot = _dataRoot });
        Host.Engine.Log.MessageReceived += e => Log.Add(e.Message);
        if (_platform == PlatformKind.Android)
        {
            Java = new RecordingJavaBackend();
            Java.Answers["isCN"] = _ => false;
            JavaBridge.Attach(Engine, Java);
        }
        else
        {
            (var bindings, Ios) = RecordingIosBindings.Create();
            IosNative.Attach(Engine, bindings);
        }
        var packaged = Engine.Paths.PackagedContentFolder;
        Directory.CreateDirectory(packaged);
        File.WriteAllText(Path.Combine(packaged, "config.json"), JsonSerializer.Serialize(new Dictionary<string, object> { ["contentPublicKey"] = Signer.PublicKey }));
        CdnAddresses.Override(Engine, new CdnAddresses(Base, Base, Base));
        AppConst.UpdateMode = true;
        beforeStore?.Invoke(this);
        Store = AppUpdateAndDownloader.Instance;
        Store.OnProgress = p => { Progress.Add(p); Calls.Add("P"); };
        Store.OnComplete = app => Calls.Add("C:" + app);
        Store.OnFail = app => Calls.Add("F:" + app);
        Store.OnNoUpdate = () => Calls.Add("N");
    }

    public LocalCdn Cdn { get; }
    public HeadlessHost Host { get; private set; }
    public Engine.Engine Engine => Host.Engine;
    public RecordingIosBindings? Ios { get; private set; }
    public RecordingJavaBackend? Java { get; private set; }
    public ContentSigner Signer { get; }
    public AppUpdateAndDownloader Store { get; private set; }
    public List<string> Log { get; } = [];
    public List<string> Calls { get; } = [];
    public List<float> Progress { get; } = [];

    /// <summary>The served folder's base address, "http://127.0.0.1:port/".</summary>
    public string Base => Cdn.Url("");

    /// <summary>The callbacks with each run of progress reports shown once as "P*".</summary>
    public string[] Outline()
    {
        var outline = new List<string>();
        foreach (var call in Calls)
        {
            var item = call == "P" ? "P*" : call;
            if (item != "P*" || outline.Count == 0 || outline[^1] != "P*")
            {
                outline.Add(item);
            }
        }
        return [.. outline];
    }

    /// <summary>The analytics events sent, with their parameters.</summary>
    public List<(string Name, IReadOnlyDictionary<string, string> Parameters)> Events =>
        (Ios?.Calls ?? []).Where(c => c.Member == "SendEvent" && c.Args is [string, IReadOnlyDictionary<string, string>])
            .Select(c => ((string)c.Args[0]!, (IReadOnlyDictionary<string, string>)c.Args[1]!)).ToList();

    public string[] EventNames => [.. Events.Select(e => e.Name)];

    /// <summary>Paths (below the served folder) the CDN was asked for, in order.</summary>
    public string[] Served => [.. Cdn.Server.Requests.Select(r => r.Path)];

    public string Local(string relative) => Path.Combine(Engine.Paths.PersistentDataFolder, relative);

    /// <summary>Steps frames (letting transfers run) until <paramref name="done"/> holds; false after the safety time-out.</summary>
    public bool Wait(Func<bool> done) => Host.WaitFor(done);

    /// <summary>
    /// As <see cref="Wait"/>, with the wall clock held: the frames move the engine's frame time only, so the
    /// clock moves only where the test moves it and the seconds the app measures are exact.
    /// </summary>
    public bool WaitHeld(Func<bool> done)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > end)
            {
                return false;
            }
            Engine.Step(HeadlessHost.DefaultFrameTime);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>The version folder of an app on the CDN for this phone in debug mode.</summary>
    public static string Root(int version, string platform = "ios") =>
        string.Create(CultureInfo.InvariantCulture, $"{platform}/test/{version}/");

    /// <summary>
    /// Publishes an app: each file at its listed path, the signed listing, and the whole package with its
    /// signed metadata. <paramref name="listing"/> replaces the listing's text when given.
    /// </summary>
    public void Publish(string app, int version, IReadOnlyDictionary<string, byte[]> files, string? listing = null, string platform = "ios")
    {
        var root = Root(version, platform);
        foreach (var (path, data) in files)
        {
            Write(root + path, data);
        }
        var listingBytes = listing is null ? FileListing.Format(files) : Encoding.UTF8.GetBytes(listing);
        WriteSigned(root + app + ".txt", listingBytes);
        PublishPackage(app, version, files.Select(f => (f.Key, f.Value)), platform);
    }

    /// <summary>Publishes the whole package of an app, entries as given (names may repeat), with its signed metadata.</summary>
    public void PublishPackage(string app, int version, IEnumerable<(string Name, byte[] Data)> entries, string platform = "ios")
    {
        var root = Root(version, platform);
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, data) in entries)
            {
                using var s = zip.CreateEntry(path).Open();
                s.Write(data);
            }
        }
        var package = memory.ToArray();
        Write(root + app + ".zip", package);
        WriteSigned(root + app + ".zip.txt", PackageMetadata.Format(package));
    }

    public void Write(string relative, byte[] data)
    {
        var path = Path.Combine(Cdn.Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    /// <summary>The build sequence that <see cref="WriteSigned"/> signs with.</summary>
    public long Sequence { get; set; } = 100;

    /// <summary>When the statements that <see cref="WriteSigned"/> signs expire.</summary>
    public DateTimeOffset Expires { get; set; } = DateTimeOffset.UtcNow.AddDays(1);

    /// <summary>Writes a listing or package metadata at its CDN path with its signed statement.</summary>
    public void WriteSigned(string relative, byte[] data)
    {
        Write(relative, data);
        Write(relative + ContentStatement.SignatureSuffix, Signer.SignFile(relative, data, Sequence, Expires));
    }

    /// <summary>Puts files in the data folder as an earlier update left them, with their listing.</summary>
    public void Install(string app, IReadOnlyDictionary<string, byte[]> files)
    {
        foreach (var (path, data) in files)
        {
            var local = Local(path);
            Directory.CreateDirectory(Path.GetDirectoryName(local)!);
            File.WriteAllBytes(local, data);
        }
        File.WriteAllBytes(Local(app + ".txt"), FileListing.Format(files));
    }

    /// <summary>
    /// "old" or "new" when the data folder holds exactly that set of <paramref name="app"/> with its listing
    /// (and nothing staged); otherwise what differs.
    /// </summary>
    public string InstalledSet(string app, IReadOnlyDictionary<string, byte[]> old, IReadOnlyDictionary<string, byte[]> fresh)
    {
        var listing = File.Exists(Local(app + ".txt")) ? File.ReadAllBytes(Local(app + ".txt")) : [];
        var (name, set, other) = listing.SequenceEqual(FileListing.Format(old)) ? ("old", old, fresh)
            : listing.SequenceEqual(FileListing.Format(fresh)) ? ("new", fresh, old)
            : ("unknown listing", fresh, old);
        foreach (var (path, data) in set)
        {
            if (!File.Exists(Local(path)) || !File.ReadAllBytes(Local(path)).SequenceEqual(data))
            {
                return name + " listing, but " + path + " differs";
            }
        }
        foreach (var path in other.Keys.Except(set.Keys))
        {
            if (File.Exists(Local(path)))
            {
                return name + " listing, but " + path + " of the other set is there";
            }
        }
        var staging = Local(".staging");
        return Directory.Exists(staging) && Directory.EnumerateFiles(staging, "*", SearchOption.AllDirectories).Any() ? name + " with staged files left" : name;
    }

    /// <summary>The files of <paramref name="app"/>'s local listing with their content on disk.</summary>
    public Dictionary<string, byte[]> InstalledFiles(string app) =>
        FileListing.Parse(File.ReadAllText(Local(app + ".txt"))).ToDictionary(e => e.Path, e => File.ReadAllBytes(Local(e.Path)));

    /// <summary>Files "folder/f00.txt" ... with contents that differ by <paramref name="edition"/>.</summary>
    public static Dictionary<string, byte[]> Files(string folder, int count, int edition = 1, int size = 64)
    {
        var files = new Dictionary<string, byte[]>();
        for (var i = 0; i < count; i++)
        {
            var text = string.Create(CultureInfo.InvariantCulture, $"{folder} file {i} edition {edition} ");
            files[string.Create(CultureInfo.InvariantCulture, $"{folder}/f{i:00}.txt")] = Encoding.UTF8.GetBytes(text.PadRight(size, '.'));
        }
        return files;
    }

    public void Dispose()
    {
        Host.Dispose();
        Cdn.Dispose();
        Signer.Dispose();
        File.Delete(_keyFile);
        try
        {
            Directory.Delete(_dataRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

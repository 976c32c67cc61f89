using Corvane.Content.Serve;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Hosting;
using Corvane.Engine.Native;
using Corvane.Engine.Platform;
using Corvane.Shell.Tests.Launch;
using Corvane.Shell.Tests.Native;

namespace Corvane.Shell.Tests.MainApp;

/// <summary>
/// A phone that has unpacked the repository's built main app and runs its main script, with the built
/// CDN folder served on 127.0.0.1. The native side answers the network check with <see cref="Online"/>.
/// </summary>
public sealed class HomeHost : IDisposable
{
    public HomeHost(BuiltContent content, bool online = true, int screenWidth = 720, int screenHeight = 1280, Corvane.Engine.Input.ScriptedPointerSource? input = null)
    {
        Server = new CdnServer(Path.Combine(content.Root, "out", "cdn"));
        Server.StartAsync().GetAwaiter().GetResult();
        Host = new HeadlessHost(new EngineOptions { Platform = PlatformKind.IOS, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        Engine.Log.MessageReceived += e => Log.Add(e);
        if (input is not null)
        {
            Engine.AddSystem(new Corvane.Engine.Input.InputSystem(input));
        }
        (var bindings, Ios) = RecordingIosBindings.Create();
        Ios.Answers["CheckNetworkAvailable"] = online;
        IosNative.Attach(Engine, bindings);
        // The shell's components, as the launch scene makes them known to the templates.
        ComponentTypeRegistry.Of(Engine).RegisterAssembly(typeof(LuaBehaviour).Assembly);
        Copy(content.Packaged, Engine.Paths.PackagedContentFolder);
        AppConst.SetConfig(File.ReadAllText(Path.Combine(content.Packaged, "config.json")));
        AppConst.UpdateMode = true;
        var url = Server.UrlOf("").ToString();
        CdnAddresses.Override(Engine, new CdnAddresses(url, url, url));

        var store = AppUpdateAndDownloader.Instance;
        var unpacked = false;
        store.OnComplete = app => unpacked |= app == AppUpdateAndDownloader.MAINAPP;
        store.InitGame();
        Assert.True(Host.WaitFor(() => unpacked), "the main app's packages were not unpacked");
        _ = LuaManager.Instance;
        Assert.True(Host.WaitFor(() => Screen == "home" && Find("[Home]/Apps") is not null), "the home screen did not appear");
    }

    public HeadlessHost Host { get; }

    public Engine.Engine Engine => Host.Engine;

    public CdnServer Server { get; }

    public RecordingIosBindings Ios { get; }

    public List<LogEntry> Log { get; } = [];

    public bool Online
    {
        set => Ios.Answers["CheckNetworkAvailable"] = value;
    }

    /// <summary>Runs a chunk in the main script's state and returns its first result.</summary>
    public object? Eval(string source) => LuaManager.Instance.Lua!.DoString(source, "=test") is [var first, ..] ? first : null;

    public string Screen => (string)Eval("return Home.State().screen")!;

    public string Message => (string)Eval("return Home.State().message")!;

    public bool Installed(string app) => AppUpdateAndDownloader.Instance.IsAppIsInstalled(app);

    public static SceneObject? Find(string path) => SceneObject.Find(path);

    /// <summary>The text of the Text component on the object at <paramref name="path"/>.</summary>
    public static string TextOf(string path) => Find(path)?.GetComponent<Corvane.Engine.UI.Text>()?.text ?? "(no text at " + path + ")";

    /// <summary>Clicks the button at <paramref name="path"/> as the pointer would.</summary>
    public void Click(string path)
    {
        var button = Find(path)?.GetComponent<Corvane.Engine.UI.Button>();
        Assert.True(button is not null, "no button at " + path);
        button!.OnPointerClick(new Corvane.Engine.UI.PointerEvent());
        Host.Step();
    }

    /// <summary>Turns the app list to the page that shows <paramref name="app"/>'s row, as a person would with the pager.</summary>
    public void ShowRow(string app)
    {
        var pages = Convert.ToInt32(Eval("return Home.State().pages"));
        for (var page = 1; page <= pages && Find("[Home]/Apps/App_" + app) is null; page++)
        {
            Eval($"Home.Page({page})");
            Host.Step(); // the rows of the page before go at the end of the frame
        }
        Assert.True(Find("[Home]/Apps/App_" + app) is not null, "no page shows " + app);
    }

    /// <summary>Steps until no download runs; false when it did not end in time.</summary>
    public bool WaitIdle() => Host.WaitFor(() => Eval("return Home.State().busy == nil") is true);

    /// <summary>Copies every file under <paramref name="from"/> into <paramref name="to"/>, replacing what is there.</summary>
    internal static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

using System.IO.Compression;
using System.Text;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Platform;

namespace Corvane.Shell.Tests.Content;

/// <summary>A headless engine on a fresh data root with its own packaged content folder to ship packages in.</summary>
public sealed class PackageStoreHost : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "corvane-store-" + Guid.NewGuid().ToString("N"));

    public PackageStoreHost(PlatformKind platform = PlatformKind.Desktop)
    {
        Host = new HeadlessHost(new EngineOptions { DataRoot = _root, Platform = platform });
        Host.Engine.Log.MessageReceived += e => Log.Add(e.Message);
        Directory.CreateDirectory(Packaged(""));
    }

    public HeadlessHost Host { get; private set; }

    /// <summary>Ends the app (its engine) and starts it again on the same data root, as a new launch would.</summary>
    public void Restart()
    {
        var platform = Engine.Application.Platform;
        Host.Dispose();
        Host = new HeadlessHost(new EngineOptions { DataRoot = _root, Platform = platform });
        Host.Engine.Log.MessageReceived += e => Log.Add(e.Message);
    }

    public Engine.Engine Engine => Host.Engine;

    public List<string> Log { get; } = [];

    public string Persistent(string relative) => Path.Combine(Engine.Paths.PersistentDataFolder, relative);

    public string Packaged(string relative) => Path.Combine(Engine.Paths.PackagedContentFolder, relative);

    /// <summary>Writes a zip of text files (name → content; a name ending in "/" is a folder entry).</summary>
    public static void WriteZip(string path, params (string Name, string Text)[] entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Delete(path);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            var entry = zip.CreateEntry(name);
            if (!name.EndsWith('/'))
            {
                using var s = entry.Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
    }

    public static void WriteText(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Ships the three main-app packages and the listing, each package holding one file of its own.</summary>
    public void ShipMainApp(string listing = "mainapp/a.txt|00000000000000000000000000000000\n")
    {
        WriteText(Packaged("mainapp.txt"), listing);
        WriteZip(Packaged("lua.zip"), ("lua/", ""), ("lua/lua.vexa", "scripts"));
        WriteZip(Packaged("mainapp.zip"), ("mainapp/a.txt", "assets"));
        WriteZip(Packaged("mainappraw.zip"), ("mainappraw/r.txt", "raw"));
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

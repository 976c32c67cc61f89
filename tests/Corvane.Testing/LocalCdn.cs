using Corvane.Content.Serve;
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Testing;

/// <summary>A temporary folder served on 127.0.0.1, with a headless engine to drive requests from.</summary>
public sealed class LocalCdn : IDisposable
{
    public LocalCdn()
    {
        Folder = Path.Combine(Path.GetTempPath(), "corvane-net-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Server = new CdnServer(Folder);
        Server.StartAsync().GetAwaiter().GetResult();
        Host = new HeadlessHost();
        Host.Engine.Log.MessageReceived += e => Log.Add(e.Message);
    }

    /// <summary>Every engine log line, in order.</summary>
    public List<string> Log { get; } = [];

    /// <summary>A path in the engine's persistent data folder.</summary>
    public string Local(string relativePath) => Path.Combine(Engine.Paths.PersistentDataFolder, relativePath);

    public string Folder { get; }

    public CdnServer Server { get; }

    public HeadlessHost Host { get; }

    public Corvane.Engine.Engine Engine => Host.Engine;

    /// <summary>Writes a file of <paramref name="length"/> patterned bytes and returns its content.</summary>
    public byte[] AddFile(string relativePath, int length)
    {
        var bytes = new byte[length];
        for (var i = 0; i < length; i++)
        {
            bytes[i] = (byte)(i * 31 + i / 251);
        }
        var path = Path.Combine(Folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    public string Url(string relativePath) => Server.UrlOf(relativePath).ToString();

    /// <summary>A free port with nothing listening on it.</summary>
    public static string DeadUrl()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/nothing.bin";
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, letting the background transfers run.</summary>
    public bool StepUntil(Func<bool> condition) => Host.WaitFor(condition);

    public void Dispose()
    {
        Host.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

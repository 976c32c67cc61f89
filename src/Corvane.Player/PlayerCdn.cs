using System.Net;
using System.Net.Sockets;
using Corvane.Content.Serve;
using Corvane.Device;
using Corvane.Engine.Platform;
using Corvane.Shell.Content;

namespace Corvane.Player;

/// <summary>The CDN the app updates from while the player runs: the built CDN folder served on 127.0.0.1, or none when offline.</summary>
internal sealed class PlayerCdn : IDisposable
{
    private readonly Task<CdnServer>? _server;
    private readonly string? _offlineAddress;
    private readonly Task<Uri> _started;

    private PlayerCdn(Task<CdnServer>? server, string? folder, string? offlineAddress, Task<Uri> started)
    {
        _server = server;
        Folder = folder;
        _offlineAddress = offlineAddress;
        _started = started;
    }

    /// <summary>The folder served (its full path); null offline.</summary>
    public string? Folder { get; }

    /// <summary>
    /// "http://127.0.0.1:port/": the server's address, or offline a port nothing listens on; known (waited for)
    /// once the port is chosen, before the server has started.
    /// </summary>
    public string BaseAddress => _server is null ? _offlineAddress! : AddressOf(_server.GetAwaiter().GetResult().Options.Port);

    /// <summary>Waits for the server to have started (at once offline).</summary>
    /// <exception cref="IOException">The server did not start.</exception>
    public void WaitStarted() => _started.GetAwaiter().GetResult();

    /// <summary>Whether a server answers at <see cref="BaseAddress"/> (false offline).</summary>
    public bool Serves => _server is not null;

    /// <summary>Starts serving <paramref name="folder"/> on the thread pool, while the caller goes on (making the engine).</summary>
    public static PlayerCdn Serve(string folder, int delayMs)
    {
        // The port is chosen before the server starts, so the app's addresses can be set while it still starts;
        // chosen on the worker, as the system's socket code takes tens of milliseconds to load on its first use.
        var server = Task.Run(() => new CdnServer(folder, new CdnServerOptions { DelayMs = delayMs, Port = FreePort() }));
        var started = Start(server);
        _ = started.ContinueWith(t => Warm(server.Result, folder), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default).Unwrap();
        return new PlayerCdn(server, Path.GetFullPath(folder), null, started);
    }

    private static async Task<Uri> Start(Task<CdnServer> server) => await (await server.ConfigureAwait(false)).StartAsync().ConfigureAwait(false);

    /// <summary>
    /// Fetches one served file, on a worker and ignoring the outcome: the first request through a client
    /// and the server compiles the code of both, which the launch's address check would otherwise wait for.
    /// </summary>
    private static async Task Warm(CdnServer server, string folder)
    {
        try
        {
            var file = Directory.EnumerateFiles(folder, "*.txt", SearchOption.AllDirectories).FirstOrDefault();
            using var client = new HttpClient();
            using var answer = await client.GetAsync(server.UrlOf(file is null ? "" : Path.GetRelativePath(folder, file).Replace('\\', '/')), HttpCompletionOption.ResponseHeadersRead);
            await using var body = await answer.Content.ReadAsStreamAsync();
            await body.CopyToAsync(Stream.Null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or OperationCanceledException or ObjectDisposedException)
        {
            // The launch's own requests find out what is wrong with the server.
        }
    }

    /// <summary>
    /// No server. The app's addresses still go to 127.0.0.1, to a port closed a moment ago, so that an
    /// offline run never reaches a content server that happens to listen on the built-in port.
    /// </summary>
    public static PlayerCdn None()
    {
        var address = AddressOf(FreePort());
        return new PlayerCdn(null, null, address, Task.FromResult(new Uri(address)));
    }

    /// <summary>A port on 127.0.0.1 that nothing listened on a moment ago.</summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static string AddressOf(int port) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/");

    /// <summary>Points every built-in address of the app on <paramref name="engine"/> here (before the package store exists).</summary>
    public void Apply(Corvane.Engine.Engine engine) =>
        CdnAddresses.Override(engine, new CdnAddresses(BaseAddress, BaseAddress, BaseAddress));

    /// <summary>
    /// Gives the simulated phone an address list naming this CDN, the list the app asks the phone for before
    /// its built-in one. A profile that brings its own list (a JSON object) keeps it.
    /// </summary>
    public void Apply(DeviceProfile profile)
    {
        if (!profile.addressList.TrimStart().StartsWith('{'))
        {
            var list = new RemoteConfig { urls = [new ConfigUrls(BaseAddress)], test_urls = [new ConfigUrls(BaseAddress)] };
            profile.addressList = list.ToJson();
        }
    }

    /// <summary>
    /// Stops the server on a worker, without waiting for it: the app's own connections went with its host, and
    /// nothing the run leaves depends on the server having stopped (at the process's exit the system closes
    /// what is left). A start still under way ends first; one that failed left nothing running.
    /// </summary>
    public void Dispose()
    {
        if (_server is not { } server)
        {
            return;
        }
        _ = Task.WhenAny(_started).ContinueWith(_ => server.IsCompletedSuccessfully ? server.Result.DisposeAsync().AsTask() : Task.CompletedTask,
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
    }
}

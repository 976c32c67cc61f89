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
    private readonly CdnServer? _server;
    private readonly Task<Uri> _started;

    private PlayerCdn(CdnServer? server, Task<Uri> started)
    {
        _server = server;
        _started = started;
    }

    /// <summary>
    /// "http://127.0.0.1:port/": the server's address, or offline a port nothing listens on. Waits for the
    /// server to have started.
    /// </summary>
    /// <exception cref="IOException">The server did not start.</exception>
    public string BaseAddress => _started.GetAwaiter().GetResult().ToString();

    /// <summary>Whether a server answers at <see cref="BaseAddress"/> (false offline).</summary>
    public bool Serves => _server is not null;

    /// <summary>Starts serving <paramref name="folder"/> on the thread pool, while the caller goes on (making the engine).</summary>
    public static PlayerCdn Serve(string folder, int delayMs)
    {
        var server = new CdnServer(folder, new CdnServerOptions { DelayMs = delayMs });
        return new PlayerCdn(server, Task.Run(() => server.StartAsync()));
    }

    /// <summary>
    /// No server. The app's addresses still go to 127.0.0.1, to a port closed a moment ago, so that an
    /// offline run never reaches a content server that happens to listen on the built-in port.
    /// </summary>
    public static PlayerCdn None()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new PlayerCdn(null, Task.FromResult(new Uri($"http://127.0.0.1:{port}/")));
    }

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

    public void Dispose()
    {
        if (_server is null)
        {
            return;
        }
        // A start still under way ends first; one that failed left nothing running but the server object.
        Task.WhenAny(_started).GetAwaiter().GetResult();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

using System.Net;
using System.Net.Sockets;
using Corvane.Content.Serve;
using Corvane.Device;
using Corvane.Engine.Platform;
using Corvane.Shell;

namespace Corvane.Player;

/// <summary>The CDN the app updates from while the player runs: the built CDN folder served on 127.0.0.1, or none when offline.</summary>
internal sealed class PlayerCdn : IDisposable
{
    private readonly CdnServer? _server;

    private PlayerCdn(CdnServer? server, string baseAddress)
    {
        _server = server;
        BaseAddress = baseAddress;
    }

    /// <summary>"http://127.0.0.1:port/": the server's address, or offline a port nothing listens on.</summary>
    public string BaseAddress { get; }

    public static PlayerCdn Serve(string folder, int delayMs)
    {
        var server = new CdnServer(folder, new CdnServerOptions { DelayMs = delayMs });
        var address = server.StartAsync().GetAwaiter().GetResult();
        return new PlayerCdn(server, address.ToString());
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
        return new PlayerCdn(null, $"http://127.0.0.1:{port}/");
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

    public void Dispose() => _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}

using System.Net;

namespace Corvane.Engine.Net;

/// <summary>
/// The network side of one engine: the HTTP connection pool its requests share, and the requests in
/// flight, which are aborted when the engine is disposed so no background transfer outlives it.
/// Added to the engine by the first request sent.
/// </summary>
public sealed class NetSystem : EngineSystem
{
    private readonly HashSet<WebRequest> _active = [];

    internal HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        // Bodies arrive exactly as sent: sizes and checksums are compared against the file on the server.
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        MaxConnectionsPerServer = 32,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Requests sent and not yet done.</summary>
    public int ActiveRequestCount => _active.Count;

    public static NetSystem Of(Engine engine) => engine.GetOrAddSystem(static () => new NetSystem());

    internal void Started(WebRequest request) => _active.Add(request);

    internal void Ended(WebRequest request) => _active.Remove(request);

    public override void Dispose()
    {
        foreach (var request in _active.ToArray())
        {
            request.Abort();
        }
        _active.Clear();
        Client.Dispose();
        base.Dispose();
    }
}

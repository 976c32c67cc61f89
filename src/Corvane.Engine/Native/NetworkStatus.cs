/*
 * Keeps one settable reachability value per engine, as an engine service.
 */
namespace Corvane.Engine.Native;

/// <summary>The engine's record of <see cref="InternetReachability"/>.</summary>
public sealed class NetworkStatus
{
    public InternetReachability Reachability { get; set; } = InternetReachability.ViaLocalAreaNetwork;

    /// <summary>
    /// Adds the record on first use, so reading before any set works.
    /// </summary>
    public static NetworkStatus Of(Engine engine) => engine.GetOrAddService<NetworkStatus>();
}

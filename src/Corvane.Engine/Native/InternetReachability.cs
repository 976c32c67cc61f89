namespace Corvane.Engine.Native;

/// <summary>
/// How the device reaches the internet, as the platform reports it. The host (or the simulated phone) sets
/// it on the engine; an engine nobody told reports a local area network.
/// </summary>
public enum InternetReachability
{
    NotReachable,
    ViaCarrierDataNetwork,
    ViaLocalAreaNetwork,
}

namespace Corvane.Device;

/// <summary>The buttons of the simulated phone's overlay that a pointer can press.</summary>
public enum PhoneOverlayControl
{
    None,
    AdClose,
    AlertOk,
    MoreGamesClose,
}

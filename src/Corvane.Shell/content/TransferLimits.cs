using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Content;

/// <summary>
/// The limits the package store puts on what the network and packages may cost it before anything is
/// trusted. One per engine; tests tighten them.
/// </summary>
public sealed class TransferLimits
{
    /// <summary>A transfer that receives no byte for this long fails.</summary>
    public double StallSeconds { get; set; } = 20;

    /// <summary>
    /// Every transfer may take this long, plus the time its expected size needs at
    /// <see cref="SlowestBytesPerSecond"/>: the size it announces, else the size the caller trusts, else the
    /// most it may take (a transfer of a size known to nobody has the stall limit only).
    /// </summary>
    public double BaseSeconds { get; set; } = 30;

    public double SlowestBytesPerSecond { get; set; } = 32 * 1024;

    /// <summary>The most bytes of a listing or a metadata file (and of a signed statement) read into memory.</summary>
    public int MaxTextBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>The most bytes of one file the download queue fetches into memory.</summary>
    public int MaxFileBytes { get; set; } = 64 * 1024 * 1024;

    public int MaxEntries { get; set; } = ZipUtility.DefaultMaxEntries;

    public long MaxExpandedBytes { get; set; } = ZipUtility.DefaultMaxExpandedBytes;

    public static TransferLimits Of(CorvaneEngine engine) => engine.GetOrAddService<TransferLimits>();

    /// <summary>The overall limit of a transfer of <paramref name="expectedBytes"/>, in whole seconds.</summary>
    public int TimeoutFor(long expectedBytes) =>
        (int)Math.Ceiling(Math.Min(int.MaxValue, BaseSeconds + Math.Max(0, expectedBytes) / SlowestBytesPerSecond));
}

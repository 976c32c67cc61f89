namespace Corvane.Content.Serve;

/// <summary>
/// How a <see cref="CdnServer"/> answers. The fault switches may be changed while the server runs;
/// each request reads them once, when it arrives.
/// </summary>
public sealed class CdnServerOptions
{
    private volatile int _delayMs;
    private volatile int _dropAfter = -1;
    private volatile int _truncateTo = -1;
    private volatile bool _omitContentLength;
    private volatile IReadOnlyList<FailRule> _failRules = [];
    private volatile IReadOnlyList<StallRule> _stallRules = [];

    /// <summary>0 lets the system choose a free port.</summary>
    public int Port { get; init; }

    /// <summary>Milliseconds to wait before answering each request.</summary>
    public int DelayMs
    {
        get => _delayMs;
        set => _delayMs = Math.Max(0, value);
    }

    /// <summary>Paths matching a rule are answered with its status and no body.</summary>
    public IReadOnlyList<FailRule> FailRules
    {
        get => _failRules;
        set => _failRules = value.ToArray();
    }

    /// <summary>Paths matching a rule stall after its number of body bytes.</summary>
    public IReadOnlyList<StallRule> StallRules
    {
        get => _stallRules;
        set => _stallRules = value.ToArray();
    }

    /// <summary>After this many body bytes the connection is cut; negative: never.</summary>
    public int DropAfter
    {
        get => _dropAfter;
        set => _dropAfter = value;
    }

    /// <summary>
    /// The full length is announced but only this many body bytes are sent before the response ends;
    /// negative: the whole body.
    /// </summary>
    public int TruncateTo
    {
        get => _truncateTo;
        set => _truncateTo = value;
    }

    /// <summary>Send bodies chunked, without a content length.</summary>
    public bool OmitContentLength
    {
        get => _omitContentLength;
        set => _omitContentLength = value;
    }
}

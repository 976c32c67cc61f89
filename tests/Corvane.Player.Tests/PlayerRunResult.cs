namespace Corvane.Player.Tests;

/// <summary>What one run of the player left: its exit status, its output and error text, and its data root's files.</summary>
public sealed record PlayerRunResult(int Status, string Output, string Errors, string DataRoot)
{
    public string Persistent(string relative) => Path.Combine(DataRoot, "persistent", relative);

    /// <summary>The engine log of every run on this data root so far.</summary>
    public string Log => File.Exists(Path.Combine(DataRoot, "player.log")) ? File.ReadAllText(Path.Combine(DataRoot, "player.log")) : "";

    /// <summary>The analytics events the simulated phone recorded on this data root, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => AnalyticsEvent.ReadAll(Path.Combine(DataRoot, "analytics.jsonl"));

    /// <summary>The parameters of the last event named <paramref name="name"/>.</summary>
    public IReadOnlyDictionary<string, string> Last(string name) =>
        Events.LastOrDefault(e => e.Name == name)?.Parameters ?? throw new Xunit.Sdk.XunitException($"no analytics event '{name}' in {DataRoot}; output:\n{Output}\n{Errors}");

    /// <summary>The rest of each log line that carries <paramref name="marker"/>, in order.</summary>
    public string[] Logged(string marker) =>
        [.. Log.Split('\n').Where(l => l.Contains(marker, StringComparison.Ordinal)).Select(l => l[(l.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Trim())];

    /// <summary>The values of the log lines "<paramref name="marker"/>what value", by what they check (the last one wins).</summary>
    public Dictionary<string, string> Checks(string marker)
    {
        var checks = new Dictionary<string, string>();
        foreach (var check in Logged(marker).Select(c => c.Split(' ', 2)))
        {
            checks[check[0]] = check[1];
        }
        return checks;
    }
}

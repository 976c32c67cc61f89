using System.Text.RegularExpressions;

namespace Corvane.Content.Serve;

/// <summary>
/// Paths matching <see cref="Pattern"/> (a glob as <see cref="FailRule"/> reads it) get the response headers
/// and <see cref="AfterBytes"/> body bytes, then nothing more until the client gives up: a stalled transfer.
/// </summary>
public sealed class StallRule(string pattern, int afterBytes)
{
    private readonly Regex _regex = FailRule.Glob(pattern);

    public string Pattern { get; } = pattern;

    public int AfterBytes { get; } = Math.Max(0, afterBytes);

    public bool Matches(string relativePath) => _regex.IsMatch(relativePath);

    /// <summary>Reads "PATTERN=BYTES", as the command line gives it.</summary>
    /// <exception cref="FormatException">The text has no "=" or the byte count is not a whole number.</exception>
    public static StallRule Parse(string text)
    {
        var eq = text.LastIndexOf('=');
        if (eq <= 0 || !int.TryParse(text.AsSpan(eq + 1), out var bytes) || bytes < 0)
        {
            throw new FormatException($"--stall expects PATTERN=BYTES, got '{text}'");
        }
        return new StallRule(text[..eq], bytes);
    }
}

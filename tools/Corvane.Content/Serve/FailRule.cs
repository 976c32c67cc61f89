using System.Text.RegularExpressions;

namespace Corvane.Content.Serve;

/// <summary>
/// Answers paths that match <see cref="Pattern"/> with <see cref="Status"/>. The pattern is a glob over
/// the request path without its leading "/" and without the query: "*" matches any run of characters,
/// "?" one character.
/// </summary>
public sealed class FailRule
{
    private readonly Regex _regex;

    public FailRule(string pattern, int status)
    {
        if (status is < 100 or > 599)
        {
            throw new ArgumentOutOfRangeException(nameof(status), status, "an HTTP status lies between 100 and 599");
        }
        _regex = Glob(pattern);
        Pattern = pattern;
        Status = status;
    }

    public string Pattern { get; }

    public int Status { get; }

    public bool Matches(string relativePath) => _regex.IsMatch(relativePath);

    /// <summary>The pattern as a regular expression over the whole path.</summary>
    internal static Regex Glob(string pattern)
    {
        ArgumentException.ThrowIfNullOrEmpty(pattern);
        var body = Regex.Escape(pattern).Replace(@"\*", ".*", StringComparison.Ordinal).Replace(@"\?", ".", StringComparison.Ordinal);
        return new Regex("^" + body + "$", RegexOptions.CultureInvariant);
    }

    /// <summary>Reads "PATTERN=STATUS", as the command line gives it.</summary>
    /// <exception cref="FormatException">The text has no "=" or the status is not a number.</exception>
    public static FailRule Parse(string text)
    {
        var eq = text.LastIndexOf('=');
        if (eq <= 0 || !int.TryParse(text.AsSpan(eq + 1), out var status))
        {
            throw new FormatException($"--fail expects PATTERN=STATUS, got '{text}'");
        }
        return new FailRule(text[..eq], status);
    }
}

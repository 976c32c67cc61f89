using System.Text.RegularExpressions;

namespace Corvane.Shell.Native;

/// <summary>
/// Splits a stack trace text into frame records, maps with the keys "class", "method", "file" and "line".
/// The pattern is chosen by the first line: frames with a file and line number, frames without, or none.
/// </summary>
public sealed class ExceptionParser
{
    public const string FrameArgsRegex = @"\s?\(.*\)";
    public const string FrameRegexWithoutFileInfo = @"(?<class>[^\s]+)\.(?<method>[^\s\.]+)" + FrameArgsRegex;
    public const string FrameRegexWithFileInfo = FrameRegexWithoutFileInfo + @" .*[/|\\](?<file>.+):(?<line>\d+)";
    public const string UnknownFile = "<filename unknown>";

    public static readonly string[] StringDelimiters = [Environment.NewLine];

    private static readonly Regex WithFileInfo = new(FrameRegexWithFileInfo, RegexOptions.Compiled | RegexOptions.CultureInvariant);
    private static readonly Regex WithoutFileInfo = new(FrameRegexWithoutFileInfo, RegexOptions.Compiled | RegexOptions.CultureInvariant);

    /// <summary>The frames of <paramref name="text"/> in order; empty when its first line is no frame.</summary>
    public Dictionary<string, string>[] ParseStackTraceString(string? text)
    {
        var lines = (text ?? "").Split(StringDelimiters, StringSplitOptions.None);
        var pattern = WithFileInfo.Matches(lines[0]).Count == 1 ? WithFileInfo
            : WithoutFileInfo.Matches(lines[0]).Count == 1 ? WithoutFileInfo
            : null;
        if (pattern is null)
        {
            return [];
        }
        var frames = new List<Dictionary<string, string>>(lines.Length);
        foreach (var line in lines)
        {
            if (ParseFrame(pattern, line) is { } frame)
            {
                frames.Add(frame);
            }
        }
        return [.. frames];
    }

    /// <summary>The first frame that <paramref name="pattern"/> finds in <paramref name="line"/>, or null.</summary>
    /// <exception cref="ArgumentException">The pattern is not a regular expression.</exception>
    public static Dictionary<string, string>? ParseFrameString(string pattern, string? line) =>
        ParseFrame(new Regex(pattern, RegexOptions.CultureInvariant), line);

    private static Dictionary<string, string>? ParseFrame(Regex pattern, string? line)
    {
        var match = pattern.Match(line ?? "");
        if (!match.Success)
        {
            return null;
        }
        var cls = match.Groups["class"];
        var method = match.Groups["method"];
        if (!cls.Success || !method.Success)
        {
            return null;
        }
        var file = match.Groups["file"] is { Success: true } f ? f.Value : cls.Value;
        var number = match.Groups["line"] is { Success: true } l ? l.Value : "0";
        if (file == UnknownFile)
        {
            file = cls.Value;
            number = "0";
        }
        return new Dictionary<string, string>
        {
            ["class"] = cls.Value,
            ["method"] = method.Value,
            ["file"] = file,
            ["line"] = number,
        };
    }
}

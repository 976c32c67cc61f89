using System.Text.RegularExpressions;

namespace Corvane.Content.Build;

/// <summary>
/// Compiles script sources with the Lua the app embeds, without running them, so that a syntax error stops
/// the build naming the file and the line instead of surfacing when the app first requires the script.
/// </summary>
public static partial class LuaSyntaxCheck
{
    [GeneratedRegex(@"^\S+?:(\d+): (.*)$", RegexOptions.Singleline)]
    private static partial Regex LineMessage();

    /// <summary>Null when <paramref name="source"/> compiles; otherwise the line and Lua's message, e.g. "line 3: '=' expected near 'x'".</summary>
    public static string? Problem(byte[] source)
    {
        using var lua = new KeraLua.Lua(openLibs: false);
        if (lua.LoadBuffer(source, "=script") == KeraLua.LuaStatus.OK)
        {
            return null;
        }
        var message = lua.ToString(-1, false) ?? "the script does not compile";
        var match = LineMessage().Match(message);
        return match.Success ? $"line {match.Groups[1].Value}: {match.Groups[2].Value}" : message;
    }

    /// <exception cref="ContentBuildException">The script at <paramref name="path"/> does not compile.</exception>
    public static void Check(string path, byte[] source)
    {
        if (Problem(source) is { } problem)
        {
            throw new ContentBuildException(path, "syntax error at " + problem);
        }
    }
}

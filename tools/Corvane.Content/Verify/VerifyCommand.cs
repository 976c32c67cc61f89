using System.Text.Json;
using System.Text.Json.Nodes;
using Corvane.ContentFormats;

namespace Corvane.Content.Verify;

/// <summary>
/// "verify &lt;cdn folder&gt; [--config &lt;config.json&gt;] [--public-key &lt;base64&gt;]": checks every listing's checksums and
/// every signature. The public key comes from the app's settings (by default the packaged "config.json"
/// that the build wrote beside the CDN folder), never from the CDN folder itself.
/// </summary>
public static class VerifyCommand
{
    public const string Usage = "verify <cdn folder> [--config <packaged config.json>] [--public-key <base64>]";

    /// <returns>0 when everything checks out; 1 when a check fails (each failure printed with its file); 2 for wrong arguments.</returns>
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        string? folder = null, config = null, key = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--config" when i + 1 < args.Length:
                    config = args[++i];
                    break;
                case "--public-key" when i + 1 < args.Length:
                    key = args[++i];
                    break;
                case var a when folder is null && !a.StartsWith("--", StringComparison.Ordinal):
                    folder = a;
                    break;
                default:
                    errors.WriteLine($"unexpected '{args[i]}'; usage: {Usage}");
                    return 2;
            }
        }
        if (folder is null)
        {
            errors.WriteLine("usage: " + Usage);
            return 2;
        }
        if (key is null)
        {
            config ??= Path.Combine(Path.GetDirectoryName(Path.GetFullPath(folder))!, "packaged", PackagedSettings.FileName);
            try
            {
                key = (JsonNode.Parse(File.ReadAllText(config))?[PackagedSettings.PublicKeySetting])?.GetValue<string>();
            }
            catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or UnauthorizedAccessException)
            {
                errors.WriteLine($"error: {config}: cannot read the public key: {e.Message}");
                return 1;
            }
            if (key is null)
            {
                errors.WriteLine($"error: {config}: has no \"{PackagedSettings.PublicKeySetting}\"");
                return 1;
            }
        }
        var problems = new CdnVerifier(key).Check(folder, out var listings, out var files);
        foreach (var p in problems)
        {
            errors.WriteLine("FAIL " + p);
        }
        if (problems.Count > 0)
        {
            return 1;
        }
        output.WriteLine($"ok: {listings} listings, {files} listed files, every checksum and signature matches");
        return 0;
    }
}

namespace Corvane.Content.Build;

/// <summary>Options of the build command; paths are relative to the working folder.</summary>
public sealed class BuildOptions
{
    public string ContentFolder { get; set; } = "content";

    /// <summary>Receives "packaged/" (the app's packaged content folder), "cdn/" and the build cache ".cache/".</summary>
    public string OutputFolder { get; set; } = "out";

    /// <summary>The PKCS#8 PEM private signing key; created there on the first build. The default folder is git-ignored.</summary>
    public string KeyFile { get; set; } = Path.Combine("keys", "content-signing.pem");

    /// <summary>Days for which the signed statements of a build are trusted; a build re-signs them once half of it has passed.</summary>
    public double ExpiryDays { get; set; } = 30;

    /// <summary>Rebuild every unit instead of reusing unchanged ones.</summary>
    public bool Clean { get; set; }

    public string PackagedFolder => Path.Combine(OutputFolder, "packaged");

    public string CdnFolder => Path.Combine(OutputFolder, "cdn");

    public string CacheFolder => Path.Combine(OutputFolder, ".cache");

    public const string Usage = "build [--content <folder>] [--out <folder>] [--key <private key .pem>] [--expiry-days N] [--clean]";

    /// <exception cref="ArgumentException">An unknown option or a missing value.</exception>
    public static BuildOptions Parse(IReadOnlyList<string> args)
    {
        var o = new BuildOptions();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--content":
                    o.ContentFolder = Value(args, ref i);
                    break;
                case "--out":
                    o.OutputFolder = Value(args, ref i);
                    break;
                case "--key":
                    o.KeyFile = Value(args, ref i);
                    break;
                case "--expiry-days":
                    var days = Value(args, ref i);
                    o.ExpiryDays = double.TryParse(days, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) && d > 0
                        ? d
                        : throw new ArgumentException($"--expiry-days expects a number of days above 0, got '{days}'");
                    break;
                case "--clean":
                    o.Clean = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option '{args[i]}'; usage: {Usage}");
            }
        }
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i) =>
        ++i < args.Count ? args[i] : throw new ArgumentException($"{args[i - 1]} needs a value; usage: {Usage}");
}

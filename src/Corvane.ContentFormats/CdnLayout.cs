using System.Globalization;

namespace Corvane.ContentFormats;

/// <summary>
/// Where an app version lies on the CDN: "&lt;platform&gt;/&lt;mode&gt;/&lt;version&gt;/", its listing, its
/// package with metadata and every listed file below. An Android main app from a store other than
/// <see cref="DefaultStore"/> asks for "&lt;store&gt;-&lt;version&gt;" as its version folder.
/// </summary>
public static class CdnLayout
{
    public const string Android = "android";
    public const string Ios = "ios";
    public const string Test = "test";
    public const string Production = "production";
    public const string DefaultStore = "gp";

    public static readonly string[] Platforms = [Android, Ios];
    public static readonly string[] Modes = [Test, Production];

    /// <summary>The version folder with its "/" after it; <paramref name="store"/> null for a plain version folder.</summary>
    public static string Root(string platform, string mode, int version, string? store = null) =>
        platform + "/" + mode + "/" + (store is null or DefaultStore ? "" : store + "-") + version.ToString(CultureInfo.InvariantCulture) + "/";
}

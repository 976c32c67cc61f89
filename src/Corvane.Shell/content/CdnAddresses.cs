using System.Reflection;

namespace Corvane.Shell.Content;

/// <summary>
/// The three CDN base addresses of the built-in address list. They come from the build (the MSBuild
/// properties CdnStorageUrl, CdnMainUrl and CdnChinaUrl of the shell project); a host may put other
/// addresses on the engine with <see cref="Override"/> before the package store is created.
/// </summary>
public sealed class CdnAddresses(string storage, string main, string china)
{
    public const string StorageSetting = "CdnStorageUrl";
    public const string MainSetting = "CdnMainUrl";
    public const string ChinaSetting = "CdnChinaUrl";

    /// <summary>The storage host, path "/file/tav503/".</summary>
    public string storage { get; } = storage;

    /// <summary>The main host, path "/".</summary>
    public string main { get; } = main;

    /// <summary>The host for China, path "/".</summary>
    public string china { get; } = china;

    /// <summary>The addresses the shell was built with.</summary>
    public static CdnAddresses Built { get; } = new(Setting(StorageSetting), Setting(MainSetting), Setting(ChinaSetting));

    /// <summary>The addresses in force on <paramref name="engine"/>: its override, or the built ones.</summary>
    public static CdnAddresses Of(Corvane.Engine.Engine engine) => engine.GetService<CdnAddresses>() ?? Built;

    /// <summary>Makes <paramref name="addresses"/> the built-in list of <paramref name="engine"/> (null: back to the built ones).</summary>
    public static void Override(Corvane.Engine.Engine engine, CdnAddresses? addresses) => engine.SetService(addresses);

    private static string Setting(string key) =>
        typeof(CdnAddresses).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value
        ?? throw new InvalidOperationException($"the shell was built without the setting {key}");
}

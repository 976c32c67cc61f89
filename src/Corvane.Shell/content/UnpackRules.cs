using Corvane.ContentFormats;

namespace Corvane.Shell.Content;

/// <summary>
/// What a package may hold: at most <see cref="MaxEntries"/> entries expanding to at most
/// <see cref="MaxExpandedBytes"/> in all, and only names that <see cref="Allows"/> accepts (null: any name
/// inside the destination).
/// </summary>
internal sealed record UnpackRules(long MaxExpandedBytes, int MaxEntries, Func<string, bool>? Allows = null)
{
    /// <summary>
    /// The paths a sub-app's package or listing may name: its folders "&lt;app&gt;/" and "&lt;app&gt;raw/" (also
    /// inside "mainappraw/", where older listings place them), its script bundles "lua/lua_&lt;app&gt;.vexa" and
    /// "lua/lua_&lt;app&gt;_….vexa", and its listing "&lt;app&gt;.txt".
    /// </summary>
    public static Func<string, bool> SubApp(string app)
    {
        var raw = PackageNames.RawFolderOf(app);
        var mainRaw = PackageNames.RawFolderOf(PackageNames.MainApp) + "/";
        var listing = PackageNames.ListingOf(app);
        var scriptFolder = PackageNames.ScriptFolder + "/";
        var scripts = scriptFolder + PackageNames.ScriptBundleStemOf(app);
        return name =>
            name.StartsWith(app + "/", StringComparison.Ordinal) ||
            name.StartsWith(raw + "/", StringComparison.Ordinal) ||
            name.StartsWith(mainRaw + app + "/", StringComparison.Ordinal) ||
            name.StartsWith(mainRaw + raw + "/", StringComparison.Ordinal) ||
            name == scriptFolder ||
            name == listing ||
            (name.StartsWith(scripts, StringComparison.Ordinal) &&
             name.EndsWith(".vexa", StringComparison.Ordinal) &&
             name.IndexOf('/', scriptFolder.Length) < 0 &&
             name.Length > scripts.Length &&
             name[scripts.Length] is '.' or '_');
    }
}

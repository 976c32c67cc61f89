namespace Corvane.Shell;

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
    public static Func<string, bool> SubApp(string app) => name =>
        name.StartsWith(app + "/", StringComparison.Ordinal) ||
        name.StartsWith(app + "raw/", StringComparison.Ordinal) ||
        name.StartsWith("mainappraw/" + app + "/", StringComparison.Ordinal) ||
        name.StartsWith("mainappraw/" + app + "raw/", StringComparison.Ordinal) ||
        name == "lua/" ||
        name == app + ".txt" ||
        (name.StartsWith("lua/lua_" + app, StringComparison.Ordinal) &&
         name.EndsWith(".vexa", StringComparison.Ordinal) &&
         name.IndexOf('/', 4) < 0 &&
         name.Length > ("lua/lua_" + app).Length &&
         name[("lua/lua_" + app).Length] is '.' or '_');
}

/*
 * Stops a build whose home-screen catalogue names something the content does not have. Run takes
 * the finished AppBuild list, reads the catalogue through the nested LuaLiteral and stops at the
 * first entry that fails a check. LuaLiteral is a small recursive reader: ReadChunk expects
 * "return", then Value and Table call each other for nested tables, sharing the position _at.
 * Lists come back as List and records as Dictionary, and Run tests for those types. The apps must
 * be built first, since bundles are looked up in their BundleAssets.
 */
using System.Globalization;
using System.Text;
using Corvane.ContentFormats;

namespace Corvane.Content.Build;

/// <summary>
/// The home screen's catalogue ("mainapp/lua/Comm/Apps.lua": <c>return { { name = "...", ... }, ... }</c>)
/// checked against the build: each entry's app folder, its bundles, its entry script and its icon in the
/// main app's common bundle must exist, or the build fails naming the entry and what is missing. The
/// file is read as a Lua table of strings, numbers and tables, which is all a catalogue holds.
/// </summary>
public static class CatalogueCheck
{
    public const string CatalogueFile = "mainapp/lua/Comm/Apps.lua";
    public const string IconBundle = "mainapp_comm.vexa";

    /// <exception cref="ContentBuildException">The catalogue cannot be read, or an entry names something the content lacks.</exception>
    public static void Run(string content, IReadOnlyList<AppBuild> apps)
    {
        var path = Path.Combine(content, CatalogueFile);
        // A content folder without a catalogue is accepted.
        if (!File.Exists(path))
        {
            return;
        }
        if (new LuaLiteral(File.ReadAllText(path), path).ReadChunk() is not List<object> entries)
        {
            throw new ContentBuildException(path, "the catalogue returns a list of entries");
        }
        // Null when the main app has no such bundle; the first entry with an icon then fails
        // below, while an empty catalogue passes.
        var icons = apps.FirstOrDefault(a => a.Name == PackageNames.MainApp)?.BundleAssets.GetValueOrDefault(IconBundle);
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i] is not Dictionary<string, object> entry)
            {
                throw new ContentBuildException(path, $"catalogue entry {i + 1} is not a table");
            }
            var name = Text(entry, "name", path, $"catalogue entry {i + 1}");
            var what = $"catalogue entry '{name}'";
            // The app found is not used; the lookup is there for the exception it throws when no
            // app has that name.
            _ = apps.FirstOrDefault(a => a.Name == name)
                ?? throw new ContentBuildException(path, $"{what}: there is no app folder '{name}' with an {ContentBuilder.AppSettingsFile}");
            var script = Text(entry, "entry", path, what);
            // Searches the lua folder of each directory directly under the content folder, so an
            // entry's script may live in another app, such as the main one.
            if (!Directory.EnumerateDirectories(content).Any(d => File.Exists(Path.Combine(d, "lua", script + ".lua"))))
            {
                throw new ContentBuildException(path, $"{what}: there is no entry script '{script}' (lua/{script}.lua in an app folder)");
            }
            var icon = Text(entry, "icon", path, what);
            if (icons is null || !icons.Has(icon))
            {
                throw new ContentBuildException(path, $"{what}: there is no icon '{icon}' in {PackageNames.MainApp}/{IconBundle}");
            }
            if (entry.GetValueOrDefault("bundles") is not List<object> bundles)
            {
                throw new ContentBuildException(path, $"{what}: 'bundles' is a list of bundle addresses");
            }
            foreach (var bundle in bundles)
            {
                var url = bundle as string ?? throw new ContentBuildException(path, $"{what}: a bundle address is a string");
                // An address is the app, a slash and the bundle's file name:
                // "mainapp/mainapp_comm.vexa" splits into the owner "mainapp" and the key
                // "mainapp_comm.vexa". Without a slash, or with one at the start, owner stays null
                // and the entry fails.
                var slash = url.IndexOf('/', StringComparison.Ordinal);
                var owner = slash > 0 ? apps.FirstOrDefault(a => a.Name == url[..slash]) : null;
                if (owner is null || !owner.BundleAssets.ContainsKey(url[(slash + 1)..]))
                {
                    throw new ContentBuildException(path, $"{what}: there is no bundle '{url}'");
                }
            }
        }
    }

    /// <summary>
    /// An empty string or a number is refused like a missing field, because the value must be a
    /// string with at least one character.
    /// </summary>
    private static string Text(Dictionary<string, object> entry, string key, string path, string what) =>
        entry.GetValueOrDefault(key) as string is { Length: > 0 } text
            ? text
            : throw new ContentBuildException(path, $"{what}: '{key}' is missing or not a string");

    /// <summary>Reads "return &lt;value&gt;" where a value is a string, a number, or a table of values and name = value pairs.</summary>
    private sealed class LuaLiteral(string source, string path)
    {
        /// <summary>
        /// Index of the next unread character; reading moves it forward, and Name moves it back
        /// when it finds no field.
        /// </summary>
        private int _at;

        public object ReadChunk()
        {
            Skip();
            Expect("return");
            var value = Value();
            Skip();
            if (_at < source.Length)
            {
                Fail("nothing may follow the returned table");
            }
            return value;
        }

        private object Value()
        {
            Skip();
            if (_at >= source.Length)
            {
                Fail("the file ends inside a value");
            }
            var c = source[_at];
            if (c is '"' or '\'')
            {
                return Quoted(c);
            }
            if (c == '{')
            {
                return Table();
            }
            // Takes digits and dots after an optional minus sign. An exponent is not read: "1e5"
            // in a table yields 1, and Table then fails at the "e" because it expects a separator.
            if (char.IsAsciiDigit(c) || c == '-')
            {
                var start = _at++;
                while (_at < source.Length && (char.IsAsciiDigit(source[_at]) || source[_at] == '.'))
                {
                    _at++;
                }
                return double.Parse(source[start.._at], CultureInfo.InvariantCulture);
            }
            Fail($"'{c}' does not start a string, a number or a table");
            // Not reached, since Fail throws; C# still requires a return here because Fail is an
            // ordinary void method.
            return null!;
        }

        private object Table()
        {
            _at++;
            var list = new List<object>();
            var fields = new Dictionary<string, object>(StringComparer.Ordinal);
            while (true)
            {
                Skip();
                if (_at < source.Length && source[_at] == '}')
                {
                    _at++;
                    break;
                }
                // At the end of the file Name gives null and Value then reports the unfinished
                // table, so the loop cannot run on.
                var name = Name();
                if (name is not null)
                {
                    Skip();
                    Expect("=");
                    fields[name] = Value();
                }
                else
                {
                    list.Add(Value());
                }
                Skip();
                if (_at < source.Length && source[_at] is ',' or ';')
                {
                    _at++;
                }
                else if (_at >= source.Length || source[_at] != '}')
                {
                    Fail("a ',' or '}' is missing");
                }
            }
            if (fields.Count > 0 && list.Count > 0)
            {
                Fail("a table is either a list or a record");
            }
            // An empty table comes back as an empty list, so "return {}" is a valid catalogue and
            // "bundles = {}" a valid bundle list.
            return fields.Count > 0 ? fields : list;
        }

        /// <summary>A field name followed by "=", or null (the position stays).</summary>
        private string? Name()
        {
            var start = _at;
            while (_at < source.Length && (char.IsAsciiLetterOrDigit(source[_at]) || source[_at] == '_'))
            {
                _at++;
            }
            if (_at == start || char.IsAsciiDigit(source[start]))
            {
                _at = start;
                return null;
            }
            var name = source[start.._at];
            Skip();
            if (_at < source.Length && source[_at] == '=')
            {
                return name;
            }
            // A word without "=" is no field, so Value reads it again from its first character; a
            // bare "true" fails there.
            _at = start;
            return null;
        }

        private string Quoted(char quote)
        {
            var text = new StringBuilder();
            // The string ends at the same kind of quote that opened it, so the other kind may
            // appear inside.
            for (_at++; _at < source.Length && source[_at] != quote; _at++)
            {
                if (source[_at] is '\\' or '\n')
                {
                    Fail("a catalogue string has no escapes and no line breaks");
                }
                text.Append(source[_at]);
            }
            if (_at >= source.Length)
            {
                Fail("a string is not closed");
            }
            _at++;
            return text.ToString();
        }

        private void Expect(string word)
        {
            // Needs no range check: at the end of the text nothing is left to compare, which
            // counts as a difference and is reported.
            if (string.CompareOrdinal(source, _at, word, 0, word.Length) != 0)
            {
                Fail($"'{word}' expected");
            }
            _at += word.Length;
        }

        /// <summary>Skips white space and "--" comments.</summary>
        private void Skip()
        {
            while (_at < source.Length)
            {
                if (char.IsWhiteSpace(source[_at]))
                {
                    _at++;
                }
                else if (string.CompareOrdinal(source, _at, "--", 0, 2) == 0)
                {
                    var end = source.IndexOf('\n', _at);
                    _at = end < 0 ? source.Length : end + 1;
                }
                else
                {
                    return;
                }
            }
        }

        private void Fail(string problem)
        {
            var line = source.AsSpan(0, Math.Min(_at, source.Length)).Count('\n') + 1;
            throw new ContentBuildException(path, $"line {line}: {problem}");
        }
    }
}

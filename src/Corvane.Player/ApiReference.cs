using System.Text;
using System.Text.RegularExpressions;
using Corvane.Lua.Annotations;
using Corvane.Lua.Binding;

namespace Corvane.Player;

/// <summary>
/// The script API reference as Markdown: every class, field, method, enumeration and callback type the
/// registry gives scripts, with its documentation summary, one page per namespace table and an index.
/// It reads what <see cref="AnnotationWriter"/> builds from the registry, so the reference and the
/// editor annotations always say the same thing.
/// </summary>
public static partial class ApiReference
{
    public const string IndexFileName = "README.md";

    private const string Header = "<!-- Generated from the class registry by `dotnet run --project src/Corvane.Player -- --api-reference docs/api`: do not edit. -->\n\n";

    /// <summary>The pages by file name: "README.md" (the index) and one "&lt;table&gt;.md" per annotation file.</summary>
    public static IReadOnlyDictionary<string, string> Build(LuaClassRegistry registry)
    {
        var pages = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var index = new StringBuilder(Header).Append("# Script API reference\n\n")
            .Append("What scripts can reach, generated from the class registry; see docs/scripting.md for the guide. ")
            .Append("Arrays and lists handed out by the shell count from 0, enumeration values are integers, and a class table is passed where a type is expected.\n\n");
        foreach (var (file, annotations) in AnnotationWriter.Build(registry))
        {
            var title = file == AnnotationWriter.GlobalFileName ? "Globals" : file == AnnotationWriter.LibraryFileName ? "Script library" : Path.GetFileNameWithoutExtension(file);
            var name = (file == AnnotationWriter.GlobalFileName ? "globals" : Path.GetFileNameWithoutExtension(file)) + ".md";
            var page = new Page(title);
            page.Read(annotations);
            pages[name] = Header + page.Text();
            index.Append("## [").Append(title).Append("](").Append(name).Append(")\n\n");
            foreach (var entry in page.Entries.Where(e => e.Top))
            {
                index.Append("- [`").Append(entry.Name).Append("`](").Append(name).Append('#').Append(Anchor(entry.Name)).Append(')');
                if (entry.Summary.Length > 0)
                {
                    index.Append(" — ").Append(FirstSentence(entry.Summary));
                }
                index.Append('\n');
            }
            index.Append('\n');
        }
        pages[IndexFileName] = index.ToString();
        return pages;
    }

    /// <summary>Writes the pages into <paramref name="folder"/>, removes generated pages no longer built, and returns the paths written.</summary>
    public static IReadOnlyList<string> Write(LuaClassRegistry registry, string folder)
    {
        Directory.CreateDirectory(folder);
        var pages = Build(registry);
        foreach (var stale in Directory.GetFiles(folder, "*.md"))
        {
            if (!pages.ContainsKey(Path.GetFileName(stale)) && File.ReadAllText(stale).StartsWith(Header, StringComparison.Ordinal))
            {
                File.Delete(stale);
            }
        }
        var written = new List<string>();
        foreach (var (name, text) in pages)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllText(path, text);
            written.Add(path);
        }
        return written;
    }

    /// <summary>The entries of a page as "Class" and "Class.member" names, for telling what a kept reference lacks.</summary>
    public static IEnumerable<string> EntryNames(string page)
    {
        var owner = "";
        foreach (var line in page.Split('\n'))
        {
            if (EntryLine().Match(line) is not { Success: true } m)
            {
                continue;
            }
            var name = m.Groups[2].Value.Replace(':', '.');
            switch (m.Groups[1].Value)
            {
                case "## ":
                    owner = name;
                    yield return name;
                    break;
                case "### ":
                    yield return name;
                    break;
                default:
                    yield return owner + "." + name;
                    break;
            }
        }
    }

    [GeneratedRegex(@"^(## |### |\| )`([^`]+)`")]
    private static partial Regex EntryLine();

    private static string Anchor(string name) => Regex.Replace(name.ToLowerInvariant(), @"[^a-z0-9_\- ]", "").Replace(' ', '-');

    private static string FirstSentence(string text)
    {
        var end = text.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? text : text[..(end + 1)];
    }

    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);

    private sealed record Entry(string Name, string Summary, bool Top = false);

    /// <summary>One page: the annotation file's classes, enumerations, callback types and globals, in its order.</summary>
    private sealed class Page(string title)
    {
        private readonly StringBuilder _body = new();
        private readonly List<string> _summary = [];
        private readonly List<(string Name, string Type, bool Optional)> _params = [];
        private readonly List<string> _overloads = [];
        private string? _returns;
        private string? _type;
        private bool _inFields;
        private string? _enum;
        private string _owner = "";

        public List<Entry> Entries { get; } = [];

        public string Text() => "# " + title + "\n\n" + _body;

        public void Read(string annotations)
        {
            foreach (var raw in annotations.Split('\n'))
            {
                var line = raw.TrimEnd();
                if (_enum is not null)
                {
                    ReadEnumValue(line);
                    continue;
                }
                if (line.StartsWith("---@", StringComparison.Ordinal))
                {
                    ReadTag(line[4..]);
                }
                else if (line.StartsWith("--- ", StringComparison.Ordinal))
                {
                    _summary.Add(line[4..]);
                }
                else if (line.StartsWith("function ", StringComparison.Ordinal))
                {
                    Function(line["function ".Length..^" end".Length]);
                }
                else if (_type is not null && line.EndsWith(" = nil", StringComparison.Ordinal))
                {
                    var name = line[..^" = nil".Length];
                    Heading(name, "global, " + Code(_type));
                    _type = null;
                }
                else if (line.Length == 0 && _inFields)
                {
                    _body.Append('\n');
                    _inFields = false;
                }
            }
        }

        private void ReadTag(string tag)
        {
            var space = tag.IndexOf(' ');
            var (kind, rest) = space < 0 ? (tag, "") : (tag[..space], tag[(space + 1)..]);
            switch (kind)
            {
                case "class":
                {
                    var colon = rest.IndexOf(" : ", StringComparison.Ordinal);
                    var name = colon < 0 ? rest : rest[..colon];
                    Heading(name, colon < 0 ? "class" : "class, extends " + Code(rest[(colon + 3)..]));
                    break;
                }
                case "field":
                    Field(rest);
                    break;
                case "param":
                {
                    var (name, type) = Split(rest);
                    _params.Add((name.TrimEnd('?'), type, name.EndsWith('?')));
                    break;
                }
                case "return":
                    _returns = rest;
                    break;
                case "overload":
                    _overloads.Add(rest);
                    break;
                case "type":
                    _type = rest;
                    break;
                case "enum":
                    Heading(rest, "enumeration");
                    _body.Append("| Value | Number |\n|---|---|\n");
                    _enum = rest;
                    break;
                case "alias":
                {
                    var (name, type) = Split(rest);
                    Heading(name, "callback type, " + Code(type));
                    break;
                }
            }
        }

        private void ReadEnumValue(string line)
        {
            if (line == "}")
            {
                _body.Append('\n');
                _enum = null;
                return;
            }
            var eq = line.IndexOf(" = ", StringComparison.Ordinal);
            if (eq > 0)
            {
                var name = line[..eq].Trim();
                Entries.Add(new Entry(_enum + "." + name, ""));
                _body.Append("| `").Append(name).Append("` | ").Append(line[(eq + 3)..].TrimEnd(',')).Append(" |\n");
            }
        }

        private void Heading(string name, string what)
        {
            var summary = TakeSummary();
            Entries.Add(new Entry(name, summary, Top: true));
            _owner = name;
            _body.Append("## `").Append(name).Append("`\n\n*").Append(what).Append("*\n\n");
            if (summary.Length > 0)
            {
                _body.Append(summary).Append("\n\n");
            }
            _inFields = false;
        }

        private void Field(string rest)
        {
            var (name, afterName) = (rest[..rest.IndexOf(' ')], rest[(rest.IndexOf(' ') + 1)..]);
            var type = TypeAt(afterName);
            var summary = afterName[type.Length..].Trim();
            if (type == "LuaEvent" && summary.StartsWith("add and remove ", StringComparison.Ordinal))
            {
                var handler = TypeAt(summary["add and remove ".Length..]);
                type = "event of " + handler;
                summary = summary[("add and remove ".Length + handler.Length)..].Trim();
            }
            if (!_inFields)
            {
                _body.Append("| Field | Type | Summary |\n|---|---|---|\n");
                _inFields = true;
            }
            Entries.Add(new Entry(_owner + "." + name, summary));
            _body.Append("| `").Append(name).Append("` | ").Append(Code(type)).Append(" | ").Append(Cell(summary)).Append(" |\n");
        }

        private void Function(string signature)
        {
            var name = signature[..signature.IndexOf('(')];
            var summary = TakeSummary();
            Entries.Add(new Entry(name.Replace(':', '.'), summary));
            if (_inFields)
            {
                _body.Append('\n');
                _inFields = false;
            }
            _body.Append("### `").Append(name).Append("`\n\n```lua\nfunction ").Append(signature).Append("\n```\n\n");
            if (summary.Length > 0)
            {
                _body.Append(summary).Append("\n\n");
            }
            foreach (var (param, type, optional) in _params)
            {
                _body.Append("- `").Append(param).Append("`: ").Append(Code(type)).Append(optional ? " (optional)" : "").Append('\n');
            }
            if (_returns is not null)
            {
                _body.Append("- returns ").Append(Code(_returns)).Append('\n');
            }
            foreach (var overload in _overloads)
            {
                _body.Append("- also ").Append(Code(overload)).Append('\n');
            }
            if (_params.Count > 0 || _returns is not null || _overloads.Count > 0)
            {
                _body.Append('\n');
            }
            _params.Clear();
            _overloads.Clear();
            _returns = null;
        }

        private string TakeSummary()
        {
            var text = string.Join(" ", _summary);
            _summary.Clear();
            return text;
        }

        private static string Code(string type) => "`" + Cell(type) + "`";

        /// <summary>A name and the type after it.</summary>
        private static (string Name, string Type) Split(string text)
        {
            var space = text.IndexOf(' ');
            return space < 0 ? (text, "any") : (text[..space], text[(space + 1)..].Trim());
        }

        /// <summary>The type written at the start of <paramref name="text"/>: up to the first space outside brackets, with a function's ": result".</summary>
        private static string TypeAt(string text)
        {
            var depth = 0;
            for (var i = 0; i < text.Length; i++)
            {
                var c = text[i];
                if (c is '(' or '<' or '{')
                {
                    depth++;
                }
                else if (c is ')' or '>' or '}')
                {
                    depth--;
                }
                else if (c == ' ' && depth == 0)
                {
                    if (i > 0 && text[i - 1] == ':' && text[..i].Contains("fun(", StringComparison.Ordinal))
                    {
                        continue;
                    }
                    return text[..i];
                }
            }
            return text;
        }
    }
}

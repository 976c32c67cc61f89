/*
 * Finds a member's summary by building its documentation id from reflection and looking that up in
 * a dictionary kept for its assembly. Summary gets the key from Id, and Of loads the assembly's
 * XML file on first request, passing each summary through Flatten. Keys are compared ordinally, so
 * the text built by Id, Parameters, ParameterType and TypeName has to equal the id in the file, or
 * the lookup gives null.
 */
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Corvane.Lua.Annotations;

/// <summary>
/// The documentation summaries of members, read from the XML documentation file the compiler writes
/// beside each assembly; nothing when an assembly has none.
/// </summary>
internal sealed partial class XmlDocs
{
    private readonly Dictionary<Assembly, Dictionary<string, string>> _byAssembly = [];

    /// <summary>The summary of <paramref name="member"/> on one line, or null.</summary>
    public string? Summary(MemberInfo member)
    {
        // A type, nested or not, is its own owner; other members are looked up in the assembly of
        // their declaring type.
        var owner = member as Type ?? member.DeclaringType;
        if (owner is null || Id(member) is not { } id)
        {
            return null;
        }
        return Of(owner.Assembly).GetValueOrDefault(id);
    }

    private Dictionary<string, string> Of(Assembly assembly)
    {
        if (_byAssembly.TryGetValue(assembly, out var docs))
        {
            return docs;
        }
        // Stored before the file is looked for, so an assembly without one is remembered as empty
        // and the disk is not tried again.
        _byAssembly[assembly] = docs = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.ChangeExtension(assembly.Location, ".xml");
        if (assembly.Location.Length == 0 || !File.Exists(path))
        {
            return docs;
        }
        foreach (var member in XDocument.Load(path).Descendants("member"))
        {
            if (member.Attribute("name")?.Value is { } name && member.Element("summary") is { } summary)
            {
                docs[name] = Flatten(summary);
            }
        }
        return docs;
    }

    /// <summary>The summary's text on one line: references by their last name, code as it is written.</summary>
    private static string Flatten(XElement summary)
    {
        var text = new StringBuilder();
        foreach (var node in summary.Nodes())
        {
            switch (node)
            {
                case XText t:
                    text.Append(t.Value);
                    break;
                case XElement { Name.LocalName: "see" or "seealso" } e:
                    // With no inner text, "M:A.B.Run(System.Int32)" loses "M:", then the parameter
                    // list, then all up to the last dot, leaving "Run". The parameter list must go
                    // before the last dot is sought, since its type names contain dots too.
                    var reference = e.Attribute("cref")?.Value ?? e.Attribute("langword")?.Value ?? e.Value;
                    var plain = reference.Contains(':') ? reference[(reference.IndexOf(':') + 1)..] : reference;
                    plain = plain.Split('(')[0];
                    text.Append(e.Value.Length > 0 ? e.Value : plain[(plain.LastIndexOf('.') + 1)..]);
                    break;
                case XElement { Name.LocalName: "paramref" or "typeparamref" } e:
                    text.Append(e.Attribute("name")?.Value);
                    break;
                case XElement e:
                    text.Append(e.Value);
                    break;
            }
        }
        // Line breaks and indentation from the XML collapse here, which keeps an annotation on one
        // line.
        return Spaces().Replace(text.ToString(), " ").Trim();
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();

    /// <summary>The documentation id of a member ("T:", "M:", "P:", "F:", "E:" and its full name).</summary>
    private static string? Id(MemberInfo member) => member switch
    {
        Type t => "T:" + TypeName(t),
        PropertyInfo p => "P:" + TypeName(p.DeclaringType!) + "." + p.Name,
        FieldInfo f => "F:" + TypeName(f.DeclaringType!) + "." + f.Name,
        EventInfo e => "E:" + TypeName(e.DeclaringType!) + "." + e.Name,
        MethodBase m => "M:" + TypeName(m.DeclaringType!) + "." + (m is ConstructorInfo ? "#ctor" : m.Name)
                        + (m.IsGenericMethod ? "``" + m.GetGenericArguments().Length : string.Empty)
                        + Parameters(m),
        _ => null,
    };

    private static string Parameters(MethodBase m)
    {
        // A constructed generic method would show its actual type arguments; its definition still
        // has the type parameters that the id is written with.
        var parameters = (m is MethodInfo { IsGenericMethod: true } g ? g.GetGenericMethodDefinition() : m).GetParameters();
        return parameters.Length == 0 ? string.Empty : "(" + string.Join(",", parameters.Select(p => ParameterType(p.ParameterType))) + ")";
    }

    private static string ParameterType(Type t)
    {
        // Must precede the next test, which is also true for method type parameters: a method's
        // first is "``0", its class's first "`0".
        if (t.IsGenericMethodParameter)
        {
            return "``" + t.GenericParameterPosition;
        }
        if (t.IsGenericParameter)
        {
            return "`" + t.GenericParameterPosition;
        }
        if (t.IsArray)
        {
            return ParameterType(t.GetElementType()!) + "[]";
        }
        if (t.IsGenericType)
        {
            // List<string> starts as "System.Collections.Generic.List`1", is cut at the backtick
            // and becomes "System.Collections.Generic.List{System.String}".
            var definition = TypeName(t.GetGenericTypeDefinition());
            return definition[..definition.LastIndexOf('`')] + "{" + string.Join(",", t.GetGenericArguments().Select(ParameterType)) + "}";
        }
        return TypeName(t);
    }

    /// <summary>
    /// The definition is used because a constructed type's FullName also spells out its arguments.
    /// Reflection joins nested types with '+', documentation ids with '.'.
    /// </summary>
    private static string TypeName(Type t) => (t.IsGenericType ? t.GetGenericTypeDefinition() : t).FullName?.Replace('+', '.') ?? t.Name;
}

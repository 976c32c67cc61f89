namespace Corvane.Engine.Assets;

/// <summary>An object template or scene that does not fit the code: names the template, the object (by path) and the field or component.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string template, string? objectPath, string? member, string problem, Exception? inner = null)
        : base(Describe(template, objectPath, member, problem), inner)
    {
        Template = template;
        ObjectPath = objectPath;
        Member = member;
    }

    public string Template { get; }

    public string? ObjectPath { get; }

    /// <summary>The field ("Type.field") or component type the problem is about, when there is one.</summary>
    public string? Member { get; }

    private static string Describe(string template, string? objectPath, string? member, string problem)
    {
        var where = $"template '{template}'";
        if (objectPath is not null)
        {
            where += $", object '{objectPath}'";
        }
        if (member is not null)
        {
            where += $", {member}";
        }
        return where + ": " + problem;
    }
}

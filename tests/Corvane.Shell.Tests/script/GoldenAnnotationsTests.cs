/*
 * Compares the Lua annotation files kept in the repository with those built from the class
 * registry, and fails with the names that differ and the command to regenerate them. The registry
 * is filled by a fresh LuaState plus ShellClasses.Register, which must run before anything is
 * built.
 */
using Corvane.Engine.Hosting;
using Corvane.Lua;
using Corvane.Lua.Annotations;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Script;

/// <summary>The annotations kept in the repository are exactly what the registry gives scripts.</summary>
public sealed class GoldenAnnotationsTests
{
    /// <summary>Set to 1 to rewrite the kept files from the registry instead of comparing.</summary>
    public const string RewriteVariable = "CORVANE_WRITE_ANNOTATIONS";

    public const string Folder = "docs/lua-api";

    public const string Command = RewriteVariable + "=1 dotnet test tests/Corvane.Shell.Tests --filter " + nameof(GoldenAnnotationsTests);

    [Fact]
    public void The_kept_annotations_match_the_registry()
    {
        using var host = new HeadlessHost();
        using var state = new LuaState(host.Engine);
        ShellClasses.Register(state.Classes);
        var folder = Path.Combine(Repository.Root, Folder);
        // Rewriting comes before the comparison, so a rewriting run also checks what it has just
        // written.
        if (Environment.GetEnvironmentVariable(RewriteVariable) == "1")
        {
            AnnotationWriter.Write(state.Classes, folder);
        }
        var built = AnnotationWriter.Build(state.Classes);
        // A missing folder counts as empty, so each built file is then reported.
        var kept = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.lua").ToDictionary(f => Path.GetFileName(f), File.ReadAllText, StringComparer.Ordinal)
            : [];
        // The union catches files present on only one side. Line endings are normalised in the
        // kept text, so a checkout with CRLF still matches.
        var differing = built.Keys.Union(kept.Keys)
            .Where(name => !built.TryGetValue(name, out var b) || !kept.TryGetValue(name, out var k) || b != k.ReplaceLineEndings("\n"))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(differing.Count == 0,
            $"the annotations in {Folder} differ from the registry in {string.Join(", ", differing)}; review the change and regenerate them with: {Command}");
    }
}

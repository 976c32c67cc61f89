/*
 * Checks the layout of the shell project by reading its source text from the repository, without
 * loading the assembly. SourceFiles supplies each file with its top folder; one test compares the
 * declared namespace with that folder, the other turns the namespaces named in the code into a
 * folder graph and searches it for a cycle. The search has a test of its own on a hand-made graph,
 * since a search that found nothing would let the real check pass.
 */
using System.Text.RegularExpressions;
using Corvane.Testing;

namespace Corvane.Shell.Tests;

/// <summary>
/// The shell's folders are its modules: each file's namespace is named after its folder (but for the
/// namespaces scripts know by name), and the folders depend on each other without a cycle, so what a folder
/// uses shows in its using directives.
/// </summary>
public sealed partial class ShellFolderTests
{
    /// <summary>Namespaces that keep the name scripts use, and the folder that holds each.</summary>
    private static readonly Dictionary<string, string> ScriptNamespaces = new()
    {
        ["CustomDownloader"] = "content",
        ["SQLiteExtension"] = "data",
    };

    private static string ShellFolder => Path.Combine(Repository.Root, "src", "Corvane.Shell");

    [Fact]
    public void Each_file_lies_in_the_namespace_of_its_folder()
    {
        var wrong = new List<string>();
        foreach (var (folder, file, text) in SourceFiles())
        {
            // A file without a file-scoped namespace at the start of a line gives an empty string
            // here, and so is reported as wrong.
            var ns = NamespaceLine().Match(text).Groups[1].Value;
            var expected = folder == "" ? "Corvane.Shell" : NamespaceOf(folder);
            // A script namespace passes only in the folder listed for it: CustomDownloader is
            // accepted in "content" and reported anywhere else.
            if (ns != expected && !(ScriptNamespaces.TryGetValue(ns, out var home) && home == folder))
            {
                wrong.Add($"{file}: namespace {ns}, expected {expected}");
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void The_folders_depend_on_each_other_without_a_cycle()
    {
        var graph = Dependencies();
        var cycle = FindCycle(graph);
        Assert.True(cycle is null, "the shell's folders depend on each other in a cycle: " + string.Join(" -> ", cycle ?? []));
    }

    [Fact]
    public void A_cycle_is_found_and_named()
    {
        var graph = new Dictionary<string, HashSet<string>>
        {
            ["launch"] = ["content", "script"],
            ["content"] = ["data"],
            ["script"] = ["resources"],
            ["resources"] = ["launch"],
        };
        // From "launch" the search first exhausts content and data, then goes through script and
        // resources back to launch, so the dead end must not show up in the answer.
        Assert.Equal(["launch", "script", "resources", "launch"], FindCycle(graph));
        graph["resources"].Clear();
        Assert.Null(FindCycle(graph));
    }

    /// <summary>Folder → the other folders its files name in a using directive or a qualified name.</summary>
    private static Dictionary<string, HashSet<string>> Dependencies()
    {
        var folderOf = new Dictionary<string, string>(ScriptNamespaces);
        var files = SourceFiles().ToList();
        // Files directly in the shell folder have the folder name "", which NamespaceOf can't take
        // because it reads the first letter. No name maps to them, so they can use folders but
        // never close a cycle.
        foreach (var (folder, _, _) in files.Where(f => f.Folder != ""))
        {
            folderOf[NamespaceOf(folder)] = folder;
        }
        var graph = new Dictionary<string, HashSet<string>>();
        foreach (var (folder, _, text) in files)
        {
            var uses = graph.TryGetValue(folder, out var set) ? set : graph[folder] = [];
            // Comments are cut first, so a namespace mentioned only in a comment doesn't count as
            // a dependency.
            var code = LineComment().Replace(text, "");
            foreach (Match m in NamespaceReference().Matches(code))
            {
                if (folderOf.TryGetValue(m.Groups[1].Value, out var other) && other != folder)
                {
                    uses.Add(other);
                }
            }
        }
        return graph;
    }

    /// <summary>
    /// Depth-first search that returns the nodes of one cycle with the first repeated at the end,
    /// or null when there is none.
    /// </summary>
    private static List<string>? FindCycle(Dictionary<string, HashSet<string>> graph)
    {
        var done = new HashSet<string>();
        var path = new List<string>();
        List<string>? Visit(string node)
        {
            // The path must be checked before the done set: a node on the current path is already
            // in done, so the other order would return null for each cycle.
            var at = path.IndexOf(node);
            if (at >= 0)
            {
                return [.. path[at..], node];
            }
            if (!done.Add(node))
            {
                return null;
            }
            path.Add(node);
            // Ordinal order makes the same graph give the same cycle on each run. A folder that is
            // only a target, such as "data" in the test above, has no entry and counts as having
            // no edges.
            foreach (var next in graph.GetValueOrDefault(node, []).Order(StringComparer.Ordinal))
            {
                if (Visit(next) is { } cycle)
                {
                    return cycle;
                }
            }
            path.RemoveAt(path.Count - 1);
            return null;
        }
        return graph.Keys.Order(StringComparer.Ordinal).Select(Visit).FirstOrDefault(c => c is not null);
    }

    private static IEnumerable<(string Folder, string File, string Text)> SourceFiles()
    {
        foreach (var file in Directory.EnumerateFiles(ShellFolder, "*.cs", SearchOption.AllDirectories))
        {
            // Only the first part of the relative path counts, so a file in a nested folder
            // belongs to the top one.
            var parts = Path.GetRelativePath(ShellFolder, file).Split(Path.DirectorySeparatorChar);
            if (parts[0] is "bin" or "obj")
            {
                continue;
            }
            yield return (parts.Length > 1 ? parts[0] : "", Path.GetRelativePath(ShellFolder, file), File.ReadAllText(file));
        }
    }

    private static string NamespaceOf(string folder) => "Corvane.Shell." + char.ToUpperInvariant(folder[0]) + folder[1..];

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"//.*")]
    private static partial Regex LineComment();

    /// <summary>A using directive or a qualified name of a shell namespace.</summary>
    [GeneratedRegex(@"(?<![\w.])(Corvane\.Shell\.\w+|CustomDownloader|SQLiteExtension)\b")]
    private static partial Regex NamespaceReference();
}

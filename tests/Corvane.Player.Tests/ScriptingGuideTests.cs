/*
 * Turns the fenced blocks of the guide into test input. Blocks parses the Markdown, and the word
 * after a fence's language decides whether a block becomes a file, a catalogue entry or a run.
 * ExecExamples hands out only line numbers, by which the theory finds its block again in a fresh
 * parse. The constructor runs before each test case on the one shared PlayerSite, so its writes
 * have to bear repeating.
 */
using System.Text.RegularExpressions;
using Corvane.Testing;

namespace Corvane.Player.Tests;

/// <summary>
/// The examples of docs/scripting.md, run as the guide says: its files written into a copy of the content,
/// its catalogue entry added, and each "exec" block run in a headless player with the switches it names,
/// printing every "--> text" it promises. An example that no longer works fails here, not for a reader.
/// </summary>
public sealed partial class ScriptingGuideTests : IClassFixture<PlayerSite>
{
    public static readonly string GuidePath = Path.Combine(Repository.Root, "docs", "scripting.md");

    private readonly PlayerSite _site;

    public ScriptingGuideTests(PlayerSite site)
    {
        _site = site;
        foreach (var block in Blocks())
        {
            if (block.Kind.StartsWith("file=", StringComparison.Ordinal))
            {
                // Paths are relative to the site's root, so "file=content/hello/app.json" lands
                // inside the content folder the player builds from.
                var target = Path.Combine(site.Root, block.Kind["file=".Length..]);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.WriteAllText(target, block.Code);
            }
            else if (block.Kind == "catalogue")
            {
                var apps = Path.Combine(site.Content, "mainapp", "lua", "Comm", "Apps.lua");
                var text = File.ReadAllText(apps);
                // Earlier cases share this content, so without the check the entry would be
                // inserted again for each one.
                if (!text.Contains(block.Code, StringComparison.Ordinal))
                {
                    File.WriteAllText(apps, text.Replace("return {\n", "return {\n" + block.Code, StringComparison.Ordinal));
                }
            }
        }
    }

    /// <summary>
    /// Line is the 1-based line of the opening fence, which identifies the block and is quoted when
    /// its run fails.
    /// </summary>
    public sealed record Block(string Kind, string Code, int Line);

    public static TheoryData<int> ExecExamples()
    {
        var data = new TheoryData<int>();
        foreach (var block in Blocks().Where(b => b.Kind.StartsWith("exec", StringComparison.Ordinal)))
        {
            data.Add(block.Line);
        }
        return data;
    }

    [Fact]
    public void The_guide_has_the_files_of_a_sub_app_its_catalogue_entry_and_examples_that_promise_output()
    {
        var blocks = Blocks();

        Assert.Contains(blocks, b => b.Kind == "file=content/hello/app.json");
        Assert.Contains(blocks, b => b.Kind == "catalogue");
        // An example that promises nothing would pass on its exit status alone.
        Assert.All(blocks.Where(b => b.Kind.StartsWith("exec", StringComparison.Ordinal)), b => Assert.NotEmpty(Promised(b.Code)));
    }

    [Theory]
    [MemberData(nameof(ExecExamples))]
    public void An_exec_example_of_the_guide_runs_and_prints_what_it_promises(int line)
    {
        var block = Blocks().Single(b => b.Line == line);
        // "exec --seconds 5" gives the switches "--seconds" and "5"; a bare "exec" gives none.
        var switches = block.Kind["exec".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);

        var run = _site.Headless(_site.NewDataRoot(), [.. switches, "--exec", _site.Lua(block.Code)]);

        Assert.True(run.Status == 0, $"docs/scripting.md:{line}\n{run.Output}\n{run.Errors}");
        Assert.All(Promised(block.Code), text => Assert.Contains(text, run.Output));
    }

    /// <summary>The fenced code blocks that carry a word after their language: what the test does with them.</summary>
    private static List<Block> Blocks()
    {
        var lines = File.ReadAllLines(GuidePath);
        var blocks = new List<Block>();
        for (var i = 0; i < lines.Length; i++)
        {
            if (Fence().Match(lines[i]) is not { Success: true } open)
            {
                continue;
            }
            var start = i;
            var code = new List<string>();
            // Advances the outer loop's index past the body, so the closing fence, which the
            // pattern also matches, is not taken for an opening one. A block left open runs to the
            // end of the guide.
            while (++i < lines.Length && lines[i].Trim() != "```")
            {
                code.Add(lines[i]);
            }
            if (open.Groups[1].Value.Length > 0)
            {
                // The final newline keeps a catalogue entry on lines of its own when it is
                // inserted before existing text.
                blocks.Add(new Block(open.Groups[1].Value.Trim(), string.Join("\n", code) + "\n", start + 1));
            }
        }
        return blocks;
    }

    /// <summary>
    /// Pairs each line with the position of its marker, drops those without one (-1), and keeps
    /// what follows the marker's 4 characters: "print(1) --&gt; 1" gives "1".
    /// </summary>
    private static List<string> Promised(string code) =>
        [.. code.Split('\n').Select(l => l.IndexOf("--> ", StringComparison.Ordinal)).Zip(code.Split('\n'))
            .Where(p => p.First >= 0).Select(p => p.Second[(p.First + 4)..].Trim())];

    /// <summary>
    /// The group catches what follows the language: "exec --seconds 5" for "```lua exec --seconds
    /// 5", and nothing for "```lua", which Blocks then leaves out.
    /// </summary>
    [GeneratedRegex(@"^```\w*\s*(.*)$")]
    private static partial Regex Fence();
}

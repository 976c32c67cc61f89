/*
 * Builds the API reference in memory from the registered classes and compares it with the Markdown
 * files kept in the repository. The constructor creates the engine, then the Lua state on it,
 * registers the shell's classes and builds the text, and both tests read that result. One checks
 * the built text against the registry, the other the kept files against the built text.
 */
using Corvane.Testing;

namespace Corvane.Player.Tests;

/// <summary>The API reference in docs/api is what the registry gives scripts, entry for entry.</summary>
public sealed class ApiReferenceTests : IDisposable
{
    public const string Folder = "docs/api";

    /// <summary>
    /// Quoted in the failure messages, so whoever changes a binding can copy the command that
    /// rewrites the folder.
    /// </summary>
    public const string Command = "dotnet run --project src/Corvane.Player -- --api-reference " + Folder;

    private readonly Corvane.Engine.Engine _engine = new();
    private readonly Corvane.Lua.LuaState _state;
    private readonly IReadOnlyDictionary<string, string> _built;

    public ApiReferenceTests()
    {
        _state = new Corvane.Lua.LuaState(_engine);
        Corvane.Shell.Launch.ShellClasses.Register(_state.Classes);
        // Build must come after the registration, or the shell's classes would have no entries.
        _built = ApiReference.Build(_state.Classes);
    }

    [Fact]
    public void Every_registered_class_enumeration_and_callback_type_has_its_entry()
    {
        var entries = _built.Values.SelectMany(ApiReference.EntryNames).ToHashSet(StringComparer.Ordinal);

        var without = _state.Classes.Registered.Select(c => c.LuaPath).Where(path => !entries.Contains(path)).ToList();

        Assert.True(without.Count == 0, "no entry for " + string.Join(", ", without));
        Assert.Contains("SQLiteExtension.SQLite.GetValue", entries);
        Assert.Contains("UpdateBeat", entries);
    }

    [Fact]
    public void The_kept_reference_is_in_step_with_the_registry()
    {
        var folder = Path.Combine(Repository.Root, Folder);
        // Line endings are made uniform, since a checkout may change them. A missing folder counts
        // as empty, so the test fails with its message instead of an exception.
        var kept = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.md").ToDictionary(f => Path.GetFileName(f), f => File.ReadAllText(f).ReplaceLineEndings("\n"), StringComparer.Ordinal)
            : [];

        var keptEntries = kept.Values.SelectMany(ApiReference.EntryNames).ToHashSet(StringComparer.Ordinal);
        var missing = _built.Values.SelectMany(ApiReference.EntryNames).Where(e => !keptEntries.Contains(e)).Take(20).ToList();
        // The union of both name sets also catches a file that exists on one side alone.
        var differing = _built.Keys.Union(kept.Keys)
            .Where(n => !_built.TryGetValue(n, out var b) || !kept.TryGetValue(n, out var k) || b != k)
            .Order(StringComparer.Ordinal).ToList();

        // Missing entries are reported first, at most 20, as they say more than a list of
        // differing files.
        Assert.True(missing.Count == 0, $"{Folder} has no entry for {string.Join(", ", missing)}; write it again with: {Command}");
        Assert.True(differing.Count == 0, $"{Folder} differs from the registry in {string.Join(", ", differing)}; write it again with: {Command}");
    }

    public void Dispose()
    {
        // The state was built on the engine, so it is disposed first.
        _state.Dispose();
        _engine.Dispose();
    }
}

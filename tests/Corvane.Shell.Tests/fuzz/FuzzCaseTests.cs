using Corvane.Fuzz;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Fuzzing;

/// <summary>The fuzzers' seeds and every input they found that once broke a reader, run through the readers again.</summary>
public sealed class FuzzCaseTests
{
    public static TheoryData<string> Targets => new(FuzzTargets.Names);

    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_kept_input_is_read_or_refused_properly(string target)
    {
        var folders = new[] { "corpus", "cases" }
            .Select(f => Path.Combine(Repository.Root, "fuzz", f, target))
            .Where(Directory.Exists)
            .ToArray();
        Assert.NotEmpty(folders);
        var report = new StringWriter();
        using var targets = new FuzzTargets();

        var status = Replay.Run(targets.All[target], folders, report);

        Assert.True(status == 0, report.ToString());
    }
}

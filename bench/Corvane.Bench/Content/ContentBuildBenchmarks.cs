/*
 * Times the content build twice: from an empty output, and again over the output already there.
 * Setup makes a temporary folder for the output and the key, then builds once; both benchmarks go
 * through the same helper and differ only in the clean flag. The content itself is read from the
 * repository.
 */
using BenchmarkDotNet.Attributes;
using Corvane.Content.Build;

namespace Corvane.Bench.Content;

/// <summary>Building the repository's content: from nothing (clean) and again with nothing changed.</summary>
public class ContentBuildBenchmarks
{
    private string _root = null!;
    private BuildOptions _options = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "corvane-bench-content-" + Guid.NewGuid().ToString("N"));
        _options = new BuildOptions
        {
            ContentFolder = Path.Combine(RepositoryRoot(), "content"),
            OutputFolder = Path.Combine(_root, "out"),
            KeyFile = Path.Combine(_root, "key.pem"),
        };
        // Fills the output folder first, so the unchanged build has an earlier result to find even
        // when it is the only benchmark run.
        Build(clean: true);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public void CleanBuild() => Build(clean: true);

    [Benchmark]
    public void UnchangedBuild() => Build(clean: false);

    private void Build(bool clean)
    {
        _options.Clean = clean;
        new ContentBuilder(_options, _ => { }).Run();
    }

    /// <summary>
    /// Climbs from the binaries' folder towards the drive's root and returns the first folder
    /// holding Corvane.slnx; past the root, Parent is null and it throws.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Corvane.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("the repository root (with Corvane.slnx) is not above the benchmark's folder");
    }
}

using System.Runtime.CompilerServices;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Corvane.Bench;

/// <summary>
/// One run of six iterations after one warm-up, in a process whose assemblies are all precompiled as the player's
/// Release build is: every project of the benchmark's build imports the player's precompiling targets. For the
/// benchmarks of work the app does once or a few times (a first run's unpacking, an update check), whose time
/// in a process that compiles on first use would be the compiler's.
/// </summary>
public sealed class PrecompiledConfig : ManualConfig
{
    public PrecompiledConfig()
    {
        AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(6)
            .WithArguments([new MsBuildArgument("/p:PrecompileOutput=true"), new MsBuildArgument("/p:CustomAfterMicrosoftCommonTargets=" + PrecompileTargets())])
            .WithId("precompiled"));
    }

    /// <summary>src/Precompile.targets, found from this file's place in the repository.</summary>
    private static string PrecompileTargets([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "src", "Precompile.targets"));
}

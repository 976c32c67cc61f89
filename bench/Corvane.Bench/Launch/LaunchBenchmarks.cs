using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Corvane.Bench.Launch;

/// <summary>
/// The app's launch as a person meets it, each a player process from its start: until the main script ran
/// (the player's "--exec" of an empty file, which quits as soon as the file ran) on a data root that ran the
/// app before, and on a fresh one (unpacking the shipped content first); beside the start of the bare engine
/// with one empty frame, and that start followed by the frames a launch has to wait for at least (25 frames
/// of a 60 Hz display), the baseline. The content is built once in the setup; the runs use it as built and
/// serve its CDN folder on 127.0.0.1. The player is the one `dotnet run -c Release --project src/Corvane.Player`
/// starts, built by the setup in its project's own output, where the Release build precompiles it and every
/// assembly beside it (the harness's own output holds the packages' assemblies as they ship, compiled on first
/// use); or the one CORVANE_BENCH_PLAYER names (a published player).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class LaunchBenchmarks
{
    private string _folder = null!;
    private string _player = null!;
    private string _exec = null!;
    private string _secondRoot = null!;
    private string _freshRoot = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "corvane-bench-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _player = Environment.GetEnvironmentVariable("CORVANE_BENCH_PLAYER") is { Length: > 0 } published
            ? Path.GetFullPath(published)
            : BuildPlayer();
        _exec = Path.Combine(_folder, "nothing.lua");
        File.WriteAllText(_exec, "-- the main script has run\n");
        _secondRoot = Path.Combine(_folder, "second");
        _freshRoot = Path.Combine(_folder, "fresh");
        // Builds the content and runs the app once, so that the second-run data root has launched before.
        Player("--data-root", _secondRoot, "--headless", "--exec", _exec, "--build-out", Path.Combine(_folder, "out"));
    }

    /// <summary>Builds the repository's player in Release (again only what changed) and returns its assembly's path.</summary>
    private static string BuildPlayer()
    {
        var repository = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repository.FullName, "Corvane.slnx")))
        {
            repository = repository.Parent ?? throw new InvalidOperationException($"no repository (Corvane.slnx) above {AppContext.BaseDirectory}");
        }
        var start = new ProcessStartInfo("dotnet", ["build", "-c", "Release", "--nologo", "-v", "q", "-getProperty:TargetPath",
            Path.Combine(repository.FullName, "src", "Corvane.Player", "Corvane.Player.csproj")])
        { RedirectStandardOutput = true, UseShellExecute = false };
        using var build = Process.Start(start)!;
        var output = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0 || !File.Exists(output.Trim()))
        {
            throw new InvalidOperationException($"the player's Release build failed with {build.ExitCode}:\n{output}");
        }
        return output.Trim();
    }

    [IterationSetup(Target = nameof(FirstRunToMain))]
    public void ClearFresh()
    {
        if (Directory.Exists(_freshRoot))
        {
            Directory.Delete(_freshRoot, recursive: true);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    /// <summary>The frames from the launch scene to the main script that a launch waits for whatever it does.</summary>
    private const int LaunchFrames = 25;

    [Benchmark]
    public void EmptyFrameStart() => Player("--bare", "--headless");

    [Benchmark(Baseline = true)]
    public void EmptyFrameStartAndLaunchFrames()
    {
        Player("--bare", "--headless");
        Thread.Sleep(TimeSpan.FromSeconds(LaunchFrames / 60.0));
    }

    [Benchmark]
    public void SecondRunToMain() => App(_secondRoot);

    [Benchmark]
    public void FirstRunToMain() => App(_freshRoot);

    private void App(string dataRoot) =>
        Player("--data-root", dataRoot, "--headless", "--exec", _exec, "--no-build", "--build-out", Path.Combine(_folder, "out"));

    private void Player(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(_player);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"the player exited with {process.ExitCode}:\n{output.Result}\n{errors.Result}");
        }
    }
}

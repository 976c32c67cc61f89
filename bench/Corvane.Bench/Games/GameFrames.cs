using System.Diagnostics;
using System.Globalization;
using Corvane.Testing;

namespace Corvane.Bench.Games;

/// <summary>
/// Frame times of each game's busiest moment: the whole app in a hidden window on a virtual screen (the phone
/// shape), a game's script (Games/&lt;app&gt;.lua, after the scripted finger of the game tests and
/// Games/frames.lua) installing it from the local CDN and playing that moment, and the player's
/// <c>--frame-times</c> giving per frame the milliseconds the main thread was busy and the processor
/// milliseconds it used in them (the busy time less what other work on the machine took from it). The frames
/// inside the windows the script marks are summed up per game: their count and, for both times, the median,
/// 99th percentile and longest, and how many took over 16 ms (a frame of a 60 Hz screen).
/// <c>dotnet run -c Release --project bench/Corvane.Bench -- games [APP ...]</c> (default: every game below).
/// </summary>
public static class GameFrames
{
    /// <summary>The games measured, by app name, with the moment their script plays; a game is one entry here and its script.</summary>
    public static readonly (string App, string Moment)[] Games =
    [
        ("memory", "the last pair turned and the win's confetti"),
        ("sorting", "shapes dragged into their bins, with sparkles"),
        ("scratch", "rubbing the cover off"),
        ("paint3d", "painting while the toy turns from a fling"),
        ("stickers", "stickers dragged from the tray onto their shapes"),
        ("colouring", "colouring a picture with the magic brush to its finish"),
    ];

    public const double FrameBudgetMs = 16.0;

    public static int Run(string[] args, TextWriter output)
    {
        var unknown = args.Where(a => Games.All(g => g.App != a)).ToList();
        if (unknown.Count > 0)
        {
            output.WriteLine($"games: no frame-time script for {string.Join(", ", unknown)}; known: {string.Join(", ", Games.Select(g => g.App))}");
            return 2;
        }
        var chosen = args.Length == 0 ? Games : [.. Games.Where(g => args.Contains(g.App))];
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        XvfbServer? xvfb = null;
        if (string.IsNullOrEmpty(display))
        {
            (xvfb, var reason) = XvfbServer.TryStart(first: 170);
            if (xvfb is null)
            {
                output.WriteLine("games: no display: " + reason);
                return 1;
            }
            display = xvfb.Display;
        }
        var root = Path.Combine(Path.GetTempPath(), "corvane-games-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        try
        {
            output.WriteLine("load before: " + Load());
            output.WriteLine("                   main thread busy, ms                 main thread processor, ms");
            output.WriteLine("game       frames  median    p99  longest  over 16    median    p99  longest  over 16   moment");
            var failed = 0;
            foreach (var (app, moment) in chosen)
            {
                var (frames, problem) = Measure(app, display, root);
                if (problem is not null)
                {
                    output.WriteLine($"{app,-10} failed: {problem}");
                    failed++;
                    continue;
                }
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{app,-10} {frames.Count,6} {Summary(frames.Select(f => f.Busy))}  {Summary(frames.Select(f => f.Cpu))}   {moment}"));
            }
            output.WriteLine("load after: " + Load());
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            xvfb?.Dispose();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The player the games run in: the one built beside the bench, or the one CORVANE_BENCH_PLAYER names (a
    /// published, precompiled player: the build a phone gets compiles ahead of time, not on first use).
    /// </summary>
    private static string Player => Environment.GetEnvironmentVariable("CORVANE_BENCH_PLAYER") is { Length: > 0 } published
        ? Path.GetFullPath(published)
        : typeof(Corvane.Player.PlayerMain).Assembly.Location;

    /// <summary>Median, 99th percentile, longest and the count over budget of frame times, as one row's columns.</summary>
    private static string Summary(IEnumerable<double> times)
    {
        var sorted = times.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"{Percentile(sorted, 0.5),7:0.00} {Percentile(sorted, 0.99),6:0.00} {sorted[^1],8:0.00} {sorted.Count(f => f > FrameBudgetMs),8}");
    }

    /// <summary>The busy and processor milliseconds of the frames in the windows the game's script marked, or what went wrong.</summary>
    private static (List<(double Busy, double Cpu)> Frames, string? Problem) Measure(string app, string display, string root)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Games");
        var script = Path.Combine(root, app + ".lua");
        File.WriteAllText(script, string.Join("\n", new[] { "game-driver.lua", "frames.lua", app + ".lua" }.Select(f => File.ReadAllText(Path.Combine(folder, f)))));
        var times = Path.Combine(root, app + "-frames.txt");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Player);
        foreach (var a in new[] { "--data-root", Path.Combine(root, "data-" + app), "--build-out", Path.Combine(root, "out"), "--hidden", "--mute", "--size", "phone",
                     "--seconds", "180", "--exec", script, "--frame-times", times })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var windows = new List<(int First, int Last)>();
        string? failure = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (After(line, "bench window ") is { } window)
            {
                var parts = window.Split(' ');
                windows.Add((int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture)));
            }
            else if (After(line, "e2e failed: ") is { } message)
            {
                failure ??= message;
            }
        }
        process.WaitForExit();
        if (failure is not null || process.ExitCode != 0)
        {
            return ([], failure ?? $"the player exited with {process.ExitCode}: {errors.Result.Split('\n').FirstOrDefault(l => l.Length > 0)}");
        }
        if (windows.Count == 0 || !File.Exists(times))
        {
            return ([], "the script marked no frames");
        }
        var frames = new List<(double Busy, double Cpu)>();
        foreach (var line in File.ReadLines(times))
        {
            var parts = line.Split(' ');
            var frame = int.Parse(parts[0], CultureInfo.InvariantCulture);
            if (windows.Any(w => frame >= w.First && frame <= w.Last))
            {
                frames.Add((double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture)));
            }
        }
        return frames.Count == 0 ? ([], "no frame times inside the marked windows") : (frames, null);
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string Load()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Trim();
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static string? After(string line, string marker)
    {
        var at = line.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? null : line[(at + marker.Length)..].Trim();
    }
}

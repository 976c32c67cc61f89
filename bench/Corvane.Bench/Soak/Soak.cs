/*
 * Runs the player as a child process for a long scripted session and reports whether its memory
 * and open files stay level. Run finds or starts a display and owns the temporary folder; Drive
 * launches the player, follows its standard output and takes a sample at each frame marker the
 * script prints. After the child exits, Drive prints a thinned table, the settled ranges and the
 * error counts. After, Rss and OpenFiles parse the markers and read the child's figures from
 * /proc, so the run depends on Linux.
 */
using System.Diagnostics;
using System.Globalization;
using Corvane.Testing;

namespace Corvane.Bench.Soak;

/// <summary>
/// The long run: the whole app in a window on a virtual screen for many frames while a script cycles every
/// sub-app through install, open, play, back and delete; the player's memory and open files are sampled every
/// 1,000 frames and the log's errors counted at the end.
/// <c>dotnet run -c Release --project bench/Corvane.Bench -- soak [FRAMES]</c> (default 100,000).
/// </summary>
public static class Soak
{
    /// <summary>
    /// Returns 0 for a clean run and 1 when no display could be had, the player failed or its log
    /// holds errors. A first argument that is not a whole number throws.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100_000;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        XvfbServer? xvfb = null;
        // A display already set in the environment is used as it is, and no server is started or
        // stopped for it.
        if (string.IsNullOrEmpty(display))
        {
            (xvfb, var reason) = XvfbServer.TryStart(first: 160);
            if (xvfb is null)
            {
                output.WriteLine("soak: no display: " + reason);
                return 1;
            }
            display = xvfb.Display;
        }
        var root = Path.Combine(Path.GetTempPath(), "corvane-soak-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            return Drive(frames, display, root, output);
        }
        finally
        {
            // Drive has waited for the player to exit by now on its normal path, so the display
            // and the data folder are no longer in use.
            xvfb?.Dispose();
            Directory.Delete(root, recursive: true);
        }
    }

    private static int Drive(int frames, string display, string root, TextWriter output)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Corvane.Player.PlayerMain).Assembly.Location);
        foreach (var a in new[] { "--data-root", Path.Combine(root, "data"), "--build-out", Path.Combine(root, "out"), "--hidden", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--exec", Path.Combine(AppContext.BaseDirectory, "Soak", "soak.lua") })
        {
            start.ArgumentList.Add(a);
        }
        // Passed explicitly because a server started by Run is not in this process's own
        // environment.
        start.Environment["DISPLAY"] = display;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var samples = new List<(int Frame, double Seconds, long RssKb, int Files)>();
        var cycles = new Dictionary<string, int>(StringComparer.Ordinal);
        // Read alongside standard output: if nobody drained this pipe, a full buffer would block
        // the player while the loop below waits for its next line.
        var errors = process.StandardError.ReadToEndAsync();
        // Ends when the player closes its standard output, normally at exit.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            // The script's prints come as log lines ("time [Info] soak frame N").
            if (After(line, "soak frame ") is { } frame)
            {
                // The figures are taken when the line is read, not when the frame ran, so they can
                // trail the frame number slightly.
                samples.Add((int.Parse(frame, CultureInfo.InvariantCulture), clock.Elapsed.TotalSeconds, Rss(process.Id), OpenFiles(process.Id)));
            }
            else if (After(line, "soak cycle ") is { } app)
            {
                cycles[app] = cycles.GetValueOrDefault(app) + 1;
            }
        }
        process.WaitForExit();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {frames} frames in {clock.Elapsed.TotalSeconds:0} s, exit {process.ExitCode}"));
        output.WriteLine("cycles: " + string.Join(", ", cycles.Select(c => $"{c.Key} {c.Value}")));
        output.WriteLine("frame      seconds   memory MB   open files");
        // Keeps about twenty rows and the last: 100 samples give a step of 5, so rows 0, 5, up to
        // 95 and then 99. Below 40 samples the step is 1 and each one is printed.
        foreach (var s in samples.Where((_, i) => i % Math.Max(1, samples.Count / 20) == 0 || i == samples.Count - 1))
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{s.Frame,8} {s.Seconds,10:0.0} {s.RssKb / 1024.0,11:0.0} {s.Files,12}"));
        }
        if (samples.Count > 10)
        {
            // Drops the first tenth, where start-up growth would widen the range: of 100 samples,
            // 10 are skipped.
            var settled = samples.Skip(samples.Count / 10).ToList();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"after the first tenth: memory {settled.Min(s => s.RssKb) / 1024.0:0.0}-{settled.Max(s => s.RssKb) / 1024.0:0.0} MB, open files {settled.Min(s => s.Files)}-{settled.Max(s => s.Files)}"));
        }
        var logs = Directory.GetFiles(Path.Combine(root, "data"), "player.log*");
        // The pattern takes in every file whose name begins with player.log, and a line holding
        // both marks counts once.
        var errorLines = logs.SelectMany(File.ReadLines).Count(l => l.Contains("[Error]", StringComparison.Ordinal) || l.Contains("[Exception]", StringComparison.Ordinal));
        output.WriteLine($"errors in the log: {errorLines}");
        var stderr = errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var unexpected = stderr.Where(l => !l.Contains("[Warning]", StringComparison.Ordinal)).ToList();
        output.WriteLine($"standard error: {stderr.Length} lines, {unexpected.Count} other than warnings");
        foreach (var l in unexpected.Take(10))
        {
            output.WriteLine("  " + l);
        }
        // Unexpected lines on standard error are printed but do not change the result.
        return process.ExitCode == 0 && errorLines == 0 ? 0 : 1;
    }

    /// <summary>
    /// The trimmed text behind the marker, or null without it: "[Info] soak frame 2000" with "soak
    /// frame " gives "2000".
    /// </summary>
    private static string? After(string line, string marker)
    {
        var at = line.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? null : line[(at + marker.Length)..].Trim();
    }

    /// <summary>
    /// Resident memory in kilobytes: "VmRSS:  51200 kB" loses its six-character label and its unit
    /// and gives 51200. Gives 0 when the line is absent or the read fails, as when the process has
    /// just gone, so one lost sample does not end the run.
    /// </summary>
    private static long Rss(int pid)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return line is null ? 0 : long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Counts the entries of the process's fd folder, one for each open descriptor, sockets and
    /// pipes included; 0 when it cannot be read.
    /// </summary>
    private static int OpenFiles(int pid)
    {
        try
        {
            return Directory.GetFileSystemEntries($"/proc/{pid}/fd").Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}

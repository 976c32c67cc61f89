using System.Globalization;
using Corvane.Testing;

namespace Corvane.Bench.Games;

/// <summary>
/// A game's busiest moments as frame times: the whole app in a hidden window on a virtual screen, frames
/// unpaced, while the game's script (Games/&lt;game&gt;-frames.lua) plays it and times every frame from one
/// update to the next (the update, the scene and UI drawn by the software renderer, the swap).
/// <c>dotnet run -c Release --project bench/Corvane.Bench -- game-frames colouring</c>. Prints the script's
/// "frames ..." lines; fails when the script does or the log has errors.
/// </summary>
public static class GameFrames
{
    public static int Run(string[] args, TextWriter output)
    {
        if (args.Length != 1)
        {
            output.WriteLine("usage: game-frames <game> (a script Games/<game>-frames.lua beside the harness)");
            return 2;
        }
        var script = Path.Combine(AppContext.BaseDirectory, "Games", args[0] + "-frames.lua");
        if (!File.Exists(script))
        {
            output.WriteLine("game-frames: no script " + script);
            return 2;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        XvfbServer? xvfb = null;
        if (string.IsNullOrEmpty(display))
        {
            (xvfb, var reason) = XvfbServer.TryStart(first: 170);
            if (xvfb is null)
            {
                output.WriteLine("game-frames: no display: " + reason);
                return 1;
            }
            display = xvfb.Display;
        }
        var root = Path.Combine(Path.GetTempPath(), "corvane-frames-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(typeof(Corvane.Player.PlayerMain).Assembly.Location);
            foreach (var a in new[] { "--data-root", Path.Combine(root, "data"), "--build-out", Path.Combine(root, "out"), "--hidden", "--mute", "--seconds", "600", "--exec", script })
            {
                start.ArgumentList.Add(a);
            }
            start.Environment["DISPLAY"] = display;
            using var process = System.Diagnostics.Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            var failed = false;
            while (process.StandardOutput.ReadLine() is { } line)
            {
                var at = line.IndexOf("frames ", StringComparison.Ordinal);
                if (at >= 0 && line.Contains("[Info]", StringComparison.Ordinal))
                {
                    output.WriteLine(args[0] + " " + line[at..].Trim());
                    failed |= line.Contains("frames failed", StringComparison.Ordinal);
                }
            }
            process.WaitForExit();
            var logErrors = File.ReadLines(Path.Combine(root, "data", "player.log")).Count(l => l.Contains("[Error]", StringComparison.Ordinal) || l.Contains("[Exception]", StringComparison.Ordinal));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"exit {process.ExitCode}, errors in the log: {logErrors}"));
            _ = errors.Result;
            return process.ExitCode == 0 && !failed && logErrors == 0 ? 0 : 1;
        }
        finally
        {
            xvfb?.Dispose();
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }
}

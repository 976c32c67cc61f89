/*
 * Turns the command line into settings for a CdnServer, starts it and holds the process open until
 * a signal arrives. RunAsync reads the arguments in one pass, and Value and Number share its index
 * so that an option's value is consumed together with its name. A FormatException from this pass
 * leads to exit code 2 before a server is created. Simple settings are queued as delegates and
 * applied once the loop is done, while the port and the two rule lists go in through the
 * initializer.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Corvane.Content.Serve;

/// <summary>
/// "serve &lt;folder&gt; [--port N] [--delay-ms N] [--fail PATTERN=STATUS]... [--stall PATTERN=BYTES]... [--drop-after N] [--truncate N] [--no-length]":
/// serves the folder on 127.0.0.1 until Ctrl+C (SIGINT) or SIGTERM, then stops the server and exits with 0.
/// </summary>
public static class ServeCommand
{
    public const string Usage =
        "serve <folder> [--port N] [--delay-ms N] [--fail PATTERN=STATUS]... [--stall PATTERN=BYTES]... [--drop-after N] [--truncate N] [--no-length]";

    public static async Task<int> RunAsync(string[] args)
    {
        string? folder = null;
        var port = 0;
        // Applied in command-line order after parsing, so when an option is repeated the last
        // value wins.
        var options = new List<Action<CdnServerOptions>>();
        var rules = new List<FailRule>();
        var stalls = new List<StallRule>();
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--port":
                        port = Number(args, ref i);
                        break;
                    case "--delay-ms":
                        var delay = Number(args, ref i);
                        options.Add(o => o.DelayMs = delay);
                        break;
                    case "--drop-after":
                        var drop = Number(args, ref i);
                        options.Add(o => o.DropAfter = drop);
                        break;
                    case "--truncate":
                        var truncate = Number(args, ref i);
                        options.Add(o => o.TruncateTo = truncate);
                        break;
                    case "--no-length":
                        options.Add(o => o.OmitContentLength = true);
                        break;
                    case "--fail":
                        // FailRule.Parse splits at the last "=", so a pattern may contain one
                        // itself: "a=b=404" gives pattern "a=b" and status 404.
                        rules.Add(FailRule.Parse(Value(args, ref i)));
                        break;
                    case "--stall":
                        stalls.Add(StallRule.Parse(Value(args, ref i)));
                        break;
                    default:
                        // An unknown option, or a second folder, ends up here.
                        if (args[i].StartsWith("--", StringComparison.Ordinal) || folder is not null)
                        {
                            throw new FormatException($"unexpected argument '{args[i]}'");
                        }
                        folder = args[i];
                        break;
                }
            }
            if (folder is null)
            {
                throw new FormatException("the folder to serve is missing");
            }
        }
        catch (FormatException e)
        {
            await Console.Error.WriteLineAsync("serve: " + e.Message + Environment.NewLine + "usage: " + Usage).ConfigureAwait(false);
            return 2;
        }

        var settings = new CdnServerOptions { Port = port, FailRules = rules, StallRules = stalls };
        foreach (var apply in options)
        {
            apply(settings);
        }
        // Declared before the signal registrations and therefore disposed after them, when the
        // method returns.
        await using var server = new CdnServer(folder, settings);
        var address = await server.StartAsync().ConfigureAwait(false);
        Console.WriteLine($"Serving {Path.GetFullPath(folder)} at {address} (Ctrl+C or SIGTERM stops)");
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext signal)
        {
            // Suppresses the default handling of the signal, which would end the process before
            // the server is disposed.
            signal.Cancel = true;
            stop.Cancel();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        try
        {
            // Ends only through cancellation, so the exception caught below is the normal way out.
            await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        return 0;
    }

    private static string Value(string[] args, ref int i)
    {
        // Leaves the index on the value, and the loop's own step then moves past it: for "--port
        // 8080 site", i goes from 0 to 1 here and to 2 in the loop.
        if (i + 1 >= args.Length)
        {
            throw new FormatException($"{args[i]} needs a value");
        }
        return args[++i];
    }

    private static int Number(string[] args, ref int i)
    {
        // Taken before Value moves the index, so that the error names the option and not its
        // value.
        var name = args[i];
        var text = Value(args, ref i);
        // Text such as "-1", "abc" or "3000000000" (beyond int) gets the same error.
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
            ? n
            : throw new FormatException($"{name} expects a whole number ≥ 0, got '{text}'");
    }
}

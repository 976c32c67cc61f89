/*
 * Turns the command line into one immutable set of options that the rest of the player reads.
 * Parse starts from the defaults, folds each switch into a new copy of the record, and then checks
 * the finished record for switches that contradict each other. Any failure comes back as a
 * sentence in place of the options, which PlayerMain prints with the usage text before it returns
 * 2. Values that depend on several switches, such as the device profile, are computed from the
 * record when asked for.
 */
using System.Globalization;
using System.Numerics;
using Corvane.Engine.Hosting;
using Corvane.Engine.Platform;

namespace Corvane.Player;

/// <summary>The player's command line.</summary>
internal sealed record PlayerOptions
{
    /// <summary>
    /// PlayerMain prints this to standard output for --help and to standard error after a bad
    /// command line. It is plain text with no link to the switch expression in Parse, so a new
    /// switch or default has to be changed in both places.
    /// </summary>
    public const string Usage = """
        corvane-player [switches]
          (by default: builds the content when it changed, serves its CDN folder on 127.0.0.1 and opens
          the app's launch scene, which checks the address, updates from that CDN and starts the main script)
          --demo                           the demo scene instead of the app
          --demo-paint                     the painting screen (paint with the mouse) instead of the app
          --demo-paint3d                   the mesh-painting screen (paint a ball with the mouse) instead of the app
          --fresh                          a new empty data root (a new folder under the temporary folder)
          --offline                        no CDN server, and the device profile "offline"
          --exec <file.lua>                once the main script has run, run the file; exit with its status
          --keep-going                     with --exec: a script error in a listener or task is reported but
                                           does not end the run nor fail it
          --open <app>                     once the main script has run, install the newest build of the
                                           sub-app from the CDN (or update it) and open it
          --console                        show the console from the start (F1: the log by level, a Lua prompt)
          --device-menu                    show the device menu from the start (F2: screen, network, ad fill,
                                           platform)
          --watch / --no-watch             rebuild what changes under the content folder and reload it into
                                           the running app (default: on in a window run from the repository)
          --annotations <folder>           write Lua annotation files of every class scripts can use, then exit
          --api-reference <folder>         write the script API reference (Markdown) from the registry, then exit
          --content <folder>               the content sources (default: content/ of the repository)
          --build-out <folder>             where the content is built (default: out/ of the repository)
          --cdn-delay-ms <n>               the CDN server waits n ms before each answer (a slow network)
          --no-build                       use the content as it was last built (the build folder must exist)
          --bare                           with --headless: an empty engine, no scene; the start-up of the engine alone
          --size <phone|tall|tablet|WxH>   window size (default phone, 540x960)
          --fps <n>                        target frame rate (default 60; 0: as fast as possible)
          --frames <n>                     run n frames, then exit
          --seconds <s>                    run s seconds, then exit
          --screenshot <file.png>          write the last frame as PNG (in a window, with --frames or --seconds)
          --overlay                        show the frame-time overlay from the start (F3 toggles it)
          --frame-times <file>             in a window: write each frame's number, the milliseconds it kept
                                           the main thread busy (not presenting, not pacing) and the main
                                           thread's processor milliseconds in that time, a line each
          --hidden                         keep the window off screen
          --mute                           no sound (by default the audio device opens; without one the
                                           app runs silent)
          --data-root <folder>             folder for the content folders, the log and the analytics
                                           (default ~/.local/share/corvane; the demo: a temporary folder)
          --headless                       no window: frames paced to the clock (the app: 30 s, or until
                                           --exec ran; the demo: 3 s), then a report
          --platform <desktop|android|ios> the platform the app runs as (default android); on android and
                                           ios the simulated phone answers the native services
          --device <preset|file.json>      the simulated phone's profile: android-test, android-production,
                                           ios, tablet, offline, or a profile file (default android-test;
                                           ios with --platform ios)
          --demo-ad                        with --demo: start a rewarded video over the demo scene at start-up
          --help                           this text
        exit status: 0 done, 1 failed (no window, screenshot not written, an error), 2 bad command line;
        with --exec the script's status (1 script error, 2 missing file, 3 no script runtime), 1 when the
        main script did not run before the run ended or a listener or task raised an error (unless
        --keep-going); Application:Quit() during a --screenshot run writes the last frame and exits 0
        """;

    /// <summary>
    /// Width and height in pixels of the phone preset, 540 by 960, unless --size names another.
    /// </summary>
    public (int Width, int Height) Size { get; init; } = DevicePreset.Phone;
    /// <summary>
    /// Zero means no pacing, so Parse does not pass this value through Positive as it does the
    /// other numbers.
    /// </summary>
    public int FrameRate { get; init; } = 60;
    /// <summary>
    /// Null sets no frame limit. PlayerLoop stops at whichever of the frame and second limits is
    /// reached first.
    /// </summary>
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    /// <summary>
    /// Parse accepts it only for a window run with a frame or second limit, because PlayerLoop
    /// writes the picture on the frame it knows to be the last.
    /// </summary>
    public string? Screenshot { get; init; }
    public bool Overlay { get; init; }
    public string? FrameTimes { get; init; }
    public bool Hidden { get; init; }
    /// <summary>Open the audio device; on by default, off with --mute. Without a device the app runs silent.</summary>
    public bool Audio { get; init; } = true;
    /// <summary>
    /// Null lets PlayerLaunch use the per-user default folder; for the demo, null also turns the
    /// log file off.
    /// </summary>
    public string? DataRoot { get; init; }
    public bool Headless { get; init; }
    public bool Help { get; init; }
    /// <summary>
    /// Android by default, so a run with no switches has a simulated phone and reads its profile.
    /// </summary>
    public PlatformKind Platform { get; init; } = PlatformKind.Android;

    /// <summary>The device profile preset or file named on the command line; null: the platform's default preset.</summary>
    public string? Device { get; init; }

    public bool DemoAd { get; init; }

    /// <summary>
    /// Also set by --demo-paint and --demo-paint3d, so whatever is refused for --demo is refused
    /// for the painting screens too.
    /// </summary>
    public bool Demo { get; init; }

    /// <summary>With <see cref="Demo"/>: the painting screen instead of the demo scene (in a window).</summary>
    public bool DemoPaint { get; init; }

    /// <summary>With <see cref="Demo"/>: the mesh-painting screen instead of the demo scene (in a window).</summary>
    public bool DemoPaint3D { get; init; }

    /// <summary>
    /// PlayerLaunch.Prepare then makes a folder under the temporary folder, named by UTC time and
    /// six random hex digits, so two runs in the same second still get different folders.
    /// </summary>
    public bool Fresh { get; init; }

    /// <summary>
    /// Besides leaving out the CDN server, this forces the device profile; see DeviceOrDefault.
    /// </summary>
    public bool Offline { get; init; }

    /// <summary>
    /// Parse only stores the path. PlayerMain checks that the file exists, and returns 2 before any
    /// content is built when it does not.
    /// </summary>
    public string? Exec { get; init; }

    /// <summary>With --exec: script errors of listeners and tasks neither end the run nor change its status.</summary>
    public bool KeepGoing { get; init; }

    /// <summary>The sub-app to install (or update) and open once the main script has run.</summary>
    public string? Open { get; init; }

    /// <summary>--watch or --no-watch; null: on in a window over the repository's own content.</summary>
    public bool? Watch { get; init; }

    /// <summary>Show the console (F1) from the start.</summary>
    public bool Console { get; init; }

    /// <summary>Show the device menu (F2) from the start.</summary>
    public bool DeviceMenu { get; init; }

    /// <summary>The command line as given, for a relaunch with other device choices.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>
    /// Null means the content folder of the repository. Outside a repository PlayerContent.Build
    /// needs both this and BuildOut, and fails when either is missing.
    /// </summary>
    public string? Content { get; init; }

    /// <summary>
    /// This also decides where the signing key lies: null uses the repository's keys folder, a
    /// given folder uses its own keys subfolder.
    /// </summary>
    public string? BuildOut { get; init; }

    /// <summary>
    /// Zero, the default, is reached only by leaving the switch out, since Parse accepts positive
    /// values alone.
    /// </summary>
    public int CdnDelayMs { get; init; }

    /// <summary>
    /// PlayerContent.Build then takes the packaged and CDN folders as they are, and fails when
    /// either does not exist.
    /// </summary>
    public bool NoBuild { get; init; }

    /// <summary>
    /// PlayerMain handles this before the demo and the launch, so no content is built and no CDN
    /// server is started.
    /// </summary>
    public bool Bare { get; init; }

    /// <summary>A folder to write the scripts' annotation files into, instead of running the app.</summary>
    public string? Annotations { get; init; }

    /// <summary>A folder to write the script API reference into, instead of running the app.</summary>
    public string? ApiReference { get; init; }

    /// <summary>
    /// PlayerMain reads a device profile only when this is true; on desktop the profile is null,
    /// whatever DeviceOrDefault returns.
    /// </summary>
    public bool HasPhone => Platform != PlatformKind.Desktop;

    /// <summary>The profile <see cref="Device"/> names, or the platform's default preset.</summary>
    public string DeviceOrDefault => Offline ? OfflineDevice : Device ?? (Platform == PlatformKind.IOS ? "ios" : "android-test");

    /// <summary>
    /// Used both as the profile that --offline forces and as the one --device value that Parse
    /// accepts beside it.
    /// </summary>
    public const string OfflineDevice = "offline";

    /// <summary>The options, or an error sentence naming the switch at fault.</summary>
    public static (PlayerOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // The arguments are copied, so a later change to the caller's list does not reach a
        // relaunch.
        var o = new PlayerOptions { Arguments = [.. args] };
        // A switch that takes a value moves i itself, through Value. With "--fps 30 --mute", i
        // goes from 0 to 1 inside the body, and the loop's own step then lands on --mute.
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the next argument and leaves i on it, which is why the --size message can
            // quote args[i] as the bad value. A switch at the end of the line has nothing to take
            // and throws, and the catch below turns that into the error result.
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{a} needs a value");
            try
            {
                // Each arm copies the record with its own properties changed, so a repeated switch
                // keeps its last value: "--watch --no-watch" ends as false. Switch names are
                // matched exactly, case included.
                o = a switch
                {
                    "--size" => o with { Size = DevicePreset.Parse(Value()) ?? throw new FormatException($"--size: '{args[i]}' is not phone, tall, tablet or WxH") },
                    "--fps" => o with { FrameRate = int.Parse(Value(), CultureInfo.InvariantCulture) },
                    "--frames" => o with { Frames = Positive(int.Parse(Value(), CultureInfo.InvariantCulture), a) },
                    "--seconds" => o with { Seconds = Positive(double.Parse(Value(), CultureInfo.InvariantCulture), a) },
                    "--screenshot" => o with { Screenshot = Value() },
                    "--overlay" => o with { Overlay = true },
                    "--hidden" => o with { Hidden = true },
                    "--mute" => o with { Audio = false },
                    "--data-root" => o with { DataRoot = Value() },
                    "--headless" => o with { Headless = true },
                    "--platform" => o with { Platform = ParsePlatform(Value()) },
                    "--device" => o with { Device = Value() },
                    "--demo-ad" => o with { DemoAd = true },
                    "--demo" => o with { Demo = true },
                    "--demo-paint" => o with { Demo = true, DemoPaint = true },
                    "--demo-paint3d" => o with { Demo = true, DemoPaint3D = true },
                    "--fresh" => o with { Fresh = true },
                    "--offline" => o with { Offline = true },
                    "--exec" => o with { Exec = Value() },
                    "--keep-going" => o with { KeepGoing = true },
                    "--frame-times" => o with { FrameTimes = Value() },
                    "--open" => o with { Open = AppName(Value()) },
                    "--console" => o with { Console = true },
                    "--device-menu" => o with { DeviceMenu = true },
                    "--watch" => o with { Watch = true },
                    "--no-watch" => o with { Watch = false },
                    "--content" => o with { Content = Value() },
                    "--build-out" => o with { BuildOut = Value() },
                    "--no-build" => o with { NoBuild = true },
                    "--bare" => o with { Bare = true },
                    "--annotations" => o with { Annotations = Value() },
                    "--api-reference" => o with { ApiReference = Value() },
                    "--cdn-delay-ms" => o with { CdnDelayMs = Positive(int.Parse(Value(), CultureInfo.InvariantCulture), a) },
                    "--help" or "-h" => o with { Help = true },
                    _ => throw new FormatException($"unknown switch '{a}'"),
                };
            }
            catch (FormatException e)
            {
                // Catches what Value, AppName, ParsePlatform, Positive and the unknown-switch arm
                // throw, as well as the number parsers; parsing stops at the first bad argument.
                return (null, e.Message);
            }
            catch (OverflowException)
            {
                // Reached when a number does not fit its type, such as "--frames 99999999999" for
                // an int.
                return (null, $"{a}: the value is out of range");
            }
        }
        // The checks from here on run after the whole line is read, so the order of the switches
        // does not matter. They run top to bottom, and only the first conflict is reported.
        // PlayerLoop relies on this one: it throws when asked for a picture on a host without a
        // window.
        if (o.Screenshot is not null && o.Headless)
        {
            return (null, "--screenshot writes the window's picture: without a window (--headless) nothing is drawn");
        }
        // Without a limit PlayerLoop cannot tell beforehand which frame is the last, and that is
        // the one it writes.
        if (o.Screenshot is not null && o.Frames is null && o.Seconds is null)
        {
            return (null, "--screenshot needs --frames or --seconds (it is taken of the last frame)");
        }
        // Prepare looks at Fresh first and would otherwise pass over the named folder without a
        // word.
        if (o.Fresh && o.DataRoot is not null)
        {
            return (null, "--fresh makes a new data root: it cannot be used with --data-root");
        }
        // Naming the offline profile explicitly is allowed: "--offline --device offline" passes,
        // "--offline --device tablet" does not.
        if (o.Offline && o.Device is not null && o.Device != OfflineDevice)
        {
            return (null, $"--offline runs on the device profile '{OfflineDevice}': it cannot be used with --device {o.Device}");
        }
        if (o.Bare && (!o.Headless || o.Demo || o.Exec is not null))
        {
            return (null, "--bare is a headless run of the engine alone: it needs --headless and cannot be used with --demo or --exec");
        }
        // Watch is compared with true because it has three states: --no-watch (false) and no
        // switch at all (null) both go with --demo.
        if (o.Demo && (o.Exec is not null || o.Offline || o.Fresh || o.Open is not null || o.Watch == true))
        {
            return (null, "--demo runs the demo scene: --exec, --open, --watch, --offline and --fresh are for the app");
        }
        if (o.KeepGoing && o.Exec is null)
        {
            return (null, "--keep-going is about the script errors of an --exec run: it needs --exec");
        }
        // PlayerLoop records frame times only from a window host, so a headless run would have
        // none to write.
        if (o.FrameTimes is not null && o.Headless)
        {
            return (null, "--frame-times measures the frames of a window: it cannot be used with --headless");
        }
        // Leaving out --watch is accepted with --no-build, since null is not true.
        if (o.Watch == true && o.NoBuild)
        {
            return (null, "--watch rebuilds the content as it changes: it cannot be used with --no-build");
        }
        // PlayerDemoScene.Summarize depends on this check, as it throws when a painting screen was
        // started instead of the demo scene.
        if ((o.DemoPaint || o.DemoPaint3D) && o.Headless)
        {
            return (null, "the painting screens are painted with the mouse in a window: --demo-paint and --demo-paint3d cannot be used with --headless");
        }
        return (o, null);
    }

    /// <summary>
    /// The whole text has to match, so "my_app2" passes while "MyApp", "a/b" and an empty text are
    /// refused; no path separator gets through into the folder name.
    /// </summary>
    private static string AppName(string text) =>
        System.Text.RegularExpressions.Regex.IsMatch(text, "^[a-z0-9_]+$") ? text : throw new FormatException($"--open: '{text}' is not an app's folder name (lower-case letters, digits and '_')");

    private static PlatformKind ParsePlatform(string text) => text.ToLowerInvariant() switch
    {
        "desktop" => PlatformKind.Desktop,
        "android" => PlatformKind.Android,
        "ios" => PlatformKind.IOS,
        _ => throw new FormatException($"--platform: '{text}' is not desktop, android or ios"),
    };

    /// <summary>
    /// One body serves the int switches and the double of --seconds. Zero is refused along with
    /// negative numbers, and so is NaN, because no comparison with it is true.
    /// </summary>
    private static T Positive<T>(T value, string name) where T : INumber<T> =>
        value > T.Zero ? value : throw new FormatException($"{name} must be positive");
}

using Corvane.Device;

namespace Corvane.Player;

/// <summary>The player from its command line to its exit status; the executable and the end-to-end tests enter here.</summary>
public static class PlayerMain
{
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        // The log writes from the threads that log, the frames from the main thread.
        (output, errors) = (TextWriter.Synchronized(output), TextWriter.Synchronized(errors));
        var (options, error) = PlayerOptions.Parse(args);
        if (options is null)
        {
            errors.WriteLine(error);
            errors.WriteLine(PlayerOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(PlayerOptions.Usage);
            return 0;
        }
        if (options.Annotations is { } folder)
        {
            return WriteFromRegistry(Corvane.Lua.Annotations.AnnotationWriter.Write, folder, output);
        }
        if (options.ApiReference is { } reference)
        {
            return WriteFromRegistry(ApiReference.Write, reference, output);
        }
        if (options.Exec is { } file && !File.Exists(file))
        {
            errors.WriteLine($"--exec: no file '{file}'");
            return 2;
        }
        // The profile's first read compiles the JSON code (tens of milliseconds), so it is read on a worker. A
        // profile file may fail, which is said before anything else is done: it is waited for here. A preset ships
        // inside the player and always reads: the launch prepares and opens its host meanwhile.
        var profileRead = options.HasPhone ? Task.Run(() => PlayerSetup.LoadProfile(options)) : Task.FromResult<(DeviceProfile? Profile, string? Error)>((null, null));
        using var early = options.Bare || options.Demo ? null : PlayerLaunch.ServeEarly(options);
        if (!PlayerSetup.NamesPreset(options) && profileRead.GetAwaiter().GetResult().Error is { } profileError)
        {
            errors.WriteLine(profileError);
            return 2;
        }
        var profile = profileRead.ContinueWith(read => read.GetAwaiter().GetResult() is (var p, null) ? p : throw new InvalidOperationException(read.Result.Error),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        if (options.Bare)
        {
            // The bare start reads the profile too, as it always has: it is what the launch's start is measured against.
            profile.GetAwaiter().GetResult();
            return PlayerRun.Bare(options, output);
        }
        if (options.Demo)
        {
            return PlayerRun.Run(options, profile, new PlayerDemoScene(), output, errors);
        }
        using var launch = PlayerLaunch.Prepare(options, profile, output, errors, early);
        if (launch is null)
        {
            return 1;
        }
        return PlayerRun.Run(options, profile, new PlayerAppScene(launch), output, errors);
    }

    /// <summary>
    /// Writes files made from the classes the shell registers for scripts: the editor annotations, or the
    /// API reference.
    /// </summary>
    private static int WriteFromRegistry(Func<Corvane.Lua.Binding.LuaClassRegistry, string, IReadOnlyList<string>> write, string folder, TextWriter output)
    {
        using var engine = new Corvane.Engine.Engine();
        using var state = new Corvane.Lua.LuaState(engine);
        Corvane.Shell.Launch.ShellClasses.Register(state.Classes);
        foreach (var file in write(state.Classes, folder))
        {
            output.WriteLine("wrote " + file);
        }
        return 0;
    }
}

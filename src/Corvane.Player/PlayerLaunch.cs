using System.Globalization;
using Corvane.Device;
using Corvane.Engine.Platform;
using Corvane.Shell.Launch;

namespace Corvane.Player;

/// <summary>
/// What the app needs before its engine exists: the data root, the built content and the CDN it updates
/// from; then, on the engine, the start from the launch scene.
/// </summary>
internal sealed class PlayerLaunch : IDisposable
{
    public const string DataRootFolderName = "corvane";
    public const string FreshPrefix = "corvane-fresh-";

    private readonly DeviceProfile? _profile;
    private readonly TextWriter _output;
    private readonly TextWriter _errors;

    private PlayerLaunch(string dataRoot, PlayerContent content, PlayerCdn cdn, DeviceProfile? profile, TextWriter output, TextWriter errors)
    {
        DataRoot = dataRoot;
        Content = content;
        Cdn = cdn;
        _profile = profile;
        _output = output;
        _errors = errors;
    }

    public string DataRoot { get; }

    public PlayerContent Content { get; }

    public PlayerCdn Cdn { get; }

    /// <summary>The per-user data root the app keeps between runs: ~/.local/share/corvane on Linux.</summary>
    public static string DefaultDataRoot =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), DataRootFolderName);

    /// <summary>
    /// Builds the content and starts the CDN server (none when offline), which goes on starting while the
    /// engine is made; null with the reason written to <paramref name="errors"/>.
    /// </summary>
    public static PlayerLaunch? Prepare(PlayerOptions options, DeviceProfile? profile, TextWriter output, TextWriter errors)
    {
        var dataRoot = options.Fresh
            ? Path.Combine(Path.GetTempPath(), FreshPrefix + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6])
            : Path.GetFullPath(options.DataRoot ?? DefaultDataRoot);
        if (CheckDataRoot(dataRoot) is { } unusable)
        {
            errors.WriteLine(unusable);
            return null;
        }
        var content = PlayerContent.Build(options, output, errors);
        if (content is null)
        {
            return null;
        }
        if (options.Platform == PlatformKind.Android && profile is not null)
        {
            content.PublishForStore(profile.storeName);
        }
        output.WriteLine("data root: " + dataRoot);
        var cdn = options.Offline ? PlayerCdn.None() : PlayerCdn.Serve(content.Cdn, options.CdnDelayMs);
        return new PlayerLaunch(dataRoot, content, cdn, profile, output, errors);
    }

    /// <summary>Null when the app can keep its data under <paramref name="dataRoot"/> (made when missing), else why it cannot.</summary>
    public static string? CheckDataRoot(string dataRoot)
    {
        try
        {
            Directory.CreateDirectory(dataRoot);
            var probe = Path.Combine(dataRoot, ".write-check-" + Guid.NewGuid().ToString("N"));
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data root {dataRoot} cannot be used: {e.Message}";
        }
    }

    /// <summary>
    /// Once the CDN server runs, points the app and the phone's address list at it and opens the launch
    /// scene; call after the simulated phone is installed. False, with the reason written, when the server
    /// did not start.
    /// </summary>
    public bool Start(Corvane.Engine.Engine engine)
    {
        try
        {
            if (_profile is not null)
            {
                Cdn.Apply(_profile);
            }
            _output.WriteLine(Cdn.Serves ? $"CDN: {Content.Cdn} at {Cdn.BaseAddress}" : "offline: no CDN server");
        }
        catch (IOException e)
        {
            _errors.WriteLine($"the CDN server did not start on 127.0.0.1: {e.Message}");
            return false;
        }
        Cdn.Apply(engine);
        LaunchScene.AddToBuild(engine);
        engine.Scenes.LoadScene(LaunchScene.BuildIndex);
        return true;
    }

    public void Dispose() => Cdn.Dispose();
}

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

    private readonly Task<DeviceProfile?> _profile;
    private readonly bool _android;
    private readonly TextWriter _output;
    private readonly TextWriter _errors;

    private readonly bool _ownsCdn;

    private PlayerLaunch(string dataRoot, PlayerContent content, PlayerCdn cdn, bool ownsCdn, Task<DeviceProfile?> profile, bool android, TextWriter output, TextWriter errors)
    {
        _android = android;
        _ownsCdn = ownsCdn;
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
    /// Starts the CDN server on the folder the content was built into before, when there is one: the server
    /// takes longest of the start-up, so it goes on starting while the options and the profile are read.
    /// Null offline and when there is no built CDN folder yet; <see cref="Prepare"/> then starts it.
    /// </summary>
    public static PlayerCdn? ServeEarly(PlayerOptions options) =>
        !options.Offline && PlayerContent.CdnFolderOf(options) is { } folder && Directory.Exists(folder) ? PlayerCdn.Serve(folder, options.CdnDelayMs) : null;

    /// <summary>
    /// Builds the content and starts the CDN server (none when offline) unless <paramref name="early"/> serves
    /// it already, which goes on starting while the engine is made; null with the reason written to
    /// <paramref name="errors"/>. The launch does not own <paramref name="early"/>.
    /// </summary>
    /// <param name="profile">The simulated phone's profile (none on desktop), which may still be being read.</param>
    public static PlayerLaunch? Prepare(PlayerOptions options, Task<DeviceProfile?> profile, TextWriter output, TextWriter errors, PlayerCdn? early = null)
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
        output.WriteLine("data root: " + dataRoot);
        var owned = options.Offline ? PlayerCdn.None() : early is null || early.Folder != content.Cdn ? PlayerCdn.Serve(content.Cdn, options.CdnDelayMs) : null;
        return new PlayerLaunch(dataRoot, content, owned ?? early!, owned is not null, profile, options.Platform == PlatformKind.Android, output, errors);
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
    /// On Android, copies the built CDN folders under the phone's store name (see <see cref="PlayerContent.PublishForStore"/>);
    /// points the app and the phone's address list at the CDN server and opens the launch scene, then waits
    /// for the server to have started (which went on meanwhile); call after the simulated phone is
    /// installed. False, with the reason written, when the server did not start.
    /// </summary>
    public bool Start(Corvane.Engine.Engine engine)
    {
        if (_profile.GetAwaiter().GetResult() is { } profile)
        {
            if (_android)
            {
                Content.PublishForStore(profile.storeName);
            }
            Cdn.Apply(profile);
        }
        _output.WriteLine(Cdn.Serves ? $"CDN: {Content.Cdn} at {Cdn.BaseAddress}" : "offline: no CDN server");
        Cdn.Apply(engine);
        LaunchScene.AddToBuild(engine);
        engine.Scenes.LoadScene(LaunchScene.BuildIndex);
        try
        {
            Cdn.WaitStarted();
        }
        catch (IOException e)
        {
            _errors.WriteLine($"the CDN server did not start on 127.0.0.1: {e.Message}");
            return false;
        }
        return true;
    }

    public void Dispose()
    {
        if (_ownsCdn)
        {
            Cdn.Dispose();
        }
    }
}

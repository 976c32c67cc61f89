/*
 * Exercises PluginManager from both ends of the native bridge: by asking the simulated phone for
 * album pictures, and by calling its callback methods directly with the text a native answer would
 * carry. The constructor drops the host's receiver, starts collecting the engine log and takes
 * PluginManager.Instance; the tests then share that instance and Dispose ends the host. Script
 * handlers are plain delegates on the manager, so a test assigns them before it delivers anything.
 */
using Corvane.Engine;
using Corvane.Engine.Render;

namespace Corvane.Device.Tests;

/// <summary>The album picker's hand-over of pictures, and script callbacks that throw inside native callbacks.</summary>
public sealed class NativeCallbackTests : IDisposable
{
    private readonly PhoneTestHost _t = new();
    private readonly List<LogEntry> _log = [];
    private readonly PluginManager _pm;

    public NativeCallbackTests()
    {
        _t.DropReceiver();
        // Subscribed before the manager is fetched, so whatever gets logged from then on also
        // lands in the list; a test that counts entries must clear it first.
        _t.Host.Engine.Log.MessageReceived += _log.Add;
        _pm = PluginManager.Instance;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Assigns only the texture callback, so a path callback set beforehand stays in force. Each
    /// request gets its own frame step, and the list gains one entry per callback, null included.
    /// </summary>
    private List<Texture2D?> Pick(int times)
    {
        var textures = new List<Texture2D?>();
        _pm.OnPickTextureFromAlbum = textures.Add;
        for (var i = 0; i < times; i++)
        {
            _pm.internalSDk.pickImageFromAlbum();
            _t.Host.Step();
        }
        return textures;
    }

    [Fact]
    public void APickedAlbumPictureArrivesAsATextureWithItsPath()
    {
        var paths = new List<string>();
        _pm.OnPickImageFromAlbum = paths.Add;

        var textures = Pick(2);

        Assert.Equal(2, textures.Count);
        Assert.All(textures, t => Assert.Equal((GeneratedPictures.PhotoWidth, GeneratedPictures.PhotoHeight), (t!.width, t.height)));
        // The second pick must not reuse the first one's file, or a script holding the earlier
        // path would find another picture there.
        Assert.Equal(2, paths.Distinct().Count());
        Assert.All(paths, p => Assert.StartsWith(_t.Phone.Internal.StorageRoot, p));
        // Arrays are compared element by element here, so this demands different pixels and not
        // merely two array objects.
        Assert.NotEqual(textures[0]!.GetPixels32(), textures[1]!.GetPixels32());
        // Checked after two picks: picking must leave the album's number of pictures as it was.
        Assert.Equal(SimulatedInternal.AlbumPhotoCount, _t.Phone.Internal.AlbumPictures().Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"path\":\"\"}")]
    [InlineData("{\"path\":\"/no/such/picture.png\"}")]
    [InlineData("NOT_A_PICTURE")]
    public void NothingPickedOrAFileThatIsNoPictureGivesNoTexture(string answer)
    {
        var textures = new List<Texture2D?>();
        _pm.OnPickTextureFromAlbum = textures.Add;
        // The marker stands for a file that exists but holds text; its path depends on the running
        // host's data folder, so it cannot be written in the attribute.
        if (answer == "NOT_A_PICTURE")
        {
            var file = Path.Combine(_t.Host.Engine.Paths.DataRoot, "notes.png");
            File.WriteAllText(file, "just text");
            answer = "{\"path\":\"" + file + "\"}";
        }

        _pm.OnPickImageFinished(answer);

        // No frame is stepped before this check, so the callback has to run inside
        // OnPickImageFinished. It runs once with null, which lets a script tell a finished pick
        // without a picture from one still pending.
        Assert.Equal([null], textures);
    }

    /// <summary>
    /// Each row holds the name expected in the log, a step that registers a throwing handler, and
    /// the native message that reaches it. The payload must lead to that very handler: empty text
    /// is enough for the texture callback, which is also told about failed picks.
    /// </summary>
    public static TheoryData<string, Action<PluginManager>, Action<PluginManager>> ThrowingCallbacks => new()
    {
        { nameof(PluginManager.OnPickImageFromAlbum), pm => pm.OnPickImageFromAlbum = _ => throw new InvalidOperationException("boom"), pm => pm.OnPickImageFinished("{\"path\":\"/a.png\"}") },
        { nameof(PluginManager.OnPickTextureFromAlbum), pm => pm.OnPickTextureFromAlbum = _ => throw new InvalidOperationException("boom"), pm => pm.OnPickImageFinished("") },
        { nameof(PluginManager.OnPermissionAction), pm => pm.OnPermissionAction = (_, _) => throw new InvalidOperationException("boom"), pm => pm.onPermissionGranted("100") },
        { nameof(PluginManager.OnUpgradeAction), pm => pm.OnUpgradeAction = _ => throw new InvalidOperationException("boom"), pm => pm.OnNeedUpgradeVersion("true") },
        { nameof(PluginManager.OnRestoreUserSuccess), pm => pm.OnRestoreUserSuccess = _ => throw new InvalidOperationException("boom"), pm => pm.OnRestoreUserDataSuccessfully("{}") },
        { nameof(PluginManager.OnBlowing), pm => pm.OnBlowing = _ => throw new InvalidOperationException("boom"), pm => pm.MicrophoneStatusInfo("{\"volume\":3,\"state\":\"OK\"}") },
        { nameof(PluginManager.AddNetworkCheckCallBack), pm => pm.AddNetworkCheckCallBack(_ => throw new InvalidOperationException("boom")), pm => pm.OnNetworkIsReady("true") },
        { nameof(PluginManager.OnShareDidSuccessed), pm => pm.OnShareDidSuccessed += () => throw new InvalidOperationException("boom"), pm => pm.OnShareSuccessed("") },
    };

    [Theory]
    [MemberData(nameof(ThrowingCallbacks))]
    public void AThrowingScriptCallbackIsLoggedWithItsHandlersName(string handler, Action<PluginManager> subscribe, Action<PluginManager> deliver)
    {
        subscribe(_pm);
        _log.Clear();

        // An exception escaping from here would fail the test, so the manager has to catch it
        // itself.
        deliver(_pm);

        var error = Assert.Single(_log, e => e.Level == LogLevel.Error);
        Assert.Equal(PluginManager.LogHandlerFailed(handler) + "boom", error.Message);
    }

    [Fact]
    public void AThrowingPathCallbackStillLetsTheTextureThrough()
    {
        // Survives the call to Pick, which replaces only the texture callback; both handlers are
        // therefore set for the same answer.
        _pm.OnPickImageFromAlbum = _ => throw new InvalidOperationException("boom");

        var textures = Pick(1);

        Assert.NotNull(Assert.Single(textures));
    }
}

/*
 * Covers saving image bytes as PNG files in an album folder, through KyxInternalAdapter directly
 * and through the two scripts that offer it. Each test first builds a NativeTestHost, whose
 * recording Java backend answers the storage root and logs the gallery refresh calls. Results are
 * then read from the returned path, the files on disk, the recorded Java calls and the messages a
 * MessageRecorder received.
 */
using Corvane.Engine;

namespace Corvane.Shell.Tests.Native;

public class AlbumSaveTests
{
    /// <summary>
    /// Not a whole image: the save has to write the bytes it is given unchanged, as the tests
    /// compare them with the file's content.
    /// </summary>
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47];

    /// <summary>
    /// Must run before a save, since a Java method with a string result and no set answer gives its
    /// own name. The folder is only named here, not created.
    /// </summary>
    private static string StorageRoot(NativeTestHost t)
    {
        var root = Path.Combine(t.Engine.Paths.DataRoot, "sdcard");
        t.Java.Answers["getSdCardPath"] = _ => root;
        return root;
    }

    [Fact]
    public void SavingWritesAPngUnderTheStorageRootAndHasTheGalleryIndexIt()
    {
        using var t = new NativeTestHost();
        var root = StorageRoot(t);
        var adapter = KyxInternalAdapter.getInstance();

        var first = adapter.saveImageToAlbum("Colouring", Png);
        var second = adapter.saveImageToAlbum("Colouring", Png);

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        Assert.StartsWith(root + "/Colouring/", first);
        // The second name may or may not end in _1, so the pattern takes both; the inequality
        // above is what proves that the first file was not reused.
        Assert.Matches(@"/\d{14}(_1)?\.png$", second);
        Assert.Equal(Png, File.ReadAllBytes(first));
        Assert.Equal(Png, File.ReadAllBytes(second));
        // Comparing the whole list fixes order and count: one refresh per save, carrying the path
        // that save returned.
        Assert.Equal([first, second], t.Java.Calls.Where(c => c.Method == "refreshDCIM").Select(c => (string?)c.Args[0]));
    }

    /// <summary>
    /// The rows remove one condition at a time: no bytes, a null root, an empty root, and a folder
    /// that climbs out, where sdcard/../outside resolves to DataRoot/outside.
    /// </summary>
    [Theory]
    [InlineData(false, "sdcard", "Colouring")]
    [InlineData(true, null, "Colouring")]
    [InlineData(true, "", "Colouring")]
    [InlineData(true, "sdcard", "../outside")]
    public void NoBytesNoStorageRootOrAFolderOutsideTheRootGiveNoneAndNoFolder(bool withBytes, string? rootAnswer, string dir)
    {
        using var t = new NativeTestHost();
        var root = Path.Combine(t.Engine.Paths.DataRoot, "sdcard");
        // Only "sdcard" is swapped for the full path, which is unknown until the host exists; null
        // and "" reach the adapter as they are.
        t.Java.Answers["getSdCardPath"] = _ => rootAnswer is "sdcard" ? root : rootAnswer;

        var saved = KyxInternalAdapter.getInstance().saveImageToAlbum(dir, withBytes ? Png : null);

        Assert.Null(saved);
        Assert.False(Directory.Exists(Path.Combine(root, "Colouring")));
        Assert.False(Directory.Exists(Path.Combine(t.Engine.Paths.DataRoot, "outside")));
        Assert.DoesNotContain(t.Java.Calls, c => c.Method == "refreshDCIM");
    }

    [Fact]
    public void TheScriptsTellTheRegisteredObjectHowTheSaveWentWhenItExists()
    {
        using var t = new NativeTestHost();
        var root = StorageRoot(t);
        var internalScript = new InternalSDKManagerScript();
        var share = new ShareControllerScript();
        internalScript.setVexaObjectNameForInternal("[PluginManager]");
        share.SetVexaObjectNameForShare("[PluginManager]");

        // No object has the registered name yet, so the file is written but no message can arrive.
        internalScript.saveToAlbum(Png, Png.Length, "Album");
        Assert.Single(Directory.GetFiles(Path.Combine(root, "Album")));

        var receiver = new SceneObject("[PluginManager]").AddComponent<MessageRecorder>();
        internalScript.saveToAlbum(Png, Png.Length, "Album");
        var sharedPath = share.SaveImage("Album", Png, Png.Length);
        internalScript.saveToAlbum(null, 0, "Album");
        Assert.Null(share.SaveImage("Album", null, 0));

        Assert.NotNull(sharedPath);
        Assert.True(File.Exists(sharedPath));
        // Four messages for five saves: the one made before the receiver existed is not delivered
        // later.
        Assert.Equal(
            [
                ("OnSaveImageSuccessed", "saved successfully"),
                ("OnSaveImageSuccessed", "saved successfully"),
                ("OnSaveImageFailed", "saved failed"),
                ("OnSaveImageFailed", "saved failed"),
            ],
            receiver.Received);
    }
}

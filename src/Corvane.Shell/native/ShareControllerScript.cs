namespace Corvane.Shell.Native;

/// <summary>Sharing and saving images; on Android every share goes out as one e-mail-with-picture intent.</summary>
public sealed class ShareControllerScript
{
    private string? _vexaObjectName;

    private static KyxInternalAdapter Android => KyxInternalAdapter.getInstance();

    public string? VexaObjectName => _vexaObjectName;

    public void SetVexaObjectNameForShare(string name)
    {
        _vexaObjectName = name;
        PlatformDispatch.Run(() => Android.setVexaObjName(name), ios => ios.SetShareObjectName(name));
    }

    public void ShareToAll(string message, string imagePath) =>
        PlatformDispatch.Run(() => Android.sendEmailAndFilePic("", message, imagePath), ios => ios.ShareToAll(message, imagePath));

    public void ShareToEmail(string subject, string message, string imagePath) => PlatformDispatch.Run(
        () => Android.sendEmailAndFilePic(subject, message, imagePath),
        ios => ios.ShareToEmail(subject, message, imagePath));

    public void ShareToFacebook(string message, string imagePath) =>
        PlatformDispatch.Run(() => Android.sendEmailAndFilePic("", message, imagePath), ios => ios.ShareToFacebook(message, imagePath));

    public void ShareToTwitter(string message, string imagePath) =>
        PlatformDispatch.Run(() => Android.sendEmailAndFilePic("", message, imagePath), ios => ios.ShareToTwitter(message, imagePath));

    /// <summary>
    /// Saves the image to the album and tells the registered object the outcome; the saved file's path, or
    /// null (always null, without a message, off the phone platforms).
    /// </summary>
    /// <param name="length">Not used.</param>
    public string? SaveImage(string folder, byte[]? bytes, int length)
    {
        if (!PlatformDispatch.IsPhone)
        {
            return null;
        }
        var path = PlatformDispatch.Get(
            () => Android.saveImageToAlbum(folder, bytes),
            ios => bytes is null ? null : ios.SaveImageToAlbum(folder, bytes),
            null);
        AlbumSaveMessages.Report(_vexaObjectName, path);
        return path;
    }
}

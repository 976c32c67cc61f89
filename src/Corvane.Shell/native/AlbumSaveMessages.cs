using Corvane.Engine;

namespace Corvane.Shell.Native;

/// <summary>The by-name messages that tell the registered object how saving an image to the album went.</summary>
internal static class AlbumSaveMessages
{
    public const string SucceededMethod = "OnSaveImageSuccessed";
    public const string FailedMethod = "OnSaveImageFailed";
    public const string SucceededText = "saved successfully";
    public const string FailedText = "saved failed";

    /// <summary>Sends the outcome to the object named <paramref name="objectName"/> when it is set and such an object exists.</summary>
    public static void Report(string? objectName, string? savedPath)
    {
        if (string.IsNullOrEmpty(objectName) || SceneObject.Find(objectName) is not { } target)
        {
            return;
        }
        if (string.IsNullOrEmpty(savedPath))
        {
            target.SendMessage(FailedMethod, FailedText);
        }
        else
        {
            target.SendMessage(SucceededMethod, SucceededText);
        }
    }
}

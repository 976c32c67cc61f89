using System.Collections;
using Corvane.Engine;

namespace CustomDownloader;

/// <summary>
/// One transfer of the download queue: fetches its asset into memory and writes it to the local path,
/// leaving a file that exists already untouched. A failed transfer or write reports the asset's error; a
/// failed worker stays incomplete and keeps its slot.
/// </summary>
public sealed class Item : Component
{
    public const string ObjectName = "Item";
    public const string StartLog = "DownloadSingleFiles>> start load:";
    public const string ErrorLog = "DownloadSingleFiles>> error:";
    public const string SuccessLog = "DownloadSingleFiles>> success:";
    public const string WriteFailedLog = "DownloadSingleFiles>> write failed:";

    public DownloadSingleFiles.Asset? asset;
    public SimpleDownload? downloader;
    public bool isComplete;

    public void StartDownload(DownloadSingleFiles.Asset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        this.asset = asset;
        isComplete = false;
        Engine.Log.Info(StartLog + asset.LocalFile);
        StartTask(Transfer(asset));
    }

    /// <summary>Stops the transfer and forgets the asset; runs as well when the worker is destroyed.</summary>
    public void StopDownload()
    {
        StopAllTasks();
        downloader?.Dispose();
        downloader = null;
        asset = null;
    }

    protected override void OnDestroyed() => StopDownload();

    /// <summary>Writes the file; on a write failure (a full disk) the partial file is removed and false returned.</summary>
    private bool TryWrite(string path, byte[] data)
    {
        var files = Corvane.Shell.Content.ContentFiles.Of(Engine);
        try
        {
            files.WriteAllBytes(path, data, flushToDisk: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error(WriteFailedLog + path + ": " + e.Message);
            try
            {
                files.DeleteFile(path);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Error(WriteFailedLog + path + ": " + again.Message);
            }
            return false;
        }
    }

    private IEnumerator Transfer(DownloadSingleFiles.Asset file)
    {
        var download = new SimpleDownload(file.WebUrl, null);
        downloader = download;
        yield return download;
        if (download.isError)
        {
            Engine.Log.Info(ErrorLog + file.LocalFile);
            file.onError?.Invoke();
            yield break;
        }
        if (!File.Exists(file.LocalFile) && !TryWrite(file.LocalFile, download.Data))
        {
            file.onError?.Invoke();
            yield break;
        }
        file.onComplete?.Invoke(file);
        Engine.Log.Info(SuccessLog + file.LocalFile);
        isComplete = true;
    }
}

using System.Collections;
using Corvane.Engine;

namespace CustomDownloader;

/// <summary>
/// One transfer of the download queue: fetches its asset into memory and writes it to the local path,
/// leaving a file that exists already untouched. A failed worker stays incomplete and keeps its slot.
/// </summary>
public sealed class Item : Component
{
    public const string ObjectName = "Item";
    public const string StartLog = "DownloadSingleFiles>> start load:";
    public const string ErrorLog = "DownloadSingleFiles>> error:";
    public const string SuccessLog = "DownloadSingleFiles>> success:";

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
        if (Path.GetDirectoryName(Path.GetFullPath(file.LocalFile)) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }
        if (!File.Exists(file.LocalFile))
        {
            File.WriteAllBytes(file.LocalFile, download.Data);
        }
        file.onComplete?.Invoke(file);
        Engine.Log.Info(SuccessLog + file.LocalFile);
        isComplete = true;
    }
}

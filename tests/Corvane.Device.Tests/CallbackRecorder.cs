/*
 * Collects native callbacks so that tests can compare their order, texts and threads. Each public
 * callback method passes its own name and text to Add, which appends to two lists that grow
 * together. The names come from nameof, so renaming a method changes the strings that tests
 * expect, and the irregular capitals must stay as they are.
 */
using Corvane.Engine;

namespace Corvane.Device.Tests;

/// <summary>Stands where "[PluginManager]" would and records every native callback it receives, with the thread it ran on.</summary>
public sealed class CallbackRecorder : Component
{
    /// <summary>
    /// In order of arrival; the text is kept as received, null included.
    /// </summary>
    public List<(string Method, string? Text)> Received { get; } = [];
    /// <summary>
    /// Runs parallel to Received: the thread at index i is the one that ran callback i, so both
    /// lists must be appended to together.
    /// </summary>
    public List<int> Threads { get; } = [];

    /// <summary>
    /// Evaluated when enumerated, so a query kept in a variable also sees callbacks that arrive
    /// later; the same holds for Methods.
    /// </summary>
    public IEnumerable<string?> TextsOf(string method) => Received.Where(r => r.Method == method).Select(r => r.Text);

    public IEnumerable<string> Methods => Received.Select(r => r.Method);

    /// <summary>
    /// Must be called directly from the callback method, because it records the thread it is itself
    /// running on.
    /// </summary>
    private void Add(string method, string? text)
    {
        Received.Add((method, text));
        Threads.Add(Environment.CurrentManagedThreadId);
    }

    public void OnAdsLoaded(string? t) => Add(nameof(OnAdsLoaded), t);
    public void OnAdsFailed(string? t) => Add(nameof(OnAdsFailed), t);
    public void OnAdsWillCollapse(string? t) => Add(nameof(OnAdsWillCollapse), t);
    public void OnAdsCollapsed(string? t) => Add(nameof(OnAdsCollapsed), t);
    public void OnAdsExpanded(string? t) => Add(nameof(OnAdsExpanded), t);
    public void OnRewarded(string? t) => Add(nameof(OnRewarded), t);
    public void OnNetworkIsReady(string? t) => Add(nameof(OnNetworkIsReady), t);
    public void OnUserDataIsReady(string? t) => Add(nameof(OnUserDataIsReady), t);
    public void OnRestoreUserDataSuccessfully(string? t) => Add(nameof(OnRestoreUserDataSuccessfully), t);
    public void OnRestoreUserDataFailed(string? t) => Add(nameof(OnRestoreUserDataFailed), t);
    public void OnShareSuccessed(string? t) => Add(nameof(OnShareSuccessed), t);
    public void OnShareFailed(string? t) => Add(nameof(OnShareFailed), t);
    public void OnPickImageFinished(string? t) => Add(nameof(OnPickImageFinished), t);
    public void OnNeedUpgradeVersion(string? t) => Add(nameof(OnNeedUpgradeVersion), t);
    public void MicrophoneStatusInfo(string? t) => Add(nameof(MicrophoneStatusInfo), t);
    public void onPermissionGranted(string? t) => Add(nameof(onPermissionGranted), t);
    public void onPermissionDenied(string? t) => Add(nameof(onPermissionDenied), t);
    public void NBViewDidNotShow(string? t) => Add(nameof(NBViewDidNotShow), t);
    public void OnMoreGameDownloadImagesFinished(string? t) => Add(nameof(OnMoreGameDownloadImagesFinished), t);
    public void OnMoreGameDidAppear(string? t) => Add(nameof(OnMoreGameDidAppear), t);
    public void OnMoreGameDidDisappear(string? t) => Add(nameof(OnMoreGameDidDisappear), t);
}

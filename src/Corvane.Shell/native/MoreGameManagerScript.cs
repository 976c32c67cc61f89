/*
 * Forwards the more-games calls through PlatformDispatch, to KyxMoreGamesAdapter on Android and to
 * the native bindings on iOS. It keeps no state, so a path getter asks the platform again on every
 * call. On any other platform the commands do nothing, getIconsPath returns null and the four
 * image path getters return an empty string.
 */
namespace Corvane.Shell.Native;

/// <summary>The cross-promotion service behind the more-games button.</summary>
public sealed class MoreGameManagerScript
{
    /// <summary>
    /// Used only inside the Android lambdas, so getInstance runs only when PlatformDispatch has
    /// picked Android; the iOS branch of getIconsPath needs just the static SplitIconPaths.
    /// </summary>
    private static KyxMoreGamesAdapter Android => KyxMoreGamesAdapter.getInstance();

    public void setVexaObjectNameForMGM(string name) =>
        PlatformDispatch.Run(() => Android.setVexaObjectName(name), ios => ios.SetMoreGamesObjectName(name));

    /// <summary>Local icon file paths, or null when there are none.</summary>
    public List<string>? getIconsPath() => PlatformDispatch.Get(
        () => Android.getIconsPath(),
        ios => KyxMoreGamesAdapter.SplitIconPaths(ios.GetMoreGamesIconsPath()),
        null);

    public string? getButtonImagePath() =>
        PlatformDispatch.Get(() => Android.getButtonImagePath(), ios => ios.GetButtonImagePath(), "");

    public string? getDefaultAppIconPath() =>
        PlatformDispatch.Get(() => Android.getDefaultAppIconPath(), ios => ios.GetDefaultAppIconPath(), "");

    public string? getFirstAppIconPath() =>
        PlatformDispatch.Get(() => Android.getFirstAppIconPath(), ios => ios.GetFirstAppIconPath(), "");

    public string? getSmallButtonImagePath() =>
        PlatformDispatch.Get(() => Android.getSmallButtonImagePath(), ios => ios.GetSmallButtonImagePath(), "");

    public void refresh() => PlatformDispatch.Run(() => Android.refresh(), ios => ios.RefreshMoreGames());

    public void show(int animation) => PlatformDispatch.Run(() => Android.show(animation), ios => ios.ShowMoreGamesPage(animation));

    public void clickedMoreGameButton(int index) =>
        PlatformDispatch.Run(() => Android.clickedMoreGameButton(index), ios => ios.ClickedMoreGameButton(index));

    public void moreGameIconChanged(int index) =>
        PlatformDispatch.Run(() => Android.moreGameIconChanged(index), ios => ios.MoreGameIconChanged(index));
}

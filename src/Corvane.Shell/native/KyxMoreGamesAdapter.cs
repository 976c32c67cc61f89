/*
 * Forwards more-games requests to an Android SDK object by method name. Its instance methods
 * resolve that object through AndroidHelper at the moment of the call and pass one of the name
 * constants with any arguments. The adapter keeps no state of its own, so answers come from the
 * SDK each time; only the icon list is reshaped, from one comma-separated string into separate
 * paths.
 */
using Corvane.Engine.Native;

namespace Corvane.Shell.Native;

/// <summary>Carries the more-games calls to the SDK singleton "com.common.android.moregame.MoreGames".</summary>
public sealed class KyxMoreGamesAdapter
{
    /// <summary>
    /// The SDK method is picked by this text, so a misspelling still compiles; note that it is
    /// shorter than the "setVexaObjectName" used by KyxPermissionAdapter.
    /// </summary>
    public const string SetVexaObjNameMethod = "setVexaObjName";
    public const string GetIconsPathForVexaMethod = "getIconsPathForVexa";
    public const string GetButtonImagePathMethod = "getButtonImagePath";
    public const string GetDefaultAppIconPathMethod = "getDefaultAppIconPath";
    public const string GetFirstAppIconPathMethod = "getFirstAppIconPath";
    public const string GetSmallButtonImagePathMethod = "getSmallButtonImagePath";
    public const string InitMethod = "init";
    public const string ShowMethod = "show";
    public const string ClickedMoreGameButtonMethod = "clickedMoreGameButton";
    public const string MoreGameIconChangedMethod = "moreGameIconChanged";

    private KyxMoreGamesAdapter()
    {
    }

    public static KyxMoreGamesAdapter getInstance() => Engine.Engine.Require().GetOrAddService(static _ => new KyxMoreGamesAdapter());

    private static JavaObject Sdk => AndroidHelper.getInstance().getMoregamesManagerAndroidObject();

    public void setVexaObjectName(string name) => Sdk.Call(SetVexaObjNameMethod, name);

    /// <summary>The icon paths of the comma-separated answer, empty pieces dropped; null when the answer is null or empty.</summary>
    public List<string>? getIconsPath() => SplitIconPaths(Sdk.Call<string>(GetIconsPathForVexaMethod));

    public string? getButtonImagePath() => Sdk.Call<string>(GetButtonImagePathMethod);

    public string? getDefaultAppIconPath() => Sdk.Call<string>(GetDefaultAppIconPathMethod);

    public string? getFirstAppIconPath() => Sdk.Call<string>(GetFirstAppIconPathMethod);

    public string? getSmallButtonImagePath() => Sdk.Call<string>(GetSmallButtonImagePathMethod);

    public void refresh() => Sdk.Call(InitMethod);

    public void show(int animation) => Sdk.Call(ShowMethod, animation);

    public void clickedMoreGameButton(int index) => Sdk.Call(ClickedMoreGameButtonMethod, index);

    public void moreGameIconChanged(int index) => Sdk.Call(MoreGameIconChangedMethod, index);

    /// <summary>
    /// Pieces are not trimmed. "a.png,,b.png" gives two paths, while "," is not an empty answer and
    /// so gives an empty list instead of null; callers have to expect both.
    /// </summary>
    internal static List<string>? SplitIconPaths(string? answer) =>
        string.IsNullOrEmpty(answer) ? null : [.. answer.Split(',', StringSplitOptions.RemoveEmptyEntries)];
}

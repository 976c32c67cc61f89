/*
 * Builds a minimal button by hand, steps one frame and checks which icon index is reported to the
 * Java side when the icon list is empty on the second request.
 */
using Corvane.Engine;
using Corvane.Engine.UI;

namespace Corvane.Shell.Tests.Native;

/// <summary>The more-games button when the service's second answer differs from its first.</summary>
public sealed class MoreGameIconChoiceTests
{
    [Fact]
    public void AnEmptyFreshListBeforeAnyIconTakesTheFirstIconInsteadOfIndexMinusOne()
    {
        using var t = new NativeTestHost();
        var log = new List<LogEntry>();
        t.Engine.Log.MessageReceived += log.Add;
        var answers = 0;
        // The first request gets two paths and each later one an empty list.
        t.Java.Answers[KyxMoreGamesAdapter.GetIconsPathForVexaMethod] = _ => ++answers == 1 ? "/icons/a.png,/icons/b.png" : "";
        var root = new SceneObject("button");
        var icon = new SceneObject(MoreGameButton.IconButtonName);
        icon.AddComponent<UIRectangle>().SetParent(root.Transform, false);
        icon.AddComponent<Image>();
        root.AddComponent<MoreGameButton>();

        t.Host.Step();

        var changed = t.Java.Calls.Where(c => c.Method == KyxMoreGamesAdapter.MoreGameIconChangedMethod).Select(c => c.Args[0]);
        // Exactly one report, of index 0, is expected; a second report or a -1 would fail.
        Assert.Equal([0], changed);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
    }
}

using Corvane.Engine.UI;
using Corvane.Shell.Tests.Launch;
using Corvane.Shell.Tests.MainApp;

namespace Corvane.Shell.Tests.Native;

/// <summary>The home screen's more-games button, made from the built-in template of the built content.</summary>
public sealed class HomeMoreGamesTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    private const string Button = "[Home]/[MoreGameButton]";

    [Fact]
    public void TheHomeScreenShowsTheButtonAtTheTopRightAndNamesItToTheService()
    {
        using var h = new HomeHost(content);
        h.Host.Step();

        var button = HomeHost.Find(Button)!;
        Assert.NotNull(button.GetComponent<MoreGameButton>());
        var rect = (UIRectangle)button.Transform;
        Assert.Equal((new Engine.Vector2(1f, 1f), new Engine.Vector2(1f, 1f)), (rect.anchorMin, rect.anchorMax));
        foreach (var child in new[] { MoreGameButton.BgImageName, MoreGameButton.FrontImageName, MoreGameButton.IconButtonName })
        {
            Assert.NotNull(button.Transform.Find(child)!.SceneObject.GetComponent<Image>());
        }
        Assert.NotNull(button.Transform.Find(MoreGameButton.IconButtonName)!.SceneObject.GetComponent<Engine.UI.Button>());
        // No icon has come from the service: nothing of the button may show as an empty white square.
        Assert.All(button.GetComponentsInChildren<Image>(), i => Assert.True(i.sprite is not null || i.color.a == 0f, i.SceneObject.Name + " shows without a picture"));
        Assert.Contains(h.Ios.Calls, c => c.Member == nameof(Engine.Native.IIosNativeBindings.SetMoreGamesObjectName) && (string?)c.Args[0] == MoreGameButton.ObjectName);
    }
}

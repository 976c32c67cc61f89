using Corvane.Engine;
using Corvane.Engine.Assets;

namespace Corvane.Shell.Launch;

/// <summary>The scene the app opens at start: the built-in resource "LaunchScene", first in the build list.</summary>
public static class LaunchScene
{
    public const string ResourceName = "LaunchScene";
    public const int BuildIndex = 0;

    /// <summary>
    /// Lets templates and scenes name the shell's components, then puts the launch scene into the empty build
    /// list. Open it with <c>LoadScene(LaunchScene.BuildIndex)</c>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The build list has scenes already, or the resource is missing.</exception>
    public static int AddToBuild(Engine.Engine engine)
    {
        if (engine.Scenes.SceneCountInBuild != 0)
        {
            throw new InvalidOperationException($"{nameof(AddToBuild)}: the launch scene must be scene {BuildIndex}, but the build list has {engine.Scenes.SceneCountInBuild} scenes");
        }
        ComponentTypeRegistry.Of(engine).RegisterAssembly(typeof(LaunchScene).Assembly);
        var scene = BuiltinResources.Of(engine).Load<SceneAsset>(ResourceName)
            ?? throw new InvalidOperationException($"{nameof(AddToBuild)}: the built-in resources have no scene '{ResourceName}'");
        return scene.AddToBuild(engine.Scenes);
    }
}

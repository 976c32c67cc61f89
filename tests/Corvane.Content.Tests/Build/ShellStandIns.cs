using Corvane.Engine;
using Corvane.Engine.Assets;

namespace Corvane.Content.Tests.Build;

// Stand-ins with the names and fields the shell's components have, so the content's templates can be
// checked against them before the shell is built on top.

public sealed class MainAppLaunchController : Component
{
    public SceneObject? luaCom;
}

public sealed class LuaBehaviour : Component
{
    public AssetsRef assetsRef = new();
    public bool useRequireLua = true;
    public string luaPath = "";
}

public sealed class AssetsRef
{
    public SceneObject[] sceneObjects = [];
    public TextAsset[] textAssets = [];
    public string[] values = [];
}

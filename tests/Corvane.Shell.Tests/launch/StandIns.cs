using Corvane.Engine;
using Corvane.Engine.Assets;

namespace Corvane.Shell.Tests.Launch;

// Stand-ins for the launch page's components that other parts of the shell provide, with the fields the
// content's "Launch" template sets. Registered only while the shell lacks a type of that name.

public sealed class LuaBehaviour : Component
{
    public LuaAssetsRef assetsRef = new();
    public bool useRequireLua = true;
    public string luaPath = "";
}

public sealed class LuaAssetsRef
{
    public SceneObject[] sceneObjects = [];
    public TextAsset[] textAssets = [];
    public string[] values = [];
}

using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Engine.Render;

namespace Corvane.Shell;

/// <summary>Object references filled in an object template and handed to a script's "Awake".</summary>
[Serializable]
public sealed class AssetsRef
{
    public LuaComponent[] luaComps = [];
    public SceneObject[] sceneObjects = [];
    public Texture[] textures = [];
    public Material[] materials = [];
    public Sprite[] sprites = [];
    public AudioClip[] audioClips = [];
    public TextAsset[] textAssets = [];
    public string[] values = [];
    public object[] uobjects = [];
}

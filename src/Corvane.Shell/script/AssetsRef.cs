using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Engine.Render;

namespace Corvane.Shell.Script;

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

    /// <summary>
    /// The record for a copy of an object template: references to objects of the template point at
    /// their copies (the engine copies a component's fields one level deep, which would leave this
    /// record shared and pointing at the template). Assets stay shared.
    /// </summary>
    internal AssetsRef CopyFor(ObjectRemap remap) => new()
    {
        luaComps = Array.ConvertAll(luaComps, remap.Map),
        sceneObjects = Array.ConvertAll(sceneObjects, remap.Map),
        textures = textures,
        materials = materials,
        sprites = sprites,
        audioClips = audioClips,
        textAssets = textAssets,
        values = values,
        uobjects = Array.ConvertAll(uobjects, o => remap.MapObject(o)!),
    };
}

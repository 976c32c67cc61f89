/*
 * Fills a LuaClassRegistry with the engine types that Lua scripts may use and with the members
 * they must not see. Register is the entry point: it takes the caller's registry, hides the host's
 * members and then runs one method per engine area. The area methods hold no state; each is a
 * chain in which the result of one registry call receives the next. A type goes in through
 * Register, RegisterValue or AddPreload, and that choice decides how scripts reach it.
 */
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Engine.Input;
using Corvane.Engine.Net;
using Corvane.Engine.Physics;
using Corvane.Engine.Render;
using Corvane.Engine.Tweening;
using Corvane.Engine.UI;
using Corvane.Lua.Binding;

namespace Corvane.Lua;

/// <summary>
/// The engine classes scripts use, entered as globals, one list per engine area; an area adds a class
/// with one line. The globals <c>Time</c>, <c>Screen</c>, <c>Application</c> and <c>SceneManager</c> are
/// the running engine's instances (set by <see cref="LuaState.Start"/>). Colliders, bodies, joints,
/// collision records, rays and hits are preload entries: a script requires them by full name
/// ("Corvane.Engine.Physics.BoxCollider2D") before first use.
/// </summary>
public static class EngineClasses
{
    /// <summary>
    /// The registry passed in is the only thing changed here. The area methods are public and can
    /// be called alone, but a caller that runs just Core gets Engine, EngineTime, Transform and
    /// LuaLooper registered without the hides from HostOnly.
    /// </summary>
    public static void Register(LuaClassRegistry registry)
    {
        // Goes first so that the hidden names are recorded before Core registers the types they
        // belong to. The names come from nameof, so renaming a member without changing that list
        // stops the build instead of exposing the member. Engine is passed to Hide twice, which
        // counts on the second list adding to the first.
        HostOnly(registry);
        Core(registry);
        Render(registry);
        UI(registry);
        Audio(registry);
        Input(registry);
        Net(registry);
        Tweening(registry);
        Assets(registry);
        Physics(registry);
    }

    /// <summary>Members the host drives the engine with; scripts never see them.</summary>
    public static void HostOnly(LuaClassRegistry registry) => registry
        .Hide(typeof(Corvane.Engine.Engine), nameof(Corvane.Engine.Engine.Step), nameof(Corvane.Engine.Engine.Dispose),
            nameof(Corvane.Engine.Engine.MakeCurrent), nameof(Corvane.Engine.Engine.Post), nameof(Corvane.Engine.Engine.AddSystem),
            nameof(Corvane.Engine.Engine.SetService), nameof(Corvane.Engine.Engine.Guard), nameof(Corvane.Engine.Engine.SetPaused),
            nameof(Corvane.Engine.Engine.SetFocused), nameof(Corvane.Engine.Engine.ComponentDestroyed))
        .Hide(typeof(Corvane.Engine.Engine), nameof(Corvane.Engine.Engine.GetOrAddService), nameof(Corvane.Engine.Engine.GetOrAddSystem))
        .Hide(typeof(EngineTime), nameof(EngineTime.UtcNow))
        .Hide(typeof(Transform), nameof(Transform.WorldPositionCopy))
        .Hide(typeof(LuaLooper), nameof(LuaLooper.luaState));

    /// <summary>
    /// Engine is written with its full name because, inside Corvane.Lua, the bare word finds the
    /// namespace Corvane.Engine before the class. The vector, quaternion, colour and rectangle
    /// types go through RegisterValue, the others through Register.
    /// </summary>
    public static void Core(LuaClassRegistry registry) => registry
        .Register<Corvane.Engine.Engine>()
        .Register<SceneObject>()
        .Register<Component>()
        .Register<Transform>()
        .Register(typeof(TransformValues))
        .Register<Scene>()
        .Register<Corvane.Engine.SceneManager>()
        .Register<LoadSceneMode>()
        .Register<SceneLoadRequest>()
        .Register<EngineTime>()
        .Register<Corvane.Engine.Screen>()
        .Register<Corvane.Engine.Application>()
        .Register<Corvane.Engine.Platform.PlatformKind>()
        .RegisterValue<Vector2>()
        .RegisterValue<Vector3>()
        .RegisterValue<Vector4>()
        .RegisterValue<Quaternion>()
        .RegisterValue<Color>()
        .RegisterValue<Color32>()
        .RegisterValue<Rect>()
        .Register<LuaLooper>()
        .Register<LuaEvent>();

    /// <summary>
    /// Bounds and Gradient are entered with Register, while Core enters Rect and Color with
    /// RegisterValue, so check which of the two a new type needs before copying a neighbouring
    /// line.
    /// </summary>
    public static void Render(LuaClassRegistry registry) => registry
        .Register<Camera>()
        .Register<CameraClearFlags>()
        .Register<Renderer>()
        .Register<SpriteRenderer>()
        .Register<MeshRenderer>()
        .Register<MeshFilter>()
        .Register<Mesh>()
        .Register<Material>()
        .Register<PropertyBlock>()
        .Register<Shader>()
        .Register<Texture>()
        .Register<Texture2D>()
        .Register<RenderTexture>()
        .Register<RenderTextureFormat>()
        .Register<TextureFormat>()
        .Register<TextureWrapMode>()
        .Register<FilterMode>()
        .Register<Sprite>()
        .Register<SortingLayers>()
        .Register(typeof(Graphics))
        .Register<Bounds>()
        .Register<Gradient>()
        .Register<BlendFactor>();

    /// <summary>
    /// Naming a class enters that class alone, so the types used with it need lines of their own:
    /// Image is followed by ImageType, and Canvas by CanvasRenderMode.
    /// </summary>
    public static void UI(LuaClassRegistry registry) => registry
        .Register<UIRectangle>()
        .Register<Canvas>()
        .Register<CanvasRenderMode>()
        .Register<CanvasScaler>()
        .Register<CanvasScaleMode>()
        .Register<CanvasMatchMode>()
        .Register<CanvasGroup>()
        .Register<Graphic>()
        .Register<Image>()
        .Register<ImageType>()
        .Register<RawImage>()
        .Register<Text>()
        .Register<TextOverflow>()
        .Register<TextLayout>()
        .Register<TextLine>()
        .Register<UIFont>()
        .Register<UIAlignment>()
        .Register<Button>()
        .Register<ScrollView>()
        .Register<LayoutGroup>()
        .Register<RowLayoutGroup>()
        .Register<ColumnLayoutGroup>()
        .Register<RectMask>()
        .Register<PointerEvent>()
        .Register<UIEventSystem>();

    /// <summary>
    /// The typeof overload takes a Type at run time, so it also accepts a static class, which C#
    /// does not allow as a type argument of Register.
    /// </summary>
    public static void Audio(LuaClassRegistry registry) => registry
        .Register<AudioSource>()
        .Register<AudioClip>()
        .Register(typeof(AudioListener));

    public static void Input(LuaClassRegistry registry) => registry
        .Register<InputSystem>()
        .Register<KeyCode>()
        .Register<ScriptedPointerSource>()
        .Register<TouchPhase>()
        .Register<PointerButton>();

    public static void Net(LuaClassRegistry registry) => registry
        .Register<WebRequest>()
        .Register<RequestResult>();

    public static void Tweening(LuaClassRegistry registry) => registry
        .Register<Tween>()
        .Register<Sequence>()
        .Register(typeof(Tweens))
        .Register(typeof(TweenExtensions))
        .Register(typeof(UITweenExtensions))
        .Register<Ease>()
        .Register<TweenState>();

    public static void Assets(LuaClassRegistry registry) => registry
        .Register<AssetBundle>()
        .Register<TextAsset>()
        .Register<ResourceRequest>();

    /// <summary>
    /// Physics and Physics2D become globals, while the rest are preload entries. A script can
    /// therefore name Physics2D at once, but must require "Corvane.Engine.Physics.RaycastHit2D"
    /// before it names that type.
    /// </summary>
    public static void Physics(LuaClassRegistry registry) => registry
        .Register(typeof(Corvane.Engine.Physics.Physics))
        .Register(typeof(Physics2D))
        .AddPreload(typeof(Collider))
        .AddPreload(typeof(BoxCollider))
        .AddPreload(typeof(SphereCollider))
        .AddPreload(typeof(MeshCollider))
        .AddPreload(typeof(Collider2D))
        .AddPreload(typeof(BoxCollider2D))
        .AddPreload(typeof(CircleCollider2D))
        .AddPreload(typeof(PolygonCollider2D))
        .AddPreload(typeof(Rigidbody2D))
        .AddPreload(typeof(RigidbodyType2D))
        .AddPreload(typeof(Joint2D))
        .AddPreload(typeof(HingeJoint2D))
        .AddPreload(typeof(DistanceJoint2D))
        .AddPreload(typeof(Collision))
        .AddPreload(typeof(Collision2D))
        .AddPreload(typeof(ContactPoint))
        .AddPreload(typeof(ContactPoint2D))
        .AddPreload(typeof(Ray))
        .AddPreload(typeof(RaycastHit))
        .AddPreload(typeof(RaycastHit2D));
}

using Corvane.Engine;
using Corvane.Lua.Binding;

namespace Corvane.Lua;

/// <summary>
/// The engine classes scripts use, entered as globals. Each engine area adds its classes here with one
/// line each as it lands. The globals <c>Time</c>, <c>Screen</c>, <c>Application</c> and
/// <c>SceneManager</c> are the running engine's instances (set by <see cref="LuaState.Start"/>).
/// </summary>
public static class EngineClasses
{
    public static void Register(LuaClassRegistry registry) => registry
        .Register<Corvane.Engine.Engine>()
        .Register<SceneObject>()
        .Register<Component>()
        .Register<Transform>()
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
}

using Corvane.Lua.Annotations;

namespace Corvane.Lua.Tests;

public sealed class EngineClassesTests
{
    [Fact]
    public void Engine_areas_are_reachable_from_scripts_and_physics_classes_load_on_require()
    {
        using var f = new LuaFixture();
        Assert.Null(f.Eval("return BoxCollider2D"));
        Assert.Equal(true, f.Eval("""
            local Box = require "Corvane.Engine.Physics.BoxCollider2D"
            local o = SceneObject("crate")
            local camera = o:AddComponent(Camera)
            return Box == BoxCollider2D and o:GetComponent(Camera) == camera and math.type(Ease.Linear) == "integer"
            """));
        var files = AnnotationWriter.Build(f.State.Classes);
        Assert.Contains("---@class BoxCollider2D", files[AnnotationWriter.GlobalFileName]);
        Assert.Contains("---@class Camera : Component", files[AnnotationWriter.GlobalFileName]);
    }
}

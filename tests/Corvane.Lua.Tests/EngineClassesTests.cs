/*
 * Checks engine classes from the script side: which are there at once, which need a require, and
 * whether text layout can be set and read. Each test has its own fixture and joins several results
 * into one returned value.
 */
using Corvane.Lua.Annotations;

namespace Corvane.Lua.Tests;

public sealed class EngineClassesTests
{
    [Fact]
    public void Engine_areas_are_reachable_from_scripts_and_physics_classes_load_on_require()
    {
        using var f = new LuaFixture();
        // The global is nil until the require below, which both returns the class table and sets
        // the global.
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

    [Fact]
    public void Scripts_wrap_cut_and_shrink_text_and_read_how_it_was_laid_out()
    {
        using var f = new LuaFixture();
        // The layout is taken while overflow is Shrink, but shownFontSize is read after the switch
        // to Ellipsis, so it must be the full fontSize of 10 again.
        Assert.Equal("2 true true", f.Eval("""
            local o = SceneObject("label")
            local text = o:AddComponent(Text)
            o.Transform.sizeDelta = Vector2(30, 100)
            text.text = "aa bb cc"
            text.fontSize = 10
            text.wrap = true
            text.lineSpacing = 1.5
            text.overflow = TextOverflow.Shrink
            text.minFontSize = 4
            local layout = text:Layout()
            text.overflow = TextOverflow.Ellipsis
            return layout.lines.Count .. " " .. tostring(text.preferredHeight > 0 and text.shownFontSize == 10) .. " " .. tostring(text.overflow == TextOverflow.Ellipsis)
            """));
    }
}

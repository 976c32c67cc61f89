/*
 * Checks the Lua annotation text made from the classes registered in a script state. One test has
 * the writer put files in a temporary folder and reads them back; the other looks at the texts
 * Build returns, keyed by file name. Both look for fragments, not whole files, so a newly
 * registered class leaves them passing, while a changed order of the parameter, return and
 * overload lines breaks them.
 */
using Corvane.Lua.Annotations;
using Corvane.Lua.Tests.Fixtures;

namespace Corvane.Lua.Tests;

public sealed class AnnotationWriterTests
{
    [Fact]
    public void Every_registered_class_and_member_is_annotated_in_the_file_of_its_namespace()
    {
        using var f = new LuaFixture();
        // Only the first class gets a namespace name, so it is looked for in SQLiteExtension.lua
        // and the other two in the global file.
        f.State.Classes.Register<KeyValueStoreShape>("SQLiteExtension").Register<DragShape>().Register<ScriptSurface>();
        var folder = Path.Combine(f.Host.Engine.Paths.TemporaryCacheFolder, "annotations");
        Directory.CreateDirectory(folder);
        // Neither Gone.lua nor mine.lua is named after a registered namespace. The first holds
        // generated text and must be deleted by Write, the second does not and must stay, so the
        // content has to decide.
        File.WriteAllText(Path.Combine(folder, "Gone.lua"), AnnotationWriter.Build(f.State.Classes)["SQLiteExtension.lua"]);
        File.WriteAllText(Path.Combine(folder, "mine.lua"), "-- written by hand");
        var files = AnnotationWriter.Write(f.State.Classes, folder);
        Assert.Contains(Path.Combine(folder, AnnotationWriter.GlobalFileName), files);
        Assert.False(File.Exists(Path.Combine(folder, "Gone.lua")));
        Assert.True(File.Exists(Path.Combine(folder, "mine.lua")));
        var global = File.ReadAllText(Path.Combine(folder, AnnotationWriter.GlobalFileName));
        var sqlite = File.ReadAllText(Path.Combine(folder, "SQLiteExtension.lua"));
        Assert.Contains("SQLiteExtension = SQLiteExtension or {}", sqlite);
        Assert.Contains("---@class SQLiteExtension.KeyValueStoreShape\n", sqlite);
        // One overload of SetValue supplies the parameter lines and the function stub; the others
        // become overload lines, with a C# long written as integer.
        Assert.Contains("---@param table string\n---@param key string\n---@param value string\n", sqlite);
        Assert.Contains("---@overload fun(table: string, key: string, value: integer)\n", sqlite);
        Assert.Contains("function SQLiteExtension.KeyValueStoreShape:SetValue(table, key, value) end", sqlite);
        Assert.Contains("---@field LastForm string\n", sqlite);
        Assert.Contains("---@class Transform : Component\n", global);
        Assert.Contains("---@field position Vector3\n", global);
        // The values come from the enumeration itself: TweenPosition stays 5 and is not numbered
        // on to 2.
        Assert.Contains("---@enum DragShape.DragBackEffect\nDragShape.DragBackEffect = {\n    None = 0,\n    Immediately = 1,\n    TweenPosition = 5,\n}", global);
        Assert.Contains("---@alias DragShape.DragValidCheck fun(drag: DragShape, distance: number): boolean", global);
        Assert.Contains("---@field validCheck DragShape.DragValidCheck\n", global);
        // Action<float> is written out in place with its own parameter name, obj, whereas the
        // named delegate DragValidCheck gets an alias that the field refers to.
        Assert.Contains("---@field OnProgress fun(obj: number)\n", global);
        Assert.Contains("---@field Dropped LuaEvent", global);
        Assert.Contains("---@return DragShape\n---@overload fun(name: string): DragShape\nfunction DragShape.New() end", global);
        Assert.Contains("function DragShape.RunCheck(drag, check, distance) end", global);
        Assert.Contains("function Vector3.New(x, y, z) end", global);
    }

    [Fact]
    public void The_annotations_list_what_scripts_reach_with_types_and_summaries()
    {
        using var f = new LuaFixture();
        f.State.Classes.Register<ScriptSurface>().Register<Shape>();
        var files = AnnotationWriter.Build(f.State.Classes);
        var global = files[AnnotationWriter.GlobalFileName];
        Assert.Contains("---@field rows string[][]\n", global);
        Assert.Contains("---@field byId table<integer, Shape>\n", global);
        Assert.Contains("---@param ... string\n---@return string\nfunction ScriptSurface:Join(...) end", global);
        Assert.Contains("---@param T table\n---@return string\nfunction ScriptSurface:Named(T) end", global);
        // An extension method shows up twice: on Transform, where the object before the colon
        // fills the first parameter, and as a plain function that lists the transform.
        Assert.Contains("function Transform:MoveTo(to, duration) end", global);
        Assert.Contains("function TweenExtensions.MoveTo(transform, to, duration) end", global);
        Assert.Contains("--- Moves the world position.\n", global);
        Assert.Contains("function SceneObject:GetComponentsInChildren(T, includeInactive) end", global);
        Assert.DoesNotContain("Engine:Step(", global);
        Assert.DoesNotContain("Engine:MakeCurrent(", global);
        Assert.DoesNotContain("function SceneObject:GetHashCode", global);
        Assert.Contains("UpdateBeat = nil", files[AnnotationWriter.LibraryFileName]);
        Assert.Contains("function Task.WaitSeconds(seconds) end", files[AnnotationWriter.LibraryFileName]);
        Assert.Contains("package.loaded[\"cjson\"] = cjson", files[AnnotationWriter.LibraryFileName]);
    }
}

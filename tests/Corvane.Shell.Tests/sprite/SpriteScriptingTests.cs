/*
 * Runs Lua snippets and a JSON template in a ScriptHost engine and checks what the touch
 * components do when set up that way. The constructor adds an input system fed by a scripted
 * pointer and the main camera before a test evaluates its first script. The script tests define
 * objects, handlers and global variables in one Eval, then move the pointer or tap a key between
 * host frames, and read the globals back as text through later Evals. The template test
 * instantiates its objects and reads their components directly from C#.
 */
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Input;
using Corvane.Engine.Render;
using Corvane.Shell.Tests.Script;

namespace Corvane.Shell.Tests.Sprites;

/// <summary>The touch components and helpers as game scripts and object templates use them.</summary>
public sealed class SpriteScriptingTests : IDisposable
{
    private readonly ScriptHost _host = new();
    private readonly ScriptedPointerSource _pointer = new();

    public SpriteScriptingTests()
    {
        _host.WriteStartBundles(ScriptHost.CountingMain);
        _host.Engine.AddSystem(new InputSystem(_pointer));
        // 720 × 1280 pixels seeing 10 units high: 128 pixels a unit, the world origin at (360, 640).
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Turns world units into pixels for the camera set up in the constructor: (2, 0) becomes (616,
    /// 640).
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(360f + x * 128f, 640f + y * 128f);

    /// <summary>
    /// Results are compared as text, and a null result reads as "nil".
    /// </summary>
    private string Eval(string lua) => _host.Eval(lua)?.ToString() ?? "nil";

    [Fact]
    public void A_script_drags_a_piece_onto_a_bin_with_callbacks_and_the_enumerations()
    {
        // Bin is on layer 5 and the drop mask 32 is 1 << 5, so the drop looks for Bin's layer. The
        // log and drag variables are global, which lets a later Eval read the log. The hover
        // handler adds an entry only if the last one is not already a hover, so a hover lasting
        // many frames leaves one entry. The hits come from the host and count from 0, unlike the
        // Lua table log.
        Eval("""
            local Box = require "Corvane.Engine.Physics.BoxCollider2D"
            local function sprite(name, x)
                local o = SceneObject(name)
                o.Transform.position = Vector3(x, 0, 0)
                o:AddComponent(SpriteRenderer)
                o:AddComponent(Box)
                return o
            end
            log = {}
            local piece = sprite("Piece", 0)
            sprite("Bin", 2).Layer = 5
            drag = piece:AddComponent(SpriteDrag)
            drag.sendHoverEvent = true
            drag.dropRayCastMask = 32
            drag.triggerType = SpriteDrag.TriggerType.Circle
            drag.releaseAutoBack = true
            drag.backEffect = SpriteDrag.DragBackEffect.TweenPosition
            drag.DragValidCheckEvent:Add(function() log[#log + 1] = "check" return true end)
            drag.OnHoverColliderAction:Add(function(d, hits) if log[#log] ~= "hover" then log[#log + 1] = "hover" end end)
            drag.OnDropColliderAction:Add(function(d, hits) log[#log + 1] = "drop " .. #hits .. " " .. hits[0].SceneObject.Name end)
            drag.OnTweenBackAction:Add(function(d) log[#log + 1] = "back " .. tostring(d.isDragging) end)
            """);
        _host.Host.Step();

        _pointer.MoveMouse(Screen(0f, 0f));
        _pointer.PressMouse();
        _host.Host.Step();
        _host.Host.Step();
        _pointer.MoveMouse(Screen(2f, 0f));
        // The pointer jumps to Bin in one move; the frames that follow, with the button still
        // held, give the piece time to get there before the release.
        _host.Host.StepFrames(80);
        _pointer.ReleaseMouse();
        _host.Host.StepFrames(60);

        // The drag check comes once, before the hover, and isDragging is already false when the
        // tween back reports.
        Assert.Equal("check,hover,drop 1 Bin,back false", Eval("return table.concat(log, ',')"));
        // The piece was dropped on Bin at x = 2, so an x of 0 shows that releaseAutoBack brought
        // it to where it started.
        Assert.Equal("0", Eval("return string.format('%g', SceneObject.Find('Piece').Transform.position.x)"));
        // A script sees an enumeration member as its number.
        Assert.Equal("2", Eval("return SpriteDrag.DragBackEffect.TweenPosition"));
    }

    [Fact]
    public void A_script_hears_the_touch_router_and_makes_touch_records()
    {
        // Both handlers append to the one list, so their order can be checked too. The record made
        // at the end has its detal set and read back within the script, which shows that scripts
        // can create the nested type and write its fields.
        Eval("""
            local Box = require "Corvane.Engine.Physics.BoxCollider2D"
            local coin = SceneObject("Coin")
            coin:AddComponent(Box)
            local router = SceneObject("Router"):AddComponent(SpriteLayerInputManager)
            taps = {}
            router.OnClick:Add(function(e) taps[#taps + 1] = e.pressObject.Name end)
            router.OnClickNone:Add(function(e) taps[#taps + 1] = "none" end)
            local made = SpriteLayerInputManager.TouchEvent()
            made.detal = Vector3(1, 2, 3)
            madeY = made.detal.y
            """);
        // Each point gets one frame for the press and one for the release. The first point hits
        // Coin at the origin and the second hits nothing, so the list reads Coin and then none.
        foreach (var at in new[] { Screen(0f, 0f), Screen(3f, 3f) })
        {
            _pointer.MoveMouse(at);
            _pointer.PressMouse();
            _host.Host.Step();
            _pointer.ReleaseMouse();
            _host.Host.Step();
        }

        Assert.Equal("Coin,none", Eval("return table.concat(taps, ',')"));
        Assert.Equal("2", Eval("return madeY"));
    }

    [Fact]
    public void Scripts_call_the_helpers_and_hear_the_back_action()
    {
        // The two transform helpers are called in both forms a script can use, as a method of the
        // transform and as a function of the class that declares it.
        Eval("""
            backs = 0
            InputSystem.Current.backPressed:Add(function() backs = backs + 1 end)
            local t = SceneObject("T").Transform
            t:SetPosY(4)
            TransformExtension.SetLocalScaleZ(t, 3)
            flipped = MathUtil.FlipNegative(Rect(10, 10, -4, -6))
            """);
        // The handler on backPressed is expected to run once for a tap of Escape, within the
        // single frame that follows.
        _pointer.TapKey(KeyCode.Escape);
        _host.Host.Step();

        Assert.Equal("1", Eval("return backs"));
        Assert.Equal("256", Eval("return KeyCode.Escape"));
        Assert.Equal("4 3", Eval("local t = SceneObject.Find('T').Transform return string.format('%g %g', t.position.y, t.localScale.z)"));
        // Rect(10, 10, -4, -6) spans x from 6 to 10 and y from 4 to 10, so the flipped one starts
        // at (6, 4) and measures 4 by 6.
        Assert.Equal("6 4 4 6", Eval("return string.format('%g %g %g %g', flipped.x, flipped.y, flipped.width, flipped.height)"));
        // The first two rectangles share only the edge x = 1, which does not count as an overlap.
        // The last one has negative sizes and covers x from 0.5 to 2 and y from 0.5 to 1, so it
        // does overlap the unit square.
        Assert.Equal("false true", Eval("return tostring(MathUtil.Intersect(Rect(0, 0, 1, 1), Rect(1, 0, 1, 1))) .. ' ' .. tostring(MathUtil.Intersect(Rect(0, 0, 1, 1), Rect(2, 1, -1.5, -0.5)))"));
        // A generic helper takes its element type first in scripts.
        Assert.Equal("2 3", Eval("local r = MathUtil.RandomSort(Vector3, { Vector3(1, 0, 0), Vector3(2, 0, 0) }) return #r .. ' ' .. string.format('%g', r[0].x + r[1].x)"));
        Assert.Equal("false", Eval("return tostring(InputUtil.isOnUI)"));
    }

    [Fact]
    public void Templates_set_up_the_drag_the_router_and_the_paged_view()
    {
        // What the app does when it puts the launch scene into the build.
        ComponentTypeRegistry.Of(_host.Engine).RegisterAssembly(typeof(SpriteDrag).Assembly);
        // The fields show the forms a template may use: enumerations by name, a vector as an array
        // or as an object with only x, and references as paths from the template's root, such as
        // Piece/Tip. The function passed last answers null to whatever it is asked.
        var template = TemplateReader.ReadTemplate(_host.Engine, "Sorting", """
            {
              "name": "Sorting",
              "components": [ { "type": "SpriteLayerInputManager", "fields": { "clickDelta": 0.3, "messageReceiver": { "$ref": "" } } } ],
              "children": [
                { "name": "Piece", "components": [
                  { "type": "SpriteDrag", "fields": {
                    "backEffect": "ScaleDestroy", "triggerType": "Range", "triggerRange": [1, 2],
                    "dragOffset": { "x": 0.5 }, "triggerPos": { "$ref": "Piece/Tip" }, "tweenEase": "OutQuad" } } ],
                  "children": [ { "name": "Tip" } ] },
                { "name": "Book", "components": [
                  { "type": "PageViewEx", "fields": { "isLoop": true, "pageIndicator": { "$ref": "Dots" } } } ] },
                { "name": "Dots", "components": [ { "type": "PageIndicator", "fields": { "dotSize": 12 } } ] }
              ]
            }
            """, (_, _, _) => null);
        // The checks below run on the instantiated object, so its references must point into it:
        // triggerPos has to be the Tip under made, and messageReceiver made itself.
        var made = SceneObject.Instantiate(template);

        var drag = made.Transform.Find("Piece")!.SceneObject.GetComponent<SpriteDrag>()!;
        Assert.Equal(SpriteDrag.DragBackEffect.ScaleDestroy, drag.backEffect);
        Assert.Equal(SpriteDrag.TriggerType.Range, drag.triggerType);
        Assert.Equal(new Vector2(1f, 2f), drag.triggerRange);
        Assert.Equal(0.5f, drag.dragOffset.x);
        Assert.Same(made.Transform.Find("Piece/Tip"), drag.triggerPos);
        var router = made.GetComponent<SpriteLayerInputManager>()!;
        Assert.Equal(0.3f, router.clickDelta);
        Assert.Same(made, router.messageReceiver);
        var view = made.Transform.Find("Book")!.SceneObject.GetComponent<PageViewEx>()!;
        Assert.True(view.isLoop);
        // The reference names the object Dots, yet the field holds its PageIndicator component,
        // recognised by the dotSize of 12.
        Assert.Equal(12f, view.pageIndicator!.dotSize);
    }
}

/*
 * Checks which pointer and drag handlers of a Lua module are called by each of three Lua UI
 * components. The constructor writes a bundle whose Touch module appends handler names to the
 * global table calls, then adds scripted mouse input and an event system. A test builds one button
 * with the component under test, then plays a mouse path through Gesture, which steps the engine
 * after each pointer change and returns the logged names in order.
 */
using Corvane.Engine;
using Corvane.Engine.Input;
using Corvane.Engine.UI;

namespace Corvane.Shell.Tests.Script;

public sealed class UIForwardingTests : IDisposable
{
    private static readonly string[] PointerEvents = ["OnPointerUp", "OnPointerDown", "OnPointerEnter", "OnPointerExit", "OnPointerClick"];
    private static readonly string[] DragEvents = ["OnBeginDrag", "OnDrag", "OnEndDrag"];

    private readonly ScriptHost _host = new();
    private readonly ScriptedPointerSource _pointer = new();

    public UIForwardingTests()
    {
        _host.WriteStartBundles(ScriptHost.CountingMain);
        // A handler called with a nil event logs its name with " without event" added, so a lost
        // argument fails the exact comparisons as surely as a missing call.
        var methods = string.Concat(PointerEvents.Concat(DragEvents).Select(e =>
            $"function Touch:{e}(ev) calls[#calls + 1] = '{e}' .. (ev ~= nil and '' or ' without event') end\n"));
        _host.WriteBundle("lua_ui", new Dictionary<string, string>
        {
            ["Touch.lua"] = "calls = {} local Touch = {} Touch.__index = Touch function Touch.New() return setmetatable({}, Touch) end\n" + methods + "return Touch",
        });
        _host.Engine.AddSystem(new InputSystem(_pointer));
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
    }

    public void Dispose() => _host.Dispose();

    private T Button<T>() where T : LuaComponent, new()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRaycaster>();
        var box = new SceneObject("Button").AddComponent<UIRectangle>();
        box.SetParent(canvas.Transform, worldPositionStays: false);
        (box.anchorMin, box.anchorMax, box.pivot) = (Vector2.zero, Vector2.zero, Vector2.zero);
        (box.anchoredPosition, box.sizeDelta) = (new Vector2(100, 100), new Vector2(200, 200));
        box.SceneObject.AddComponent<Image>();
        // The object stays inactive while the component is added, so luaPath is already set when
        // activation comes.
        box.SceneObject.SetActive(false);
        var c = box.SceneObject.AddComponent<T>();
        c.luaPath = "UI/Touch";
        box.SceneObject.SetActive(true);
        return c;
    }

    private string[] Gesture(params Vector2[] path)
    {
        // Emptying the log first keeps the button's earlier gestures out of the result.
        LuaManager.Instance.DoLuaString("calls = {}", "=reset");
        _pointer.MoveMouse(path[0]);
        _host.Host.Step();
        _pointer.PressMouse();
        _host.Host.Step();
        foreach (var p in path.Skip(1))
        {
            _pointer.MoveMouse(p);
            _host.Host.Step();
        }
        _pointer.ReleaseMouse();
        _host.Host.Step();
        // This point lies outside the button, which spans 100 to 300 on both axes, so a pending
        // exit is logged in this gesture and not the next.
        _pointer.MoveMouse(new Vector2(700, 1200));
        _host.Host.Step();
        var joined = (string)_host.Eval("return table.concat(calls, '|')")!;
        // Splitting an empty string would give one empty entry, hence the separate case for no
        // calls.
        return joined.Length == 0 ? [] : joined.Split('|');
    }

    [Fact]
    public void Pointer_components_hear_presses_and_clicks_but_not_drags()
    {
        Button<LuaVexaUIComponent>();

        var tap = Gesture(new Vector2(150, 150));
        var drag = Gesture(new Vector2(150, 150), new Vector2(200, 150), new Vector2(250, 160));

        Assert.Equal(["OnPointerEnter", "OnPointerDown", "OnPointerUp", "OnPointerClick", "OnPointerExit"], tap);
        Assert.Empty(drag.Intersect(DragEvents));
        Assert.Contains("OnPointerDown", drag);
    }

    [Fact]
    public void Drag_components_hear_drags_only()
    {
        Button<LuaVexaUIDragerComponent>();

        var drag = Gesture(new Vector2(150, 150), new Vector2(200, 150), new Vector2(250, 160));

        Assert.Equal(["OnBeginDrag", "OnDrag", "OnDrag", "OnEndDrag"], drag);
    }

    [Fact]
    public void The_combined_component_hears_pointer_and_drag_events()
    {
        Button<LuaVexaUIPointerAndDragerComponent>();

        var drag = Gesture(new Vector2(150, 150), new Vector2(200, 150), new Vector2(250, 160));

        // Two moves after the press give two OnDrag entries, the first right after OnBeginDrag.
        // The drag suppresses OnPointerClick, and OnPointerUp comes before OnEndDrag.
        Assert.Equal(["OnPointerEnter", "OnPointerDown", "OnBeginDrag", "OnDrag", "OnDrag", "OnPointerUp", "OnEndDrag", "OnPointerExit"], drag);
    }
}

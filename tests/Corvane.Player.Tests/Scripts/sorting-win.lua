-- Plays the sorting game to the win through the home screen with the scripted finger of game-driver.lua
-- (put before this file): install from the CDN, open, level 1 on a fixed layout, a shape dropped into the
-- wrong bin (it goes back where it was), a tap on a bin, a shape held over its bin (lit) and let go, every
-- other shape into its bin, the win, the next level from the win box, "Back" home, delete (the game's
-- table is emptied).
local check, frames, seconds, waitFor, tap = Drive.check, Drive.frames, Drive.seconds, Drive.waitFor, Drive.tap
local seed = 11

local function camera()
    return SceneObject.Find("[SortingWorld]/Camera"):GetComponent(Camera)
end

local function world(name)
    return SceneObject.Find("[SortingWorld]/World/" .. name)
end

local function screenOf(o)
    local p = camera():WorldToScreenPoint(o.Transform.position)
    return Vector2(p.x, p.y)
end

local function piecesOf(kind, sorted)
    local result = {}
    for _, piece in ipairs(Sorting.State().pieces) do
        if piece.kind == kind and piece.sorted == sorted then
            table.insert(result, piece.name)
        end
    end
    return result
end

-- Drags the shape into the bin of kind.
local function sort(piece, kind)
    Drive.drag(screenOf(world(piece)), screenOf(world("Bin_" .. kind)), 20, 30)
    seconds(0.5)
end

local function summary()
    local s = Sorting.State()
    return string.format("left=%d wrong=%d last=%s won=%s", s.left, s.wrong, tostring(s.last), tostring(s.won))
end

local steps = {
    { "install", function() assert(Home.Install("sorting")) end },
    { "installed", function() waitFor(function() return Home.State().busy == nil and Drive.row("sorting").installed end) end },
    { "open", function() assert(Home.Open("sorting")) end },
    { "opened", function() waitFor(function() return Home.State().screen == "app" end) end },
    { "start", function()
        assert(Sorting.Start("1", seed))
        seconds(0.6)
    end },
    { "wrong", function()
        local piece = piecesOf("ball", false)[1]
        local before = world(piece).Transform.position
        sort(piece, "block")
        local after = world(piece).Transform.position
        check("after-wrong", summary())
        check("back-home", string.format("%.2f", (after - before).magnitude))
    end },
    { "tap-bin", function()
        Drive.tapAt(screenOf(world("Bin_ball")))
        frames(3)
        check("bin-scale", string.format("%.2f", world("Bin_ball").Transform.localScale.x))
        seconds(0.4)
    end },
    { "mid", function()
        sort(piecesOf("ball", false)[1], "ball")
        check("after-right", summary())
        check("sorted-gone", world(piecesOf("ball", true)[1]) == nil)
    end },
    -- A block held over its bin lights the bin up; let go, it drops in.
    { "hover", function()
        local piece = piecesOf("block", false)[1]
        Drive.drag(screenOf(world(piece)), screenOf(world("Bin_block")), 20, 30, true)
        check("bin-lit", tostring(world("Bin_block"):GetComponent(SpriteRenderer).color))
        check("bin-lit-scale", string.format("%.2f", world("Bin_block").Transform.localScale.x))
    end },
    { "drop", function()
        Drive.finger:ReleaseMouse()
        seconds(0.5)
        check("bin-after", tostring(world("Bin_block"):GetComponent(SpriteRenderer).color))
    end },
    { "win", function()
        for _, kind in ipairs({ "ball", "block" }) do
            for _, piece in ipairs(piecesOf(kind, false)) do
                sort(piece, kind)
            end
        end
        local s = Sorting.State()
        check("after-win", summary())
        check("record", s.record)
        check("best-is-time", s.best ~= nil and math.abs(s.best - s.seconds) < 0.01)
        check("win-box", SceneObject.Find("[Sorting]/Level/Win/Box") ~= nil)
    end },
    { "celebrated", function() seconds(1.2) end },
    { "next", function()
        tap("[Sorting]/Level/Win/Box/Next")
        local s = Sorting.State()
        check("next-level", s.level .. " " .. #s.pieces)
    end },
    { "back", function() tap("[Sorting]/Level/Back") end },
    { "home", function() waitFor(function() return Home.State().screen == "home" and Home.IsShown() end) end },
    { "world-gone", function() check("world-left", SceneObject.Find("[SortingWorld]") ~= nil) end },
    { "delete", function() assert(Home.Delete("sorting", true)) end },
    { "deleted", function()
        check("table-after-delete", SQLiteExtension.SQLite.Instance:GetValue("sorting", "best_1", "none"))
        assert(not Drive.row("sorting").installed)
    end },
}

Drive.Run(steps)

-- Plays Paint & Spin to a finished toy through the home screen with the scripted finger of game-driver.lua
-- (put before this file): install from the CDN, open, pick a colour and a brush by tapping them, paint
-- rows across the ball's face, turn it with a drag beside it (it keeps turning a moment after the finger
-- lifts), paint again, and so on until the ball is painted all over; then clear, the next toy, "Back"
-- home, delete (the game's table is emptied).
local check, frames, seconds, waitFor, tap = Drive.check, Drive.frames, Drive.seconds, Drive.waitFor, Drive.tap

local function camera()
    return SceneObject.Find("[Paint3dWorld]/Camera3D"):GetComponent(Camera)
end

-- The toy's middle on the screen and its radius there, in pixels.
local function onScreen()
    local stage = SceneObject.Find("[Paint3dWorld]/Stage").Transform.position
    local c = camera():WorldToScreenPoint(stage)
    local edge = camera():WorldToScreenPoint(Vector3(stage.x + 1.3, stage.y, stage.z))
    return c.x, c.y, edge.x - c.x
end

-- One stroke across the toy's face at the height f (-1..1 of its radius), over the share across of it.
local function paintRow(f, across)
    local x, y, r = onScreen()
    local w = r * math.sqrt(math.max(0, 1 - f * f)) * (across or 0.97)
    Drive.drag(Vector2(x - w, y + f * r), Vector2(x + w, y + f * r), 8, 0)
end

local function paintFace()
    for f = -0.9, 0.91, 0.2 do
        paintRow(f)
    end
end

-- A drag beside the toy (left of it) by (dx, dy) pixels, held still at its end (no fling) unless fling.
local function turn(dx, dy, fling)
    local x, y, r = onScreen()
    local from = Vector2(x - r * 1.12, y)
    Drive.drag(from, Vector2(from.x + dx, from.y + dy), 10, fling and 0 or 12)
end

local steps = {
    { "install", function() assert(Home.Install("paint3d")) end },
    { "installed", function() waitFor(function() return Home.State().busy == nil and Drive.row("paint3d").installed end) end },
    { "open", function() assert(Home.Open("paint3d")) end },
    { "opened", function() waitFor(function() return Home.State().screen == "app" end) end },
    { "start", function()
        frames(3)
        local s = PaintToy.State()
        check("start", string.format("%s %s %s %.2f", s.toy, s.colour, s.brush, s.progress))
    end },
    { "pick", function()
        tap("[Paint3d]/Palette/Button_blue")
        tap("[Paint3d]/Brushes/Brush_big")
        local s = PaintToy.State()
        check("picked", s.colour .. " " .. s.brush)
    end },
    { "mid", function()
        paintFace()
        local s = PaintToy.State()
        check("one-face", string.format("%.2f", s.progress))
        check("strokes", s.strokes)
        -- A fling: the toy goes on turning after the finger lifts, and slows down.
        local _, _, r = onScreen()
        turn(r * 0.8, 0, true)
        local fling = PaintToy.State()
        check("flung", fling.turning > 30)
        local before = fling.turned
        frames(20)
        local after = PaintToy.State()
        check("coasting", after.turned > before and after.turning < fling.turning)
        seconds(3)
        check("stopped", PaintToy.State().turning)
        tap("[Paint3d]/Palette/Button_rainbow")
        paintFace()
    end },
    { "win", function()
        local _, _, r = onScreen()
        local moves = { { 0.9, 0 }, { 0.9, 0 }, { 0, 0.8 }, { 0.9, 0 }, { 0, -1.6 }, { 0.9, 0 }, { 0.9, 0 }, { 0, 0.8 }, { 0.45, 0 }, { 0, 0.8 }, { 0.9, 0 } }
        for i, m in ipairs(moves) do
            if PaintToy.State().won then
                break
            end
            tap("[Paint3d]/Palette/Button_" .. PaintToy.Colours[i % 6 + 1].name)
            turn(m[1] * r, m[2] * r, false)
            paintFace()
            check("pass-" .. i, string.format("%.3f", PaintToy.State().progress))
        end
        local s = PaintToy.State()
        check("won", s.won)
        check("at-least", s.progress >= PaintToy.FinishAt)
        check("finished-ball", s.finished.ball)
    end },
    { "celebrated", function() seconds(1) end },
    { "painting-after-win", function()
        local before = PaintToy.State().progress
        paintRow(0)
        check("still-won", tostring(PaintToy.State().won) .. " " .. tostring(PaintToy.State().progress >= before))
    end },
    { "next", function()
        tap("[Paint3d]/NewToy")
        seconds(0.5)
        local s = PaintToy.State()
        check("next", string.format("%s %.2f %s", s.toy, s.progress, tostring(s.won)))
    end },
    { "clear", function()
        paintRow(0, 0.5)
        check("painted-egg", PaintToy.State().progress > 0)
        tap("[Paint3d]/Clear")
        check("cleared", PaintToy.State().progress)
    end },
    { "back", function() tap("[Paint3d]/Back") end },
    { "home", function() waitFor(function() return Home.State().screen == "home" and Home.IsShown() end) end },
    { "delete", function() assert(Home.Delete("paint3d", true)) end },
    { "deleted", function()
        check("table-after-delete", SQLiteExtension.SQLite.Instance:GetValue("paint3d", "finished_ball", "none"))
        assert(not Drive.row("paint3d").installed)
    end },
}

Drive.Run(steps)

-- Plays the memory game to the win through the home screen with a scripted finger: install from the CDN,
-- open, the easy level on a fixed board, one miss and then every pair, the win, "Levels", the bonus level
-- unlocked by a rewarded video and started, "Back" home, open again (the best is kept), delete (the game's
-- table is emptied). Each finished step is logged as "e2e step <name>", each check as
-- "e2e check <what> <value>". E2E_STOP_AFTER (set by a line put before this file) names the step after
-- which the run holds still for a screenshot (E2E_KEEP_RUNNING) or quits.
local stopAfter = E2E_STOP_AFTER
local seed = 7

local finger = ScriptedPointerSource()
InputSystem.Current.Source = finger

local function check(what, value)
    print("e2e check " .. what .. " " .. tostring(value))
end

local function row()
    for _, a in ipairs(Home.State().apps) do
        if a.name == "memory" then
            return a
        end
    end
end

local function frames(n)
    for _ = 1, n do
        coroutine.yield()
    end
end

local function seconds(s)
    local until_ = Time.Time + s
    while Time.Time < until_ do
        coroutine.yield()
    end
end

local function waitFor(condition)
    while not condition() do
        coroutine.yield()
    end
end

-- Presses and lifts the finger on the middle of the UI object at path.
local function tap(path)
    local o = SceneObject.Find(path)
    assert(o ~= nil, "no object " .. path)
    local r = o.Transform
    local canvas = SceneObject.Find("[Memory]"):GetComponent(Canvas)
    local point = canvas:WorldToScreen(r:TransformPoint(Vector3(r.rect.center.x, r.rect.center.y, 0)))
    finger:MoveMouse(point)
    frames(1)
    finger:PressMouse()
    frames(1)
    finger:ReleaseMouse()
    frames(1)
end

local function card(i)
    return "[Memory]/Board/Cards/Slot_" .. i .. "/Card"
end

-- Card numbers of each face on the board, in the order the faces first appear.
local function pairsOf()
    local at, order = {}, {}
    for i, face in ipairs(Memory.State().faces) do
        if at[face] == nil then
            at[face] = {}
            table.insert(order, face)
        end
        table.insert(at[face], i)
    end
    local result = {}
    for _, face in ipairs(order) do
        table.insert(result, at[face])
    end
    return result
end

local function summary()
    local s = Memory.State()
    return string.format("moves=%d pairs=%d won=%s", s.moves, s.pairs, tostring(s.won))
end

local steps = {
    { "install", function() assert(Home.Install("memory")) end },
    { "installed", function() waitFor(function() return Home.State().busy == nil and row().installed end) end },
    { "open", function() assert(Home.Open("memory")) end },
    { "opened", function() waitFor(function() return Home.State().screen == "app" end) frames(2) end },
    { "start", function()
        -- The menu's buttons start a shuffled board; the run wants a known one.
        assert(Memory.Start("easy", seed))
        frames(2)
    end },
    { "miss", function()
        local p = pairsOf()
        tap(card(p[1][1]))
        tap(card(p[2][1]))
        check("after-miss", summary())
    end },
    { "mid", function() seconds(0.2) end },
    { "missed", function() waitFor(function() return not Memory.State().up[pairsOf()[1][1]] end) end },
    { "pairs", function()
        local p = pairsOf()
        for k = 1, 2 do
            tap(card(p[k][1]))
            tap(card(p[k][2]))
        end
        -- A card already face up takes no move.
        tap(card(p[1][1]))
        check("after-pairs", summary())
    end },
    { "almost", function() seconds(0.4) end },
    { "win", function()
        local p = pairsOf()
        tap(card(p[3][1]))
        tap(card(p[3][2]))
        local s = Memory.State()
        check("after-win", summary())
        check("record", s.record)
        check("best", s.best)
        check("win-box", SceneObject.Find("[Memory]/Board/Win/Box") ~= nil)
    end },
    { "celebrated", function() seconds(1.2) end },
    { "menu", function()
        tap("[Memory]/Board/Win/Box/Levels")
        check("screen", Memory.State().screen)
        check("bonus-start", Memory.Start("bonus"))
    end },
    { "unlock", function() tap("[Memory]/Menu/Level_bonus/Unlock") end },
    -- The simulated phone's rewarded video runs to its end and grants the reward.
    { "unlocked", function() waitFor(function() return Memory.IsOpen("bonus") end) frames(2) end },
    { "bonus", function()
        tap("[Memory]/Menu/Level_bonus/Play")
        check("bonus-total", Memory.State().total)
    end },
    { "back", function() tap("[Memory]/Board/Back") end },
    { "home", function() waitFor(function() return Home.State().screen == "home" and Home.IsShown() end) end },
    { "reopen", function() assert(Home.Open("memory")) end },
    { "reopened", function()
        waitFor(function() return Home.State().screen == "app" end)
        check("kept-best", Memory.Best("easy"))
    end },
    { "leave", function() assert(Home.Back()) end },
    { "home-again", function() waitFor(function() return Home.State().screen == "home" and Home.IsShown() end) end },
    { "delete", function() assert(Home.Delete("memory", true)) end },
    { "deleted", function()
        check("table-after-delete", SQLiteExtension.SQLite.Instance:GetValue("memory", "best_easy", "none"))
        assert(not row().installed)
    end },
}

-- A run held on the win for a screenshot starts the confetti again now and then, so that the last frame
-- shows the celebration whenever the run ends.
local function holdWin()
    while true do
        Particle2DSystem.PlayEffectOverUI("confetti", Vector3(Screen.Width / 2, Screen.Height * 0.85, 0))
        seconds(1.5)
    end
end

local run = coroutine.create(function()
    for _, step in ipairs(steps) do
        step[2]()
        print("e2e step " .. step[1])
        if step[1] == stopAfter then
            break
        end
    end
    if not E2E_KEEP_RUNNING then
        Engine.Current.Application:Quit()
    elseif stopAfter == "win" then
        holdWin()
    end
end)

UpdateBeat:Add(function()
    if coroutine.status(run) == "suspended" then
        local ok, message = coroutine.resume(run)
        if not ok then message = debug.traceback(run, message) end
        if not ok then
            print("e2e failed: " .. tostring(message))
            Engine.Current.Application:Quit()
        end
    end
end)
print("e2e started on " .. Home.State().screen)

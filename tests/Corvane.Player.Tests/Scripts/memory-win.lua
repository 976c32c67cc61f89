-- Plays the memory game to the win through the home screen: install from the CDN, open, the easy level on
-- a fixed board, one miss and then every pair, the win, the bonus level unlocked by a rewarded video, back
-- home, open again (the best is kept), delete (the game's table is emptied). Each finished step is logged
-- as "e2e step <name>", each check as "e2e check <what> <value>". E2E_STOP_AFTER (set by a line put before
-- this file) names the last step; after it the app quits, unless E2E_KEEP_RUNNING is set (a run that ends
-- on a screenshot).
local stopAfter = E2E_STOP_AFTER
local seed = 7

local function row()
    for _, a in ipairs(Home.State().apps) do
        if a.name == "memory" then
            return a
        end
    end
end

local function check(what, value)
    print("e2e check " .. what .. " " .. tostring(value))
end

-- Card numbers of each face on the board, so that the run can turn a pair (or a miss) on purpose.
local function pairsOf()
    local at = {}
    local order = {}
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

local waited = 0
local function after(seconds)
    return function(dt)
        waited = waited + dt
        if waited >= seconds then
            waited = 0
            return true
        end
        return false
    end
end

local steps = {
    { "install", function() return Home.Install("memory") end },
    { "installed", function() return Home.State().busy == nil and row().installed end },
    { "open", function() return Home.Open("memory") end },
    { "opened", function() return Home.State().screen == "app" and Memory.State().screen == "menu" end },
    { "start", function() return Memory.Start("easy", seed) end },
    { "miss", function()
        local p = pairsOf()
        check("tap1", Memory.Tap(p[1][1]))
        check("tap2", Memory.Tap(p[2][1]))
        return true
    end },
    { "mid", after(0.2) },
    { "missed", function() return not Memory.State().up[pairsOf()[1][1]] end },
    { "pairs", function()
        local p = pairsOf()
        check("pair1", Memory.Tap(p[1][1]) .. "," .. Memory.Tap(p[1][2]))
        check("pair2", Memory.Tap(p[2][1]) .. "," .. Memory.Tap(p[2][2]))
        check("tap-up", Memory.Tap(p[1][1]))
        return true
    end },
    { "almost", after(0.4) },
    { "win", function()
        local p = pairsOf()
        check("pair3", Memory.Tap(p[3][1]) .. "," .. Memory.Tap(p[3][2]))
        local s = Memory.State()
        check("moves", s.moves)
        check("won", s.won)
        check("record", s.record)
        check("best", s.best)
        return true
    end },
    { "celebrated", after(1.2) },
    { "menu", function()
        Memory.Menu()
        check("bonus-start", Memory.Start("bonus"))
        return true
    end },
    { "unlock", function() return Memory.UnlockBonus() end },
    -- The simulated phone's rewarded video runs to its end and grants the reward.
    { "unlocked", function() return Memory.IsOpen("bonus") end },
    { "bonus", function() return Memory.Start("bonus") and Memory.State().total == 10 end },
    { "back", function() return Home.Back() end },
    { "home", function() return Home.State().screen == "home" and Home.IsShown() end },
    { "reopen", function() return Home.Open("memory") end },
    { "reopened", function()
        if Home.State().screen ~= "app" then
            return false
        end
        check("kept-best", Memory.Best("easy"))
        return true
    end },
    { "leave", function() return Home.Back() end },
    { "home-again", function() return Home.State().screen == "home" and Home.IsShown() end },
    { "delete", function() return Home.Delete("memory", true) end },
    { "deleted", function()
        check("table-after-delete", SQLiteExtension.SQLite.Instance:GetValue("memory", "best_easy", "none"))
        return not row().installed
    end },
}

-- A run held on the win for a screenshot starts the confetti again now and then, so that the last frame
-- shows the celebration whenever the run ends.
local confettiWait = 0
local function holdWin(dt)
    confettiWait = confettiWait - dt
    if confettiWait <= 0 then
        Particle2DSystem.PlayEffectOverUI("confetti", Vector3(Screen.Width / 2, Screen.Height * 0.85, 0))
        confettiWait = 1.5
    end
end

local next = 1
local function beat(dt)
    local step = steps[next]
    if step == nil then
        if stopAfter == "win" then
            holdWin(dt)
        end
        return
    end
    if step[2](dt) then
        print("e2e step " .. step[1])
        next = step[1] == stopAfter and #steps + 1 or next + 1
        if next > #steps and not E2E_KEEP_RUNNING then
            Engine.Current.Application:Quit()
        end
    end
end

UpdateBeat:Add(beat)
print("e2e started on " .. Home.State().screen)

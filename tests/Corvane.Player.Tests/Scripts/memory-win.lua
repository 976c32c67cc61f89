-- Plays the memory game to the win through the home screen with the scripted finger of game-driver.lua
-- (put before this file): install from the CDN, open, the easy level on a fixed board, one miss and then
-- every pair, the win, "Levels", the bonus level unlocked by a rewarded video and started, "Back" home, open
-- again (the best is kept), delete (the game's table is emptied).
local check, frames, seconds, waitFor, tap = Drive.check, Drive.frames, Drive.seconds, Drive.waitFor, Drive.tap
local seed = 7

local function row()
    return Drive.row("memory")
end

local card = Drive.memoryCard
local pairsOf = Drive.memoryPairs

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

Drive.Run(steps)

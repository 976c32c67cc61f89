-- Plays the scratch card to its prize through the home screen with the scripted finger of game-driver.lua
-- (put before this file): install from the CDN, open, a card with the cake, rubbed row by row until 70 % of
-- the cover is off and the prize shows, "New card", "Back" home, delete (the game's table is emptied).
local check, frames, seconds, waitFor, tap = Drive.check, Drive.frames, Drive.seconds, Drive.waitFor, Drive.tap

-- A point of the card (x, y in world units from its middle) on the screen.
local function onCard(x, y)
    local camera = SceneObject.Find("[ScratchWorld]/Camera"):GetComponent(Camera)
    local p = camera:WorldToScreenPoint(Vector3(x, y + Scratch.CardY, 0))
    return Vector2(p.x, p.y)
end

-- One stroke across the card at height y.
local function rubRow(y)
    Drive.drag(onCard(-2.5, y), onCard(2.5, y), 25, 0)
end

local steps = {
    { "install", function() assert(Home.Install("scratch")) end },
    { "installed", function() waitFor(function() return Home.State().busy == nil and Drive.row("scratch").installed end) end },
    { "open", function() assert(Home.Open("scratch")) end },
    { "opened", function() waitFor(function() return Home.State().screen == "app" end) end },
    { "start", function()
        Scratch.NewCard("cake")
        frames(3)
        check("start-progress", Scratch.State().progress)
    end },
    { "mid", function()
        for row = 0, 2 do
            rubRow(1.5 - row * 0.45)
        end
        local s = Scratch.State()
        check("mid-hidden", s.progress > 0.2 and s.progress < 0.7 and not s.revealed)
        check("new-card-offered", s.newCard)
    end },
    { "win", function()
        local row = 3
        while not Scratch.State().revealed and row < 10 do
            rubRow(1.5 - row * 0.45)
            row = row + 1
        end
        local s = Scratch.State()
        check("revealed", s.revealed)
        check("at-least", s.progress >= 0.7)
        check("found-cake", s.found.cake)
        check("new-card-after", s.newCard)
    end },
    { "celebrated", function() seconds(1) end },
    { "new-card", function()
        tap("[Scratch]/NewCard")
        local s = Scratch.State()
        check("new-card", tostring(s.revealed) .. " " .. s.progress)
    end },
    { "back", function() tap("[Scratch]/Back") end },
    { "home", function() waitFor(function() return Home.State().screen == "home" and Home.IsShown() end) end },
    { "delete", function() assert(Home.Delete("scratch", true)) end },
    { "deleted", function()
        check("table-after-delete", SQLiteExtension.SQLite.Instance:GetValue("scratch", "found_cake", "none"))
        assert(not Drive.row("scratch").installed)
    end },
}

Drive.Run(steps)

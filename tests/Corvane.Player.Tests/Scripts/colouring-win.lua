-- Plays the colouring book through the home screen with the scripted finger of game-driver.lua (put before
-- this file): install from the CDN, open, colour the house a little with the magic brush, a crayon line and
-- the eraser, swipe to the fish and come back with the arrow (the house keeps its colours), a tap's dab,
-- colour the house to the finish, start it again, leave and open again (its star is remembered), delete
-- (the game's table is emptied).
local check, frames, seconds, waitFor, tap = Drive.check, Drive.frames, Drive.seconds, Drive.waitFor, Drive.tap

-- A point of the world (x, y in units from the middle of the picture on show) on the screen.
local function onPicture(x, y)
    local camera = SceneObject.Find("[ColouringWorld]/Camera"):GetComponent(Camera)
    local p = camera:WorldToScreenPoint(Vector3(x, y + Colouring.PictureY, 0))
    return Vector2(p.x, p.y)
end

-- One stroke across the picture at height y.
local function row(y)
    Drive.drag(onPicture(-2.45, y), onPicture(2.45, y), 12, 0)
end

-- Whether the object at path is on show (an object switched off is not found).
local function shown(path)
    return tostring(SceneObject.Find(path) ~= nil)
end

local function rest()
    waitFor(function() return not Colouring.State().moving end)
end

local function percent(p)
    return string.format("%.2f", p)
end

local kept
local steps = {
    { "install", function() assert(Home.Install("colouring")) end },
    { "installed", function() waitFor(function() return Home.State().busy == nil and Drive.row("colouring").installed end) end },
    { "open", function() assert(Home.Open("colouring")) end },
    { "opened", function() waitFor(function() return Home.State().screen == "app" end) end },
    { "start", function()
        frames(3)
        local s = Colouring.State()
        check("start", s.page .. " " .. s.picture .. " " .. s.tool .. " " .. s.progress)
        check("start-arrows", tostring(s.prev) .. " " .. tostring(s.next))
    end },
    { "mid", function()
        for i = 0, 3 do
            row(2.3 - i * 0.3)
        end
        local magic = Colouring.State().progress
        check("magic-some", magic > 0.1 and magic < 0.5)
        -- A crayon line along the bottom counts as colouring too.
        tap("[Colouring]/Colour_red")
        check("tool", Colouring.State().tool)
        row(-2.2)
        local crayon = Colouring.State().progress
        check("crayon-more", crayon > magic)
        -- The eraser takes colour away but not what the picture has been coloured.
        tap("[Colouring]/Tool_eraser")
        row(2.3)
        check("erased-same", percent(Colouring.State().progress) == percent(crayon))
        check("finished-mid", Colouring.State().finished)
        kept = crayon
    end },
    { "swipe", function()
        -- A swipe along the page's caption, above the picture, turns to the fish.
        Drive.drag(onPicture(3.2, 2.9), onPicture(-3.2, 2.9), 12, 0)
        rest()
        local s = Colouring.State()
        check("swiped", s.page .. " " .. s.picture .. " " .. s.progress)
        -- The snap lands within a canvas unit of the page, a hundredth of a world unit.
        check("fish-centred", math.abs(SceneObject.Find("[ColouringWorld]/Sheet_fish").Transform.position.x) <= 0.011)
    end },
    { "arrow", function()
        tap("[Colouring]/Prev")
        rest()
        local s = Colouring.State()
        check("back-to", s.page .. " " .. s.picture)
        check("kept", percent(s.progress) == percent(kept))
    end },
    { "win", function()
        tap("[Colouring]/Tool_magic")
        -- A tap without moving colours a dab.
        local before = Colouring.State().progress
        Drive.tapAt(onPicture(0, -1.2))
        check("dab", Colouring.State().progress > before)
        local y = 2.0
        while not Colouring.State().finished and y > -2.6 do
            row(y)
            y = y - 0.3
        end
        local s = Colouring.State()
        check("finished", s.finished)
        check("at-least", s.progress >= Colouring.FinishAt)
        check("done", tostring(s.done.house) .. " " .. tostring(s.done.fish))
        check("again", s.again)
        check("stars", shown("[ColouringWorld]/Sheet_house/Star") .. " " .. shown("[ColouringWorld]/Sheet_fish/Star"))
        check("dot-stars", shown("[Colouring]/Dots/Dot0/Star") .. " " .. shown("[Colouring]/Dots/Dot1/Star"))
    end },
    { "celebrated", function() seconds(1) end },
    { "again", function()
        tap("[Colouring]/Again")
        local s = Colouring.State()
        check("again-after", s.progress .. " " .. tostring(s.finished) .. " " .. tostring(s.again) .. " " .. tostring(s.done.house))
    end },
    { "back", function() tap("[Colouring]/Back") end },
    { "home", function() waitFor(function() return Home.State().screen == "home" and Home.IsShown() end) end },
    { "reopen", function() assert(Home.Open("colouring")) end },
    { "reopened", function()
        waitFor(function() return Home.State().screen == "app" end)
        frames(3)
        check("stars-kept", shown("[ColouringWorld]/Sheet_house/Star") .. " " .. shown("[ColouringWorld]/Sheet_fish/Star")
            .. " " .. shown("[Colouring]/Dots/Dot0/Star") .. " " .. shown("[Colouring]/Dots/Dot1/Star"))
    end },
    { "leave", function() tap("[Colouring]/Back") end },
    { "home-again", function() waitFor(function() return Home.State().screen == "home" and Home.IsShown() end) end },
    { "delete", function() assert(Home.Delete("colouring", true)) end },
    { "deleted", function()
        check("table-after-delete", SQLiteExtension.SQLite.Instance:GetValue("colouring", "done_house", "none"))
        assert(not Drive.row("colouring").installed)
    end },
}

Drive.Run(steps)

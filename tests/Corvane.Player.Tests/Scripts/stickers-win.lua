-- Plays the sticker book to the win of its first page through the home screen with the scripted finger of
-- game-driver.lua (put before this file): install from the CDN, open (the sheet loads through the resource
-- manager), a tray sticker let go beside the page (it glides back), one dropped on the page away from its
-- shape (it stays, the tray refills from the pool), that one moved over the page's edge (cut by the mask)
-- and then off the page (back to the pool), every shape filled, the win, the next page, "Clear" (the page's
-- stickers back to the pool), "Back" home, open again (the page done is remembered), delete (the game's table
-- is emptied).
local check, frames, seconds, waitFor, tap = Drive.check, Drive.frames, Drive.seconds, Drive.waitFor, Drive.tap

local function camera()
    return SceneObject.Find("[StickersWorld]/Camera"):GetComponent(Camera)
end

local function world(path)
    return SceneObject.Find("[StickersWorld]/World/" .. path)
end

local function screenAt(position)
    local p = camera():WorldToScreenPoint(position)
    return Vector2(p.x, p.y)
end

local function screenOf(o)
    return screenAt(o.Transform.position)
end

local function trayCard(kind)
    for _, c in ipairs(Stickers.State().tray) do
        if c.kind == kind then
            return world("Tray/" .. c.name)
        end
    end
end

local function onPage(name)
    return world("Page/" .. name)
end

-- A page point (page units from its centre) on the screen.
local function pagePoint(x, y)
    return screenAt(world("Page").Transform:TransformPoint(Vector3(x, y, 0)))
end

local function drag(from, to)
    Drive.drag(from, to, 20, 30)
    seconds(0.5)
end

local function summary()
    local s = Stickers.State()
    return string.format("page=%s filled=%d/%d placed=%d last=%s won=%s", s.page, s.filled, s.goal, s.placed, tostring(s.last), tostring(s.won))
end

local function pool()
    local s = Stickers.State()
    return string.format("idle=%d used=%d", s.pool.idle, s.pool.used)
end

local loose = nil   -- the sticker placed away from its shape

local steps = {
    { "install", function() assert(Home.Install("stickers")) end },
    { "installed", function() waitFor(function() return Home.State().busy == nil and Drive.row("stickers").installed end) end },
    { "open", function() assert(Home.Open("stickers")) end },
    { "opened", function() waitFor(function() return Home.State().screen == "app" end) end },
    { "start", function()
        waitFor(function() return Stickers.State().screen == "page" end)
        seconds(0.6)
        local s = Stickers.State()
        check("start", summary())
        check("tray", #s.tray .. " " .. s.tray[1].kind)
        check("start-pool", pool())
        -- The stickers come from the sheet the resource manager loaded.
        local sheet = ResManager.Instance:GetAsset(Stickers.AtlasUrl, ResManager.AssetPath.PersistentData)
        check("sheet", sheet ~= nil and sheet.sprites.Count)
    end },
    { "tap", function()
        -- A tapped sticker wiggles (it grows for a moment) and stays in the tray.
        local card = trayCard("sun")
        Drive.tapAt(screenOf(card))
        frames(3)
        check("tapped", string.format("%.2f %s", card.Transform.localScale.x / Stickers.TrayScale, tostring(trayCard("sun") == card)))
        seconds(0.4)
    end },
    { "back-to-tray", function()
        local card = trayCard("ladybug")
        local before = card.Transform.position
        drag(screenOf(card), Vector2(screenOf(card).x, 4))
        check("after-beside", summary())
        check("glided-back", string.format("%.2f", (card.Transform.position - before).magnitude))
    end },
    { "placed", function()
        local card = trayCard("butterfly")
        loose = card.Name
        drag(screenOf(card), pagePoint(-1.2, 1.6))
        check("after-place", summary())
        check("placed-on-page", onPage(loose) ~= nil)
        check("refilled", trayCard("butterfly") ~= nil and trayCard("butterfly").Name ~= loose)
        check("placed-pool", pool())
    end },
    -- The loose sticker held half over the page's right edge: the page's mask cuts it there.
    { "mid", function()
        local half = Stickers.PageSize / 2
        Drive.drag(screenOf(onPage(loose)), pagePoint(half - 0.1, 0.4), 20, 30, true)
        local renderer = SceneObject.Find("[StickersWorld]/World/Page/" .. loose):GetComponent(SpriteRenderer)
        check("edge-masked", renderer.material ~= nil and renderer.material.shader.name)
        local clip = renderer.material:GetVector("_MaskClip")
        local edge = world("Page").Transform:TransformPoint(Vector3(half, 0, 0)).x
        check("clip-at-edge", string.format("%.2f", clip.z - edge))
    end },
    { "off", function()
        -- On past the edge and let go there: off the page, it goes back to the pool.
        local p = pagePoint(Stickers.PageSize / 2 + 1.5, 0.4)
        for i = 1, 10 do
            Drive.finger:MoveMouse(p)
            frames(1)
        end
        frames(20)
        Drive.finger:ReleaseMouse()
        seconds(0.6)
        check("after-off", summary())
        check("off-gone", SceneObject.Find("[StickersWorld]/World/Page/" .. loose) == nil)
        check("off-pool", pool())
    end },
    { "almost", function()
        for _, kind in ipairs({ "sun", "tree" }) do
            local spot = onPage("Spot_" .. kind)
            -- A little beside the shape still snaps into it.
            local target = screenAt(spot.Transform.position + Vector3(0.3, -0.2, 0))
            drag(screenOf(trayCard(kind)), target)
        end
        check("after-two", summary())
        local s = Stickers.State()
        local filled = {}
        for _, c in ipairs(s.onPage) do
            if c.filled then
                local o = onPage(c.name)
                local spot = onPage("Spot_" .. c.kind)
                table.insert(filled, string.format("%s %.2f", c.kind, (o.Transform.position - spot.Transform.position).magnitude))
            end
        end
        table.sort(filled)
        check("snapped", table.concat(filled, ","))
        -- A filled sticker stays put: a drag on it moves nothing.
        local sun = nil
        for _, c in ipairs(s.onPage) do
            if c.kind == "sun" then
                sun = onPage(c.name)
            end
        end
        local before = sun.Transform.position
        drag(screenOf(sun), pagePoint(0, 0))
        check("filled-stays", string.format("%.2f", (sun.Transform.position - before).magnitude))
    end },
    { "win", function()
        drag(screenOf(trayCard("flower")), screenOf(onPage("Spot_flower")))
        check("after-win", summary())
        check("done", tostring(Stickers.State().done.meadow))
        check("win-box", SceneObject.Find("[Stickers]/Hud/Win/Box") ~= nil)
    end },
    { "celebrated", function() seconds(1.2) end },
    { "next", function()
        tap("[Stickers]/Hud/Win/Box/Next")
        seconds(0.4)
        check("next-page", summary())
        check("next-pool", pool())
    end },
    { "clear", function()
        -- With room for two placings before the page's stickers are numbered afresh: the fish moved again
        -- after the whale lies over it, and the numbers start again from the bottom.
        Stickers.MaxOrder = 2
        drag(screenOf(trayCard("fish")), pagePoint(-2, -0.5))
        drag(screenOf(trayCard("whale")), pagePoint(1.5, 2.5))
        local placed = {}
        for _, c in ipairs(Stickers.State().onPage) do
            placed[c.kind] = onPage(c.name)
        end
        drag(screenOf(placed.fish), pagePoint(-1.5, -1))
        local function order(o)
            return o:GetComponent(SpriteRenderer).sortingOrder
        end
        check("orders", order(placed.whale) .. " " .. order(placed.fish))
        Stickers.MaxOrder = 1000
        check("before-clear", summary())
        tap("[Stickers]/Hud/Clear")
        seconds(0.4)
        check("after-clear", summary())
        check("clear-pool", pool())
    end },
    { "back", function() tap("[Stickers]/Hud/Back") end },
    { "home", function() waitFor(function() return Home.State().screen == "home" and Home.IsShown() end) end },
    { "world-gone", function() check("world-left", SceneObject.Find("[StickersWorld]") ~= nil) end },
    { "reopen", function() assert(Home.Open("stickers")) end },
    { "reopened", function()
        waitFor(function() return Home.State().screen == "app" and Stickers.State().screen == "page" end)
        check("remembered", tostring(Stickers.State().done.meadow) .. " " .. tostring(Stickers.State().done.sea))
        check("done-line", SceneObject.Find("[Stickers]/Hud/Done"):GetComponent(Text).text)
    end },
    { "leave", function() assert(Home.Back()) end },
    { "home-again", function() waitFor(function() return Home.State().screen == "home" and Home.IsShown() end) end },
    { "delete", function() assert(Home.Delete("stickers", true)) end },
    { "deleted", function()
        check("table-after-delete", SQLiteExtension.SQLite.Instance:GetValue("stickers", "done_meadow", "none"))
        assert(not Drive.row("stickers").installed)
    end },
}

Drive.Run(steps)

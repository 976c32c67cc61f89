-- The sticker book's busiest moment: stickers dragged from the tray onto the page, the tray refilling from
-- the pool, each dropped on its shape (snapping in with sparkles), to the page's win; three pages.
local function camera()
    return SceneObject.Find("[StickersWorld]/Camera"):GetComponent(Camera)
end

local function screenOf(o)
    local p = camera():WorldToScreenPoint(o.Transform.position)
    return Vector2(p.x, p.y)
end

-- A sticker of the tray whose shape is still empty on the page, with that shape.
local function nextMove()
    for _, c in ipairs(Stickers.State().tray) do
        local spot = SceneObject.Find("[StickersWorld]/World/Page/Spot_" .. c.kind)
        if spot ~= nil then
            local filled = false
            for _, placed in ipairs(Stickers.State().onPage) do
                filled = filled or (placed.kind == c.kind and placed.filled)
            end
            if not filled then
                return SceneObject.Find("[StickersWorld]/World/Tray/" .. c.name), spot
            end
        end
    end
end

Drive.Run({
    { "open", function()
        Bench.Open("stickers")
        Drive.waitFor(function() return Stickers.State().screen == "page" end)
        Drive.seconds(0.5)
    end },
    { "pages", function()
        for _, page in ipairs({ 1, 2, 3 }) do
            Stickers.Start(Stickers.Pages[page].name)
            Drive.seconds(0.5)
            Bench.Measure("drag", function()
                local moves = 0
                while not Stickers.State().won and moves < 10 do
                    local sticker, spot = nextMove()
                    assert(sticker ~= nil, "no sticker in the tray fits an empty shape")
                    Drive.drag(screenOf(sticker), screenOf(spot), 20, 5)
                    Drive.seconds(0.3)
                    moves = moves + 1
                end
                assert(Stickers.State().won, "the page was not filled")
                Drive.seconds(1)
            end)
        end
    end },
})

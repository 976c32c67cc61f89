-- The scratch card's busiest moment: rubbing, row after row across the card until the prize shows, on three
-- cards.
local function onCard(x, y)
    local camera = SceneObject.Find("[ScratchWorld]/Camera"):GetComponent(Camera)
    local p = camera:WorldToScreenPoint(Vector3(x, y + Scratch.CardY, 0))
    return Vector2(p.x, p.y)
end

Drive.Run({
    { "open", function() Bench.Open("scratch") end },
    { "cards", function()
        for _, prize in ipairs(Scratch.Order) do
            Scratch.NewCard(prize)
            Drive.frames(3)
            Bench.Measure("rub", function()
                local row = 0
                while not Scratch.State().revealed and row < 12 do
                    Drive.drag(onCard(-2.5, 1.5 - row * 0.45), onCard(2.5, 1.5 - row * 0.45), 25, 0)
                    row = row + 1
                end
                assert(Scratch.State().revealed, "the prize did not show")
                Drive.seconds(1)
            end)
        end
    end },
})

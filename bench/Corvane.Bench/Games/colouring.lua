-- The colouring book's busiest moment: the finger colouring the house row after row with the magic brush
-- (the painter, the progress checker and the sheets following their pages every frame) until the picture
-- finishes (its fill, star, sparkles, confetti and the store's write); twice, the page cleared between.
local function onPicture(x, y)
    local camera = SceneObject.Find("[ColouringWorld]/Camera"):GetComponent(Camera)
    local p = camera:WorldToScreenPoint(Vector3(x, y + Colouring.PictureY, 0))
    return Vector2(p.x, p.y)
end

Drive.Run({
    { "open", function() Bench.Open("colouring") end },
    { "colouring", function()
        for _ = 1, 2 do
            Bench.Measure("colour", function()
                local y, rows = 2.3, 0
                while not Colouring.State().finished and rows < 40 do
                    Drive.drag(onPicture(-2.45, y), onPicture(2.45, y), 20, 0)
                    y = y - 0.3
                    if y < -2.5 then
                        y = 2.3
                    end
                    rows = rows + 1
                end
                assert(Colouring.State().finished, "the picture did not finish")
                Drive.seconds(1)
            end)
            Colouring.Clear()
            Drive.seconds(0.5)
        end
    end },
})

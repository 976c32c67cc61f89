-- Paint & Spin's busiest moment: painting on the toy while it still turns from a fling, with the strokes'
-- sparkles; fling and paint four times over, then on to the win and its confetti.
local function onScreen()
    local camera = SceneObject.Find("[Paint3dWorld]/Camera3D"):GetComponent(Camera)
    local stage = SceneObject.Find("[Paint3dWorld]/Stage").Transform.position
    local c = camera:WorldToScreenPoint(stage)
    local edge = camera:WorldToScreenPoint(Vector3(stage.x + 1.3, stage.y, stage.z))
    return c.x, c.y, edge.x - c.x
end

Drive.Run({
    { "open", function() Bench.Open("paint3d") end },
    { "painting", function()
        PaintToy.NewToy("ball")
        Drive.seconds(0.5)
        Bench.Measure("turning", function()
            local pass = 0
            while not PaintToy.State().won and pass < 12 do
                pass = pass + 1
                local x, y, r = onScreen()
                -- A fling beside the ball, then rows across it while it coasts.
                Drive.drag(Vector2(x - r * 1.12, y - r * 0.3), Vector2(x - r * 0.3, y + r * 0.1), 6, 0)
                for f = -0.8, 0.81, 0.4 do
                    local w = r * math.sqrt(1 - f * f) * 0.9
                    Drive.drag(Vector2(x - w, y + f * r), Vector2(x + w, y + f * r), 10, 0)
                end
            end
            Drive.seconds(1)
        end)
    end },
})
